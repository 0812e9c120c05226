/*
 * Checks how coroutines behave when they wait in a nested routine, for another started routine, or
 * for a physics step. An enumerator yielded directly belongs to the routine that yields it and
 * stops with it, whereas a routine started on its own is only waited for. The tests step a
 * HeadlessHost by whole frames and read the static Time to see when each body ran.
 */
using System.Collections;
using BrickVolley.Engine.Core;
using BrickVolley.Engine.Hosting;
using BrickVolley.Engine.Routines;

namespace BrickVolley.Engine.Tests.Routines;

public sealed class RoutineNestingTests
{
    private sealed class Runner : Component
    {
    }

    /// <summary>
    /// Never ends by itself, so its list stops growing only once the routine is stopped.
    /// </summary>
    private static IEnumerator CountFrames(List<int> frames)
    {
        while (true)
        {
            frames.Add(Engine.Timing.Time.FrameCount);
            yield return null;
        }
    }

    private static IEnumerator Wrap(IEnumerator inner)
    {
        yield return inner;
    }

    [Fact]
    public void Stopping_a_routine_stops_the_nested_routine_it_is_waiting_in()
    {
        using var host = new HeadlessHost();
        var runner = new GameObject("r").AddComponent<Runner>();
        var frames = new List<int>();
        // Two wrappers put the counter two levels down, so stopping has to reach through the whole
        // chain.
        var volley = runner.StartCoroutine(Wrap(Wrap(CountFrames(frames))));
        host.Step(2);

        runner.StopCoroutine(volley);
        var counted = frames.Count;
        host.Step(3);

        Assert.Equal(counted, frames.Count);
        Assert.False(volley.IsRunning);
    }

    [Fact]
    public void A_routine_waiting_for_another_goes_on_when_that_one_is_stopped()
    {
        using var host = new HeadlessHost();
        var runner = new GameObject("r").AddComponent<Runner>();
        var frames = new List<int>();
        var inner = runner.StartCoroutine(CountFrames(frames));
        // No frame has this number, so it would show that Outer never went on.
        var resumed = -1;
        IEnumerator Outer()
        {
            yield return inner;
            resumed = Engine.Timing.Time.FrameCount;
        }

        var outer = runner.StartCoroutine(Outer());
        host.Step(2);
        runner.StopCoroutine(inner);
        // The waiting routine goes on in this third frame, not inside the StopCoroutine call,
        // hence the expected 3.
        host.Step(1);

        // Stopping the awaited routine lets the waiting one go on; it is not taken down with it.
        Assert.Equal(3, resumed);
        Assert.False(outer.IsRunning);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(144)]
    public void A_routine_resumed_after_a_physics_step_reads_the_step_as_its_delta_time(int framesPerSecond)
    {
        using var host = new HeadlessHost(1f / framesPerSecond);
        var runner = new GameObject("r").AddComponent<Runner>();
        var deltas = new List<float>();
        IEnumerator Integrate()
        {
            while (true)
            {
                yield return WaitForFixedUpdate.Instance;
                deltas.Add(Engine.Timing.Time.DeltaTime);
            }
        }

        runner.StartCoroutine(Integrate());
        host.RunFor(1f);

        // One second holds about 60 physics steps at either rate: around two per frame at 30
        // frames per second, fewer than one per frame at 144.
        Assert.InRange(deltas.Count, 59, 61);
        // The delta has to be the physics step, not the frame's own 1/30 or 1/144 s, or values
        // integrated here would drift with the frame rate.
        Assert.All(deltas, d => Assert.Equal(host.Clock.FixedDeltaTime, d));
    }
}
