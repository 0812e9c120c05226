using System.Numerics;

namespace BrickVolley.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Adds a body at <paramref name="position"/> (world units) with zero velocity. <paramref name="mass"/>
    /// matters only for dynamic bodies and must be positive and finite there. Returns <see cref="BodyId.None"/>
    /// when an argument is unusable.
    /// </summary>
    public BodyId CreateBody(BodyType type, Vector2 position, float mass = 1f)
    {
        if (!IsFinite(position) || type is < BodyType.Static or > BodyType.Dynamic)
        {
            return BodyId.None;
        }

        if (type == BodyType.Dynamic && !(mass > 0f && float.IsFinite(mass)))
        {
            return BodyId.None;
        }

        int index;
        if (freeBodies.Count > 0)
        {
            // The lowest free slot, so which slots a scene's objects take (and the order the solver visits them in)
            // follows from that scene alone, never from what earlier scenes freed in which order.
            index = freeBodies.TakeSmallest();
        }
        else
        {
            if (bodySlots == bodies.Length)
            {
                Array.Resize(ref bodies, bodies.Length * 2);
            }

            index = bodySlots++;
        }

        ref var body = ref bodies[index];
        var generation = body.Generation == 0 ? 1 : body.Generation;
        var validMass = mass > 0f && float.IsFinite(mass) ? mass : 1f;
        body = new BodyData
        {
            Type = type,
            Alive = true,
            Generation = generation,
            Position = position,
            Mass = validMass,
            InverseMass = 1f / validMass,
            GravityScale = 1f,
            FirstCollider = -1,
        };
        BodyCount++;
        return new BodyId(index, generation);
    }

    /// <summary>
    /// Removes the body and its colliders. Trigger pairs they were in get their exit on the next step; the
    /// handle and the colliders' handles become stale at once.
    /// </summary>
    public bool DestroyBody(BodyId id)
    {
        if (!TryBody(id, out var index))
        {
            return false;
        }

        ref var body = ref bodies[index];
        for (var c = body.FirstCollider; c >= 0;)
        {
            var next = colliders[c].NextInBody;
            Quarantine(c);
            c = next;
        }

        if (body.Type != BodyType.Dynamic)
        {
            gridDirty = true;
        }

        body.Alive = false;
        body.FirstCollider = -1;
        body.Generation = NextGeneration(body.Generation);
        freeBodies.Add(index);
        BodyCount--;
        return true;
    }

    public bool IsValid(BodyId id) => TryBody(id, out _);

    /// <summary>The body's type; <see cref="BodyType.Static"/> for a stale handle.</summary>
    public BodyType GetBodyType(BodyId id) => TryBody(id, out var index) ? bodies[index].Type : BodyType.Static;

    /// <summary>World position, world units; zero for a stale handle.</summary>
    public Vector2 GetPosition(BodyId id) => TryBody(id, out var index) ? bodies[index].Position : Vector2.Zero;

    /// <summary>
    /// Teleports the body (no sweep). This is how kinematic and static bodies move; a dynamic circle left
    /// overlapping a solid is pushed out on the next step.
    /// </summary>
    public bool SetPosition(BodyId id, Vector2 position)
    {
        if (!IsFinite(position) || !TryBody(id, out var index))
        {
            return false;
        }

        ref var body = ref bodies[index];
        body.Position = position;
        if (body.Type != BodyType.Dynamic && body.FirstCollider >= 0)
        {
            gridDirty = true;
        }

        return true;
    }

    /// <summary>Velocity, units/s; zero for a stale handle.</summary>
    public Vector2 GetVelocity(BodyId id) => TryBody(id, out var index) ? bodies[index].Velocity : Vector2.Zero;

    /// <summary>Sets the velocity, units/s. Only dynamic bodies move with it; others merely store it.</summary>
    public bool SetVelocity(BodyId id, Vector2 velocity)
    {
        if (!IsFinite(velocity) || !TryBody(id, out var index))
        {
            return false;
        }

        ref var body = ref bodies[index];
        body.Velocity = velocity;
        body.Speed = velocity.Length();
        return true;
    }

    /// <summary>Launches a dynamic body: velocity += impulse / mass. False for other body types.</summary>
    public bool ApplyImpulse(BodyId id, Vector2 impulse)
    {
        if (!IsFinite(impulse) || !TryBody(id, out var index) || bodies[index].Type != BodyType.Dynamic)
        {
            return false;
        }

        ref var body = ref bodies[index];
        body.Velocity += impulse * body.InverseMass;
        body.Speed = body.Velocity.Length();
        return true;
    }

    /// <summary>Mass; 0 for a stale handle.</summary>
    public float GetMass(BodyId id) => TryBody(id, out var index) ? bodies[index].Mass : 0f;

    /// <summary>Sets the mass; it must be positive and finite.</summary>
    public bool SetMass(BodyId id, float mass)
    {
        if (!(mass > 0f && float.IsFinite(mass)) || !TryBody(id, out var index))
        {
            return false;
        }

        bodies[index].Mass = mass;
        bodies[index].InverseMass = 1f / mass;
        return true;
    }

    /// <summary>Multiplier on world gravity for this body (default 1); 0 for a stale handle.</summary>
    public float GetGravityScale(BodyId id) => TryBody(id, out var index) ? bodies[index].GravityScale : 0f;

    public bool SetGravityScale(BodyId id, float scale)
    {
        if (!float.IsFinite(scale) || !TryBody(id, out var index))
        {
            return false;
        }

        bodies[index].GravityScale = scale;
        return true;
    }

    private bool TryBody(BodyId id, out int index)
    {
        index = id.Index;
        return (uint)index < (uint)bodySlots && bodies[index].Alive && bodies[index].Generation == id.Generation;
    }
}
