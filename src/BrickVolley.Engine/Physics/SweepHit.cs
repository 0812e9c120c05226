using System.Numerics;

namespace BrickVolley.Engine.Physics;

/// <summary>First contact of a moving circle with one shape.</summary>
internal struct SweepHit
{
    /// <summary>Fraction of the displacement, 0..1, at which the circle touches.</summary>
    public float Time;

    /// <summary>Unit normal of the shape's surface, pointing at the circle.</summary>
    public Vector2 Normal;

    /// <summary>How deep the circle already was at the start (world units), 0 for a contact found ahead.</summary>
    public float Depth;

    /// <summary>The contact is on a flat box face (not a rounded corner or a circle).</summary>
    public bool OnFace;
}
