namespace BrickVolley.Engine.Physics;

/// <summary>How a body moves.</summary>
public enum BodyType
{
    /// <summary>Never moves by itself; the caller may teleport it with <see cref="PhysicsWorld.SetPosition"/>.</summary>
    Static,

    /// <summary>Moved only by the caller setting its position each frame (a platform carried by a tween).</summary>
    Kinematic,

    /// <summary>Moves with its velocity and bounces off static and kinematic solids.</summary>
    Dynamic,
}
