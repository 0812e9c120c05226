namespace BrickVolley.Engine.Physics;

public enum PhysicsEventKind
{
    /// <summary>A dynamic circle hit a solid collider and bounced off it.</summary>
    ContactBegin,

    /// <summary>The pair started overlapping this step (or crossed each other within it).</summary>
    TriggerEnter,

    /// <summary>The pair overlapped last step and still does.</summary>
    TriggerStay,

    /// <summary>The pair stopped overlapping, or one of them was disabled, removed or destroyed.</summary>
    TriggerExit,
}
