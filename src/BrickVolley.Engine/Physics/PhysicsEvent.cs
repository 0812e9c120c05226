using System.Numerics;

namespace BrickVolley.Engine.Physics;

/// <summary>
/// Something that happened during one <see cref="PhysicsWorld.Step"/>. Owners are copied in so that an event
/// stays meaningful after its colliders are removed.
/// </summary>
public readonly struct PhysicsEvent
{
    internal PhysicsEvent(PhysicsEventKind kind, ColliderId a, ColliderId b, object? ownerA, object? ownerB, Vector2 point, Vector2 normal)
    {
        Kind = kind;
        ColliderA = a;
        ColliderB = b;
        OwnerA = ownerA;
        OwnerB = ownerB;
        Point = point;
        Normal = normal;
    }

    public PhysicsEventKind Kind { get; }

    /// <summary>
    /// For contacts, the dynamic circle. For trigger events, the collider on the body that moves more
    /// (dynamic before kinematic before static), or the lower index when both bodies are of one type.
    /// </summary>
    public ColliderId ColliderA { get; }

    /// <summary>The other collider of the pair.</summary>
    public ColliderId ColliderB { get; }

    public object? OwnerA { get; }

    public object? OwnerB { get; }

    /// <summary>Contacts only: the touching point on B's surface, world units. Zero for trigger events.</summary>
    public Vector2 Point { get; }

    /// <summary>Contacts only: unit normal of B's surface at the point, pointing towards A. Zero for trigger events.</summary>
    public Vector2 Normal { get; }
}
