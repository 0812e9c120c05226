using System.Numerics;
using BrickVolley.Engine.Core;

namespace BrickVolley.Engine.PhysicsComponents;

/// <summary>
/// A solid contact as delivered to <see cref="Component.OnCollisionEnter2D"/>. The engine reuses one
/// instance for every callback: read what you need during the call and do not keep it.
/// </summary>
public sealed class Collision2D
{
    /// <summary>The other object's collider.</summary>
    public Collider2D Collider { get; internal set; } = null!;

    /// <summary>The receiving object's own collider.</summary>
    public Collider2D OtherCollider { get; internal set; } = null!;

    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.Transform;

    /// <summary>Contact point in world units.</summary>
    public Vector2 Point { get; internal set; }

    /// <summary>Contact normal, pointing from the other collider towards the receiver.</summary>
    public Vector2 Normal { get; internal set; }
}
