using System.Numerics;
using BrickVolley.Engine.Core;

namespace BrickVolley.Engine.PhysicsComponents;

/// <summary>The nearest shape a ray met; <see cref="Collider"/> is null when it met none.</summary>
public readonly struct RaycastHit2D
{
    internal RaycastHit2D(Collider2D collider, Vector2 point, Vector2 normal, float distance, float fraction)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
        Fraction = fraction;
    }

    public Collider2D? Collider { get; }

    /// <summary>World point of the hit.</summary>
    public Vector2 Point { get; }

    /// <summary>Surface normal at the hit, unit length, pointing back towards the ray's origin side.</summary>
    public Vector2 Normal { get; }

    /// <summary>World units from the origin.</summary>
    public float Distance { get; }

    /// <summary>Distance as a share of the ray's length.</summary>
    public float Fraction { get; }

    public Transform? Transform => Collider?.Transform;

    public bool Hit => Collider is not null;
}
