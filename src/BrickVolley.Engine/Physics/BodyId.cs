namespace BrickVolley.Engine.Physics;

/// <summary>
/// Handle to a body in a <see cref="PhysicsWorld"/>. The generation tells a destroyed body's handle from one
/// that reuses its slot, so a stale handle is detected instead of silently reaching another body.
/// <c>default</c> is never valid.
/// </summary>
public readonly record struct BodyId(int Index, int Generation)
{
    /// <summary>A handle no body ever has.</summary>
    public static readonly BodyId None;
}
