using System.Numerics;
using BrickVolley.Engine.Core;
using BrickVolley.Engine.Physics;

namespace BrickVolley.Engine.PhysicsComponents;

/// <summary>
/// Joins the scene's rigidbody and collider components to the solver: creates and removes bodies and
/// shapes as components turn on and off, copies moved transforms into the solver before each step,
/// copies dynamic bodies back afterwards, and delivers the step's contact and trigger callbacks.
/// </summary>
public sealed class PhysicsSystem
{
    private readonly List<Rigidbody2D> bodies = [];
    private readonly List<Collider2D> colliders = [];
    private readonly List<Component> receivers = [];
    private readonly List<Collider2D> bodyColliders = [];
    private readonly Collision2D collision = new();

    /// <summary>The solver itself, for engine code and benchmarks.</summary>
    public PhysicsWorld World { get; } = new();

    public int BodyCount => bodies.Count;

    public int ColliderCount => colliders.Count;

    internal void AddBody(Rigidbody2D rb)
    {
        if (rb.Body != BodyId.None)
        {
            return;
        }

        var p = rb.Transform.Position;
        rb.Body = World.CreateBody(rb.BodyType, new Vector2(p.X, p.Y), rb.Mass);
        World.SetGravityScale(rb.Body, rb.GravityScale);
        rb.SyncedVersion = rb.Transform.Version;
        bodies.Add(rb);

        // Colliders that woke before their rigidbody move from their own static body onto this one.
        CollectColliders(rb.Transform);
        foreach (var collider in bodyColliders)
        {
            if (collider.Owner is null && collider.Id != ColliderId.None)
            {
                Reattach(collider);
            }
        }

        bodyColliders.Clear();
    }

    internal void RemoveBody(Rigidbody2D rb)
    {
        if (rb.Body == BodyId.None)
        {
            return;
        }

        // Only colliders on the body's object and the children it carries can be on it (see Attach).
        CollectColliders(rb.Transform);
        foreach (var collider in bodyColliders)
        {
            if (collider.Owner == rb)
            {
                World.RemoveCollider(collider.Id);
                collider.Id = ColliderId.None;
                collider.Owner = null;
            }
        }

        World.DestroyBody(rb.Body);
        rb.Body = BodyId.None;
        bodies.Remove(rb);

        // Colliders still switched on stay in the world as static shapes, as without a rigidbody.
        foreach (var collider in bodyColliders)
        {
            if (collider is { IsRegistered: true, IsActiveAndEnabled: true } && collider.Id == ColliderId.None)
            {
                Attach(collider);
            }
        }

        bodyColliders.Clear();
    }

    internal void RebuildBody(Rigidbody2D rb)
    {
        if (rb.Body == BodyId.None)
        {
            return;
        }

        var velocity = rb.Velocity;
        RemoveBody(rb);
        AddBody(rb);
        if (rb.BodyType == BodyType.Dynamic)
        {
            rb.Velocity = velocity;
        }
    }

    internal void AddCollider(Collider2D collider)
    {
        // A collider stays listed while it is off (its shape may be kept, disabled, or dropped with its
        // body), so switching it on again must not list it twice.
        if (!collider.IsRegistered)
        {
            collider.IsRegistered = true;
            colliders.Add(collider);
        }

        if (collider.Id != ColliderId.None)
        {
            World.SetColliderEnabled(collider.Id, true);
            return;
        }

        Attach(collider);
    }

    internal void DisableCollider(Collider2D collider)
    {
        if (collider.Id != ColliderId.None)
        {
            World.SetColliderEnabled(collider.Id, false);
        }
    }

    internal void RemoveCollider(Collider2D collider)
    {
        Detach(collider);
        if (collider.IsRegistered)
        {
            collider.IsRegistered = false;
            colliders.Remove(collider);
        }
    }

    /// <summary>One physics step: copy moved transforms in, step, copy dynamic bodies out, deliver callbacks.</summary>
    internal void Simulate(float dt)
    {
        SyncIn();
        World.Step(dt);
        SyncOut();
        Dispatch();
    }

