namespace BrickVolley.Engine.Physics;

/// <summary>Settings shared by every collider shape; <c>default</c> is a solid collider on layer 0 with restitution 1.</summary>
public struct ColliderOptions
{
    // Nullable so that default(ColliderOptions) means a perfect bounce rather than a dead stop.
    private float? restitution;

    /// <summary>A trigger reports overlaps (enter/stay/exit) and never blocks anything.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>Collision layer, 0..31, looked up in the world's layer matrix.</summary>
    public int Layer { get; set; }

    /// <summary>
    /// Bounce factor, 0..1: the normal speed kept after an impact. The two colliders' values multiply;
    /// when both are exactly 1 the ball's speed is kept exactly.
    /// </summary>
    public float Restitution
    {
        readonly get => restitution ?? 1f;
        set => restitution = value;
    }

    /// <summary>Opaque back-reference for the caller (the component layer maps events back with it).</summary>
    public object? Owner { get; set; }
}
