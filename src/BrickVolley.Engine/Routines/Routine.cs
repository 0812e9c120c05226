using System.Collections;
using BrickVolley.Engine.Core;

namespace BrickVolley.Engine.Routines;

/// <summary>
/// A timed routine: an iterator that the engine resumes after what it yields (a frame, seconds of game or
/// real time, a physics step, another routine). It belongs to the component that started it and ends when
/// that component's object is deactivated or destroyed.
/// </summary>
public sealed class Routine
{
    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
    }

    public Component Owner { get; }

    /// <summary>False once the routine has finished or was stopped.</summary>
    public bool IsRunning { get; private set; } = true;

    internal IEnumerator Body { get; }

    internal WaitKind Wait { get; set; }

    /// <summary>Frame number, or time in seconds, at which a frame or timed wait ends.</summary>
    internal double WaitUntilValue { get; set; }

    internal Routine? WaitingOn { get; set; }

    /// <summary>Made by the engine for a yielded iterator; nobody else holds it, so it ends with the routine that waits on it.</summary>
    internal bool IsNested { get; init; }

    /// <summary>The routine that yielded this one and waits for it to end.</summary>
    internal Routine? Waiter { get; set; }

    internal Func<bool>? Condition { get; set; }

    internal bool ConditionMeans { get; set; }

    /// <summary>Physics step count at which a wait for a step was made.</summary>
    internal long StepMark { get; set; }

    public void Stop()
    {
        IsRunning = false;
        if (WaitingOn is { IsNested: true, IsRunning: true } nested)
        {
            nested.Stop();
        }
    }

    internal void Finish() => IsRunning = false;
}

internal enum WaitKind
{
    NextFrame,
    GameSeconds,
    RealSeconds,
    FixedStep,
    Routine,
    Condition,
}
