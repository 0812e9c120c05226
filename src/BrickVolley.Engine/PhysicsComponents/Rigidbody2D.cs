using System.Numerics;
using BrickVolley.Engine.Core;
using BrickVolley.Engine.Physics;

namespace BrickVolley.Engine.PhysicsComponents;

/// <summary>
/// Puts its object under the physics solver. Dynamic bodies are moved by the solver (launched with an
/// impulse: velocity = impulse / mass); kinematic and static bodies follow their transform, which the
/// engine copies into the solver before every step. Colliders on its object, and on children that have no
/// rigidbody of their own, belong to this body.
/// </summary>
public sealed class Rigidbody2D : Component
{
    private BodyType bodyType = BodyType.Dynamic;
    private float mass = 1f;
    private float gravityScale = 1f;

    public BodyType BodyType
    {
        get => bodyType;
        set
        {
            if (bodyType == value)
            {
                return;
            }

            bodyType = value;
            if (Body != BodyId.None)
            {
                // The solver fixes a body's type at creation; rebuild it with its colliders.
                System.RebuildBody(this);
            }
        }
    }

    /// <summary>Kilograms; a dynamic body's launch speed is its impulse divided by this.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            mass = value > 0f && float.IsFinite(value) ? value : 1f;
            if (Body != BodyId.None)
            {
                World.SetMass(Body, mass);
            }
        }
    }

    public float GravityScale
    {
        get => gravityScale;
        set
        {
            gravityScale = value;
            if (Body != BodyId.None)
            {
                World.SetGravityScale(Body, value);
            }
        }
    }

    /// <summary>World units per second.</summary>
    public Vector2 Velocity
    {
        get => Body != BodyId.None ? World.GetVelocity(Body) : Vector2.Zero;
        set
        {
            if (Body != BodyId.None)
            {
                World.SetVelocity(Body, value);
            }
        }
    }

    public bool IsKinematic => bodyType == BodyType.Kinematic;

    internal BodyId Body { get; set; } = BodyId.None;

    /// <summary>Transform version the solver's copy of the position matches.</summary>
    internal int SyncedVersion { get; set; } = -1;

    private PhysicsSystem System => Context.Physics;

    private PhysicsWorld World => Context.Physics.World;

    /// <summary>Adds an impulse in world space (newton-seconds): velocity changes by impulse / mass.</summary>
    public void AddForce(Vector2 impulse)
    {
        if (Body != BodyId.None)
        {
            World.ApplyImpulse(Body, impulse);
        }
    }

    /// <summary>Adds an impulse given in the body's own frame (rotated by the object's rotation).</summary>
    public void AddRelativeForce(Vector2 impulse) => AddForce(Transform.Rotate(impulse, Transform.Rotation));

    /// <summary>Where the solver has the body now (world units).</summary>
    public Vector2 Position => Body != BodyId.None ? World.GetPosition(Body) : new Vector2(Transform.Position.X, Transform.Position.Y);

    protected internal override void OnEnable() => System.AddBody(this);

    protected internal override void OnDisable() => System.RemoveBody(this);

    protected internal override void OnCloned(Component original)
    {
        Body = BodyId.None;
        SyncedVersion = -1;
    }
}
