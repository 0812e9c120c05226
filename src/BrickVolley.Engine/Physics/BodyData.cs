using System.Numerics;

namespace BrickVolley.Engine.Physics;

/// <summary>One body slot of the world's flat body table.</summary>
internal struct BodyData
{
    public BodyType Type;
    public bool Alive;

    /// <summary>Bumped when the slot is freed, so old handles stop matching.</summary>
    public int Generation;

    /// <summary>World units.</summary>
    public Vector2 Position;

    /// <summary>Units per second.</summary>
    public Vector2 Velocity;

    /// <summary>
    /// Speed the body had when its velocity was last set from outside (or changed by gravity or a lossy bounce).
    /// Perfect bounces rescale to it, so rounding in many reflections cannot add up to a drift.
    /// </summary>
    public float Speed;

    public float Mass;
    public float InverseMass;
    public float GravityScale;

    /// <summary>Head of the body's collider list, -1 when it has none.</summary>
    public int FirstCollider;
}
