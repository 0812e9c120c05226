namespace BrickVolley.Engine.Routines;

/// <summary>
/// What a timed routine may yield. A yielded null resumes on the next frame. Instructions hold no
/// per-use state, so one instance can be cached and yielded by many routines at once
/// (a volley that waits the same gap after every ball allocates nothing).
/// </summary>
public abstract class YieldInstruction
{
    internal YieldInstruction()
    {
    }
}

/// <summary>Resumes once this many seconds of game time have passed (frozen while the time scale is 0).</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resumes once this many seconds of real time have passed, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : YieldInstruction
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resumes right after the next physics step and its callbacks.</summary>
public sealed class WaitForFixedUpdate : YieldInstruction
{
    public static readonly WaitForFixedUpdate Instance = new();
}

/// <summary>Resumes on the first frame at which the condition is true (checked once per frame).</summary>
public sealed class WaitUntil(Func<bool> condition) : YieldInstruction
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Resumes on the first frame at which the condition is false (checked once per frame).</summary>
public sealed class WaitWhile(Func<bool> condition) : YieldInstruction
{
    public Func<bool> Condition { get; } = condition;
}
