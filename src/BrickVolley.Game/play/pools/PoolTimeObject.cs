using System.Collections;
using BrickVolley.Engine.Core;
using BrickVolley.Engine.Timing;

namespace BrickVolley.Game.Play.Pools;

/// <summary>
/// One delayed return: the copy and its delay. It is also the timed routine that waits out the delay on the
/// pool object, one frame at a time, so a pool reuses finished ones instead of making a routine body per call.
/// </summary>
public sealed class PoolTimeObject : IEnumerator
{
    /// <summary>
    /// Game seconds of slack against the deadline, so a delay of exactly n frames ends on frame n despite
    /// rounding of the frame durations.
    /// </summary>
    private const double DeadlineSlack = 1e-5;

    public GameObject? instance;

    /// <summary>Delay in seconds of game time.</summary>
    public float time;

    private Pool? pool;
    private int handOut;
    private double deadline;
    private bool started;

    object? IEnumerator.Current => null;

    internal void Begin(Pool owner, GameObject copy, float delay, int handOutNumber)
    {
        pool = owner;
        instance = copy;
        time = delay;
        handOut = handOutNumber;
        started = false;
    }

    bool IEnumerator.MoveNext()
    {
        var owner = pool;
        var copy = instance;
        if (owner is null || copy is null)
        {
            return false;
        }

        var now = Time.Clock.PreciseTime;
        if (!started)
        {
            started = true;
            deadline = now + time;
        }

        // Given back meanwhile (and perhaps handed out again) means this return has nothing left to do.
        var stillOut = owner.IsOutOn(copy, handOut);
        if (stillOut && now + DeadlineSlack < deadline)
        {
            return true;
        }

        if (stillOut)
        {
            owner.Despawn(copy);
        }

        pool = null;
        instance = null;
        owner.Recycle(this);
        return false;
    }

    void IEnumerator.Reset() => throw new NotSupportedException();
}
