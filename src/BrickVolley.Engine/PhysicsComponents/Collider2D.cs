using System.Numerics;
using BrickVolley.Engine.Core;
using BrickVolley.Engine.Physics;

namespace BrickVolley.Engine.PhysicsComponents;

/// <summary>
/// A shape the solver knows. Solid colliders block dynamic circles; triggers only report overlaps.
/// A collider belongs to the nearest <see cref="Rigidbody2D"/> on its object or a parent (a sensor on a
/// child of a ball moves with the ball), or, without one, to a static body of its own that follows the
/// object's transform. Its layer is the object's layer; its callbacks go to its own object.
/// </summary>
public abstract class Collider2D : Component
{
    private bool isTrigger;
    private float bounciness = 1f;
    private Vector2 offset;

    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            isTrigger = value;
            MarkChanged();
        }
    }

    /// <summary>Share of the normal speed kept after an impact, 0 to 1; the two colliders' values multiply.</summary>
    public float Bounciness
    {
        get => bounciness;
        set
        {
            bounciness = Math.Clamp(value, 0f, 1f);
            MarkChanged();
        }
    }

    /// <summary>Centre of the shape relative to the object, in the object's local units.</summary>
    public Vector2 Offset
    {
        get => offset;
        set
        {
            offset = value;
            MarkChanged();
        }
    }

    public Rigidbody2D? AttachedRigidbody => Owner;

    internal ColliderId Id { get; set; } = ColliderId.None;

    /// <summary>The body the collider was added to, when it has none of its own rigidbody.</summary>
    internal BodyId OwnBody { get; set; } = BodyId.None;

    internal Rigidbody2D? Owner { get; set; }

    internal int SyncedVersion { get; set; } = -1;

    internal int SyncedLayer { get; set; } = -1;

    /// <summary>Hierarchy version of the transform when the collider last chose its body.</summary>
    internal int SyncedHierarchy { get; set; } = -1;

    internal bool ShapeChanged { get; set; } = true;

    /// <summary>On the physics system's list of colliders (from its first enable until it is destroyed).</summary>
    internal bool IsRegistered { get; set; }

    /// <summary>
    /// Adds this collider's shape to <paramref name="body"/>, sized for the object's current scale;
    /// <see cref="ColliderId.None"/> while it has no size (a zero scale or size).
    /// </summary>
    internal abstract ColliderId AddTo(PhysicsWorld world, BodyId body, ColliderOptions options);

    /// <summary>Updates the solver's copy of the size after a scale or size change; false when there is no size left.</summary>
    internal abstract bool ResizeIn(PhysicsWorld world);

    internal ColliderOptions Options() => new()
    {
        IsTrigger = isTrigger,
        Layer = GameObject.Layer,
        Restitution = bounciness,
        Owner = this,
    };

    internal Vector2 ScaledOffset()
    {
        var scale = Transform.LossyScale;
        return Transform.Rotate(new Vector2(offset.X * scale.X, offset.Y * scale.Y), Transform.Rotation);
    }

    /// <summary>Centre of the shape relative to its body, world units: on a parent's body it adds the way to this object.</summary>
    internal Vector2 BodyOffset()
    {
        if (Owner is not { } owner || owner.GameObject == GameObject)
        {
            return ScaledOffset();
        }

        var here = Transform.Position;
        var body = owner.Transform.Position;
        return ScaledOffset() + new Vector2(here.X - body.X, here.Y - body.Y);
    }

    /// <summary>The solver's copy is updated before the next step.</summary>
    protected void MarkChanged() => ShapeChanged = true;

    protected internal override void OnEnable() => Context.Physics.AddCollider(this);

    protected internal override void OnDisable() => Context.Physics.DisableCollider(this);

    protected internal override void OnDestroy() => Context.Physics.RemoveCollider(this);

    protected internal override void OnCloned(Component original)
    {
        Id = ColliderId.None;
        OwnBody = BodyId.None;
        Owner = null;
        SyncedVersion = -1;
        SyncedLayer = -1;
        SyncedHierarchy = -1;
        ShapeChanged = true;
        IsRegistered = false;
    }
}
