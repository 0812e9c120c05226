using BrickVolley.Engine.Core;

namespace BrickVolley.Engine.Physics2D;

/// <summary>Base of the collider components (placeholder until the body layer lands).</summary>
public abstract class Collider2D : Component
{
    public bool IsTrigger { get; set; }
}
