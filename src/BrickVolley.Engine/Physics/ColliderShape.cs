namespace BrickVolley.Engine.Physics;

/// <summary>The shapes the solver knows. Boxes stay axis-aligned whatever the owner's rotation.</summary>
public enum ColliderShape
{
    Circle,
    Box,
}
