using System.Numerics;

namespace BrickVolley.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Adds a circle of <paramref name="radius"/> (world units, positive) centred at <paramref name="offset"/>
    /// from the body. Returns <see cref="ColliderId.None"/> for a stale body or an unusable argument.
    /// </summary>
    public ColliderId AddCircle(BodyId body, float radius, Vector2 offset, ColliderOptions options = default)
    {
        if (!IsValidSize(radius))
        {
            return ColliderId.None;
        }

        return AddCollider(body, ColliderShape.Circle, radius, new Vector2(radius), offset, options);
    }

    /// <summary>
    /// Adds an axis-aligned box with <paramref name="halfExtents"/> (half width, half height; world units,
    /// positive) centred at <paramref name="offset"/> from the body.
    /// </summary>
    public ColliderId AddBox(BodyId body, Vector2 halfExtents, Vector2 offset, ColliderOptions options = default)
    {
        if (!IsValidSize(halfExtents.X) || !IsValidSize(halfExtents.Y))
        {
            return ColliderId.None;
        }

        return AddCollider(body, ColliderShape.Box, 0f, halfExtents, offset, options);
    }

    /// <summary>Removes the collider; trigger pairs it was in get their exit on the next step.</summary>
    public bool RemoveCollider(ColliderId id)
    {
        if (!TryCollider(id, out var index))
        {
            return false;
        }

        ref var body = ref bodies[colliders[index].Body];
        if (body.FirstCollider == index)
        {
            body.FirstCollider = colliders[index].NextInBody;
        }
        else
        {
            var previous = body.FirstCollider;
            while (colliders[previous].NextInBody != index)
            {
                previous = colliders[previous].NextInBody;
            }

            colliders[previous].NextInBody = colliders[index].NextInBody;
        }

        MarkChanged(index);
        Quarantine(index);
        return true;
    }

    public bool IsValid(ColliderId id) => TryCollider(id, out _);

    /// <summary>
    /// A disabled collider has no contacts, no trigger events and is not hit by rays; pairs it was in get a
    /// trigger exit on the next step.
    /// </summary>
    public bool SetColliderEnabled(ColliderId id, bool enabled)
    {
        if (!TryCollider(id, out var index))
        {
            return false;
        }

        colliders[index].Enabled = enabled;
        MarkChanged(index);
        return true;
    }

    public bool IsColliderEnabled(ColliderId id) => TryCollider(id, out var index) && colliders[index].Enabled;

    /// <summary>Sets a circle's radius (world units, positive); false for boxes.</summary>
    public bool SetRadius(ColliderId id, float radius)
    {
        if (!IsValidSize(radius) || !TryCollider(id, out var index) || colliders[index].Shape != ColliderShape.Circle)
        {
            return false;
        }

        colliders[index].Radius = radius;
        colliders[index].HalfExtents = new Vector2(radius);
        MarkChanged(index);
        return true;
    }

    /// <summary>Sets a box's half extents (world units, positive); false for circles.</summary>
    public bool SetHalfExtents(ColliderId id, Vector2 halfExtents)
    {
        if (!IsValidSize(halfExtents.X) || !IsValidSize(halfExtents.Y) || !TryCollider(id, out var index)
            || colliders[index].Shape != ColliderShape.Box)
        {
            return false;
        }

        colliders[index].HalfExtents = halfExtents;
        MarkChanged(index);
        return true;
    }

    /// <summary>Sets the collider's centre relative to its body, world units.</summary>
    public bool SetOffset(ColliderId id, Vector2 offset)
    {
        if (!IsFinite(offset) || !TryCollider(id, out var index))
        {
            return false;
        }

        colliders[index].Offset = offset;
        MarkChanged(index);
        return true;
    }

    /// <summary>Moves the collider to another layer, 0..31.</summary>
    public bool SetLayer(ColliderId id, int layer)
    {
        if (!LayerMatrix.IsValidLayer(layer) || !TryCollider(id, out var index))
        {
            return false;
        }

        colliders[index].Layer = layer;
        MarkChanged(index);
        return true;
    }

    /// <summary>Sets the bounce factor, 0..1 (see <see cref="ColliderOptions.Restitution"/>).</summary>
    public bool SetRestitution(ColliderId id, float restitution)
    {
        if (!IsValidRestitution(restitution) || !TryCollider(id, out var index))
        {
            return false;
        }

        colliders[index].Restitution = restitution;
        MarkChanged(index);
        return true;
    }

    public bool SetIsTrigger(ColliderId id, bool isTrigger)
    {
        if (!TryCollider(id, out var index))
        {
            return false;
        }

        ref var collider = ref colliders[index];
        if (collider.IsTrigger != isTrigger)
        {
            triggerColliderCount += isTrigger ? 1 : -1;
            collider.IsTrigger = isTrigger;
            MarkChanged(index);
        }

        return true;
    }

    public bool SetOwner(ColliderId id, object? owner)
    {
        if (!TryCollider(id, out var index))
        {
            return false;
        }

        colliders[index].Owner = owner;
        return true;
    }

    /// <summary>The owner given in the options; null for a stale handle.</summary>
    public object? GetOwner(ColliderId id) => TryCollider(id, out var index) ? colliders[index].Owner : null;

    /// <summary>The body the collider is attached to; <see cref="BodyId.None"/> for a stale handle.</summary>
    public BodyId GetBody(ColliderId id)
    {
        if (!TryCollider(id, out var index))
        {
            return BodyId.None;
        }

        var body = colliders[index].Body;
        return new BodyId(body, bodies[body].Generation);
    }

    public ColliderShape GetShape(ColliderId id) => TryCollider(id, out var index) ? colliders[index].Shape : ColliderShape.Circle;

    /// <summary>Circle radius (world units); 0 for boxes and stale handles.</summary>
    public float GetRadius(ColliderId id) => TryCollider(id, out var index) ? colliders[index].Radius : 0f;

    /// <summary>Box half extents, or (radius, radius) for a circle, world units; zero for a stale handle.</summary>
    public Vector2 GetHalfExtents(ColliderId id) => TryCollider(id, out var index) ? colliders[index].HalfExtents : Vector2.Zero;

    public Vector2 GetOffset(ColliderId id) => TryCollider(id, out var index) ? colliders[index].Offset : Vector2.Zero;

    /// <summary>Layer 0..31; -1 for a stale handle.</summary>
    public int GetLayer(ColliderId id) => TryCollider(id, out var index) ? colliders[index].Layer : -1;

    public bool IsTrigger(ColliderId id) => TryCollider(id, out var index) && colliders[index].IsTrigger;

    public float GetRestitution(ColliderId id) => TryCollider(id, out var index) ? colliders[index].Restitution : 0f;

    /// <summary>World centre of the collider (body position + offset), world units.</summary>
    public Vector2 GetWorldCenter(ColliderId id) =>
        TryCollider(id, out var index) ? bodies[colliders[index].Body].Position + colliders[index].Offset : Vector2.Zero;

    private ColliderId AddCollider(BodyId bodyId, ColliderShape shape, float radius, Vector2 halfExtents, Vector2 offset, ColliderOptions options)
    {
        if (!TryBody(bodyId, out var bodyIndex) || !IsFinite(offset) || !LayerMatrix.IsValidLayer(options.Layer)
            || !IsValidRestitution(options.Restitution))
        {
            return ColliderId.None;
        }

        int index;
        if (freeColliders.Count > 0)
        {
            // The lowest free slot, so which slots a scene's objects take (and the order the solver visits them in)
            // follows from that scene alone, never from what earlier scenes freed in which order.
            index = freeColliders.TakeSmallest();
        }
        else
        {
            if (colliderSlots == colliders.Length)
            {
                Array.Resize(ref colliders, colliders.Length * 2);
            }

            index = colliderSlots++;
        }

        ref var body = ref bodies[bodyIndex];
        ref var collider = ref colliders[index];
        var generation = collider.Generation == 0 ? 1 : collider.Generation;
        collider = new ColliderData
        {
            Body = bodyIndex,
            Generation = generation,
            Alive = true,
            Enabled = true,
            IsTrigger = options.IsTrigger,
            Shape = shape,
            Offset = offset,
            Radius = radius,
            HalfExtents = halfExtents,
            Layer = options.Layer,
            Restitution = options.Restitution,
            Owner = options.Owner,
            NextInBody = -1,
        };

        // Append, so a body's colliders are visited in the order they were added.
        if (body.FirstCollider < 0)
        {
            body.FirstCollider = index;
        }
        else
        {
            var last = body.FirstCollider;
            while (colliders[last].NextInBody >= 0)
            {
                last = colliders[last].NextInBody;
            }

            colliders[last].NextInBody = index;
        }

        if (options.IsTrigger)
        {
            triggerColliderCount++;
        }

        ColliderCount++;
        MarkChanged(index);
        return new ColliderId(index, generation);
    }

    /// <summary>
    /// Takes a removed collider out of play but keeps its slot (generation, owner) until the next step has
    /// reported the trigger exits that name it.
    /// </summary>
    private void Quarantine(int index)
    {
        ref var collider = ref colliders[index];
        if (collider.IsTrigger)
        {
            triggerColliderCount--;
        }

        collider.Alive = false;
        collider.Enabled = false;
        collider.Quarantined = true;
        collider.NextInBody = -1;
        quarantined.Add(index);
        ColliderCount--;
    }

    /// <summary>
    /// With no body or collider left (a scene has just been unloaded), frees the removed colliders' slots at once and
    /// forgets their pairs: nobody is left to hear their exits, and the next scene then finds the solver as a new one.
    /// </summary>
    public void SettleIfEmpty()
    {
        if (BodyCount != 0 || ColliderCount != 0)
        {
            return;
        }

        ReleaseQuarantine();
        previousPairs.Clear();
        currentPairs.Clear();
    }

    /// <summary>Frees the slots removed before this step; their exits have been reported.</summary>
    private void ReleaseQuarantine()
    {
        for (var i = 0; i < quarantined.Count; i++)
        {
            ref var collider = ref colliders[quarantined[i]];
            collider.Quarantined = false;
            collider.Owner = null;
            collider.Generation = NextGeneration(collider.Generation);
            freeColliders.Add(quarantined[i]);
        }

        quarantined.Clear();
    }

    private void MarkChanged(int colliderIndex)
    {
        if (bodies[colliders[colliderIndex].Body].Type != BodyType.Dynamic)
        {
            gridDirty = true;
        }
    }

    private bool TryCollider(ColliderId id, out int index)
    {
        index = id.Index;
        return (uint)index < (uint)colliderSlots && colliders[index].Alive && colliders[index].Generation == id.Generation;
    }

    private static bool IsValidSize(float size) => size > 0f && float.IsFinite(size);

    private static bool IsValidRestitution(float restitution) => restitution >= 0f && restitution <= 1f;
}
