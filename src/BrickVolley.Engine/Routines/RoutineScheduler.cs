using System.Collections;
using BrickVolley.Engine.Core;
using BrickVolley.Engine.Diagnostics;
using BrickVolley.Engine.Timing;

namespace BrickVolley.Engine.Routines;

/// <summary>
/// Runs every timed routine on the main loop. Routines resume in the order they were started; a routine
/// started during a frame runs at once up to its first yield and is resumed no earlier than the next frame.
/// </summary>
internal sealed class RoutineScheduler(GameClock clock)
{
    /// <summary>
    /// Seconds of slack when comparing times, so a wait of exactly n frames (0.05 s at 60 Hz) does not
    /// slip a frame through rounding of the frame durations.
    /// </summary>
    private const double TimeTolerance = 1e-5;

    private readonly List<Routine> running = [];
    private long fixedSteps;

    public int Count => running.Count;

    public Routine Start(Component owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
        {
            Log.Warning($"Routine not started: '{owner.Name}' is inactive.");
            routine.Finish();
            return routine;
        }

        running.Add(routine);
        Advance(routine);
        return routine;
    }

    public void StopAll(Component owner)
    {
        foreach (var routine in running)
        {
            if (routine.Owner == owner)
            {
                routine.Stop();
            }
        }
    }

    /// <summary>Resumes routines whose frame, time or condition wait is over (once per frame, after updates).</summary>
    public void ResumeFrameWaits()
    {
        var frame = clock.FrameCount;
        var count = running.Count;
        for (var i = 0; i < count; i++)
        {
            var routine = running[i];
            if (routine.IsRunning && IsFrameWaitOver(routine, frame))
            {
                Advance(routine);
            }
        }

        running.RemoveAll(static r => !r.IsRunning);
    }

    /// <summary>Resumes routines that waited for a physics step (after the step's callbacks).</summary>
    public void ResumeAfterFixedStep()
    {
        fixedSteps++;
        var count = running.Count;
        for (var i = 0; i < count; i++)
        {
            var routine = running[i];
            if (routine.IsRunning && routine.Wait == WaitKind.FixedStep && routine.StepMark < fixedSteps)
            {
                Advance(routine);
            }
        }
    }

    private static bool IsOwnerAlive(Component owner) => !owner.IsDestroyed && owner.GameObject.ActiveInHierarchy;

    private bool IsFrameWaitOver(Routine routine, int frame) => routine.Wait switch
    {
        WaitKind.NextFrame => frame >= routine.WaitUntilValue,
        WaitKind.GameSeconds => frame > routine.StepMark && clock.PreciseTime + TimeTolerance >= routine.WaitUntilValue,
        WaitKind.RealSeconds => frame > routine.StepMark && clock.PreciseUnscaledTime + TimeTolerance >= routine.WaitUntilValue,
        WaitKind.Routine => routine.WaitingOn is not { IsRunning: true },
        WaitKind.Condition => frame > routine.StepMark && routine.Condition!() == routine.ConditionMeans,
        _ => false,
    };

    private void Advance(Routine routine)
    {
        bool more;
        try
        {
            more = routine.IsRunning && IsOwnerAlive(routine.Owner) && routine.Body.MoveNext();
        }
        catch (Exception ex)
        {
            routine.Finish();
            Faults.Report(ex, "A routine", routine.Owner);
            more = false;
        }

        if (!more || !routine.IsRunning)
        {
            routine.Finish();

            // A routine waiting on this one goes on in the same frame, as if the call had returned.
            var waiter = routine.Waiter;
            routine.Waiter = null;
            if (waiter is { IsRunning: true, Wait: WaitKind.Routine } && waiter.WaitingOn == routine)
            {
                Advance(waiter);
            }

            return;
        }

        var frame = clock.FrameCount;
        routine.WaitingOn = null;
        routine.Condition = null;
        routine.StepMark = frame;
        switch (routine.Body.Current)
        {
            case null:
                routine.Wait = WaitKind.NextFrame;
                routine.WaitUntilValue = frame + 1;
                break;
            case WaitForSeconds wait:
                routine.Wait = WaitKind.GameSeconds;
                routine.WaitUntilValue = clock.PreciseTime + wait.Seconds;
                break;
            case WaitForSecondsRealtime wait:
                routine.Wait = WaitKind.RealSeconds;
                routine.WaitUntilValue = clock.PreciseUnscaledTime + wait.Seconds;
                break;
            case WaitForFixedUpdate:
                routine.Wait = WaitKind.FixedStep;
                routine.StepMark = fixedSteps;
                break;
            case WaitUntil wait:
                routine.Wait = WaitKind.Condition;
                routine.Condition = wait.Condition;
                routine.ConditionMeans = true;
                break;
            case WaitWhile wait:
                routine.Wait = WaitKind.Condition;
                routine.Condition = wait.Condition;
                routine.ConditionMeans = false;
                break;
            case Routine other:
                routine.Wait = WaitKind.Routine;
                routine.WaitingOn = other;
                other.Waiter = routine;
                break;
            case IEnumerator nested:
                // A nested routine that ends at once lets the outer one go on at once, as a plain call would.
                routine.Wait = WaitKind.Routine;
                var child = new Routine(routine.Owner, nested) { Waiter = routine, IsNested = true };
                routine.WaitingOn = child;
                running.Add(child);
                Advance(child);
                break;
            default:
                routine.Wait = WaitKind.NextFrame;
                routine.WaitUntilValue = frame + 1;
                break;
        }
    }
}
