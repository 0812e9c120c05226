using System.Numerics;

namespace BrickVolley.Engine.Physics;

/// <summary>One collider slot of the world's flat collider table.</summary>
internal struct ColliderData
{
    public int Body;
    public int Generation;
    public bool Alive;
    public bool Enabled;
    public bool IsTrigger;
    public ColliderShape Shape;

    /// <summary>Centre relative to the body's position, world units.</summary>
    public Vector2 Offset;

    /// <summary>Circle radius, world units.</summary>
    public float Radius;

    /// <summary>Box half width and half height, world units.</summary>
    public Vector2 HalfExtents;

    public int Layer;
    public float Restitution;
    public object? Owner;

    /// <summary>Next collider on the same body, -1 at the end.</summary>
    public int NextInBody;

    /// <summary>True while a removed slot waits for the next step to report its trigger exits.</summary>
    public bool Quarantined;
}
