namespace BrickVolley.Engine.Physics;

/// <summary>
/// Handle to a collider in a <see cref="PhysicsWorld"/>; stale once the collider is removed or its body destroyed.
/// <c>default</c> is never valid.
/// </summary>
public readonly record struct ColliderId(int Index, int Generation)
{
    /// <summary>A handle no collider ever has.</summary>
    public static readonly ColliderId None;
}