    /// <summary>Casts against the shapes as they stood at the last step (walls and volumes do not move).</summary>
    internal RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance, int layerMask)
    {
        return World.RayCast(origin, direction, distance, layerMask, out var hit) && hit.Owner is Collider2D collider
            ? new RaycastHit2D(collider, hit.Point, hit.Normal, hit.Distance, hit.Fraction)
            : default;
    }

    /// <summary>The nearest rigidbody on the collider's object or a parent, when it is in the world.</summary>
    private static Rigidbody2D? BodyFor(Collider2D collider)
    {
        for (var t = collider.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<Rigidbody2D>() is { } rb)
            {
                return rb.Body != BodyId.None ? rb : null;
            }
        }

        return null;
    }

    /// <summary>Fills <see cref="bodyColliders"/> with the colliders under <paramref name="root"/> that no nearer rigidbody claims.</summary>
    private void CollectColliders(Transform root)
    {
        var components = root.GameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider2D collider)
            {
                bodyColliders.Add(collider);
            }
        }

        for (var i = 0; i < root.ChildCount; i++)
        {
            var child = root.GetChild(i);
            if (child.GameObject.GetComponent<Rigidbody2D>() is null)
            {
                CollectColliders(child);
            }
        }
    }

    /// <summary>Moves a collider that is in the world onto the body it should be on now, keeping it switched on or off.</summary>
    private void Reattach(Collider2D collider)
    {
        var enabled = World.IsColliderEnabled(collider.Id);
        Detach(collider);
        Attach(collider);
        World.SetColliderEnabled(collider.Id, enabled);
    }

    private void Attach(Collider2D collider)
    {
        var rb = BodyFor(collider);
        collider.Owner = rb;
        collider.SyncedHierarchy = collider.Transform.HierarchyVersion;
        BodyId body;
        if (rb is not null)
        {
            body = rb.Body;
        }
        else
        {
            var p = collider.Transform.Position;
            body = World.CreateBody(BodyType.Static, new Vector2(p.X, p.Y));
        }

        collider.Id = collider.AddTo(World, body, collider.Options());
        collider.SyncedVersion = collider.Transform.Version;
        collider.SyncedLayer = collider.GameObject.Layer;
        collider.ShapeChanged = false;
        if (collider.Id == ColliderId.None)
        {
            // No size yet (a zero scale or size): SyncIn tries again once the shape or transform changes.
            if (rb is null)
            {
                World.DestroyBody(body);
            }

            collider.OwnBody = BodyId.None;
            collider.Owner = null;
            return;
        }

        collider.OwnBody = rb is null ? body : BodyId.None;
    }

    private void Detach(Collider2D collider)
    {
        if (collider.Id != ColliderId.None)
        {
            World.RemoveCollider(collider.Id);
            collider.Id = ColliderId.None;
        }

        if (collider.OwnBody != BodyId.None)
        {
            World.DestroyBody(collider.OwnBody);
            collider.OwnBody = BodyId.None;
        }

        collider.Owner = null;
    }

    private void SyncIn()
    {
        foreach (var rb in bodies)
        {
            var t = rb.Transform;
            if (t.Version != rb.SyncedVersion)
            {
                var p = t.Position;
                World.SetPosition(rb.Body, new Vector2(p.X, p.Y));
                rb.SyncedVersion = t.Version;
            }
        }

        for (var i = 0; i < colliders.Count; i++)
        {
            var collider = colliders[i];
            var t = collider.Transform;
            var moved = t.Version != collider.SyncedVersion;
            if (collider.Id == ColliderId.None)
            {
                // Switched on without a size: it joins once a resize or a scale change may have given it one.
                if (collider.IsActiveAndEnabled && (collider.ShapeChanged || moved))
                {
                    Attach(collider);
                }

                continue;
            }

            if (t.HierarchyVersion != collider.SyncedHierarchy)
            {
                // Re-parented: under a rigidbody now, or no longer under its old one.
                collider.SyncedHierarchy = t.HierarchyVersion;
                if (BodyFor(collider) != collider.Owner)
                {
                    Reattach(collider);
                    continue;
                }
            }

            if (moved && collider.OwnBody != BodyId.None)
            {
                var p = t.Position;
                World.SetPosition(collider.OwnBody, new Vector2(p.X, p.Y));
            }

            // Dynamic bodies move every step without changing shape, so only static and kinematic
            // shapes (scaled by tweens) and edited shapes are resized.
            if (collider.ShapeChanged || (moved && collider.Owner is not { BodyType: BodyType.Dynamic }))
            {
                if (!collider.ResizeIn(World))
                {
                    // Shrunk to nothing: out of the world until it has a size again.
                    Detach(collider);
                    collider.SyncedVersion = t.Version;
                    collider.ShapeChanged = false;
                    continue;
                }

                World.SetIsTrigger(collider.Id, collider.IsTrigger);
                World.SetRestitution(collider.Id, collider.Bounciness);
                collider.ShapeChanged = false;
            }
            else if (moved && collider.Owner is { } owner && owner.GameObject != collider.GameObject)
            {
                // Carried by a parent's moving body: the way from that body to this object may have changed.
                World.SetOffset(collider.Id, collider.BodyOffset());
            }

            collider.SyncedVersion = t.Version;
            var layer = collider.GameObject.Layer;
            if (layer != collider.SyncedLayer)
            {
                World.SetLayer(collider.Id, layer);
                collider.SyncedLayer = layer;
            }
        }
    }

    private void SyncOut()
    {
        foreach (var rb in bodies)
        {
            if (rb.BodyType != BodyType.Dynamic)
            {
                continue;
            }

            var t = rb.Transform;
            var p = World.GetPosition(rb.Body);
            var z = t.Position.Z;
            t.Position = new Vector3(p.X, p.Y, z);
            rb.SyncedVersion = t.Version;
        }
    }

    private void Dispatch()
    {
        var events = World.Events;
        for (var i = 0; i < events.Length; i++)
        {
            ref readonly var e = ref events[i];
            if (e.OwnerA is not Collider2D a || e.OwnerB is not Collider2D b)
            {
                continue;
            }

            switch (e.Kind)
            {
                case PhysicsEventKind.ContactBegin:
                    SendCollision(a, b, e.Point, e.Normal);
                    SendCollision(b, a, e.Point, -e.Normal);
                    break;
                case PhysicsEventKind.TriggerEnter:
                case PhysicsEventKind.TriggerStay:
                case PhysicsEventKind.TriggerExit:
                    SendTrigger(a, b, e.Kind);
                    SendTrigger(b, a, e.Kind);
                    break;
            }
        }
    }

    private void SendCollision(Collider2D self, Collider2D other, Vector2 point, Vector2 normal)
    {
        if (!Gather(self))
        {
            return;
        }

        collision.Collider = other;
        collision.OtherCollider = self;
        collision.Point = point;
        collision.Normal = normal;
        foreach (var receiver in receivers)
        {
            if (receiver.IsActiveAndEnabled)
            {
                try
                {
                    receiver.OnCollisionEnter2D(collision);
                }
                catch (Exception ex)
                {
                    Faults.Report(ex, nameof(Component.OnCollisionEnter2D), receiver);
                }
            }
        }

        receivers.Clear();
    }

    private void SendTrigger(Collider2D self, Collider2D other, PhysicsEventKind kind)
    {
        if (!Gather(self))
        {
            return;
        }

        foreach (var receiver in receivers)
        {
            if (!receiver.IsActiveAndEnabled)
            {
                continue;
            }

            try
            {
                switch (kind)
                {
                    case PhysicsEventKind.TriggerEnter:
                        receiver.OnTriggerEnter2D(other);
                        break;
                    case PhysicsEventKind.TriggerStay:
                        receiver.OnTriggerStay2D(other);
                        break;
                    default:
                        receiver.OnTriggerExit2D(other);
                        break;
                }
            }
            catch (Exception ex)
            {
                Faults.Report(ex, "A trigger callback", receiver);
            }
        }

        receivers.Clear();
    }

    /// <summary>Copies the receiving object's components, so a callback may add or remove components safely.</summary>
    private bool Gather(Collider2D self)
    {
        if (self.IsDestroyed || !self.GameObject.ActiveInHierarchy)
        {
            return false;
        }

        receivers.Clear();
        var components = self.GameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            receivers.Add(components[i]);
        }

        return true;
    }
}
