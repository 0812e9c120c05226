using System.Numerics;

namespace BrickVolley.Engine.Physics;

/// <summary>
/// A static or kinematic collider as the broad phase stores it: world-space, flattened, with the bits the
/// sweep needs, so the hot loop reads one small array instead of chasing bodies and colliders.
/// </summary>
internal struct ShapeProxy
{
    public int Collider;
    public int Body;
    public ColliderShape Shape;
    public bool IsTrigger;
    public bool IsKinematic;

    /// <summary>World centre.</summary>
    public Vector2 Center;

    /// <summary>Box half extents; (radius, radius) for circles.</summary>
    public Vector2 HalfExtents;

    public float Radius;
    public Vector2 Min;
    public Vector2 Max;

    /// <summary>1 &lt;&lt; layer.</summary>
    public uint LayerBit;

    public int Layer;
    public float Restitution;
}
