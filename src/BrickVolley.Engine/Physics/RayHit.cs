using System.Numerics;

namespace BrickVolley.Engine.Physics;

/// <summary>The nearest collider a ray reached.</summary>
public readonly struct RayHit
{
    internal RayHit(Vector2 point, Vector2 normal, float distance, float fraction, ColliderId collider, BodyId body, object? owner)
    {
        Point = point;
        Normal = normal;
        Distance = distance;
        Fraction = fraction;
        Collider = collider;
        Body = body;
        Owner = owner;
    }

    /// <summary>Where the ray met the surface, world units.</summary>
    public Vector2 Point { get; }

    /// <summary>Unit surface normal at the point; the reverse ray direction when the ray started inside.</summary>
    public Vector2 Normal { get; }

    /// <summary>Distance from the ray origin, world units (0 when the ray started inside).</summary>
    public float Distance { get; }

    /// <summary>Distance divided by the ray's maximum distance, 0..1.</summary>
    public float Fraction { get; }

    public ColliderId Collider { get; }

    public BodyId Body { get; }

    public object? Owner { get; }
}
