/*
 * Checks on which frame a coroutine resumes for the different kinds of wait, and what stops it for
 * good. Each test creates a HeadlessHost before the objects it drives, starts routines on a Runner
 * component and advances frames with host.Step. The routines put Time.FrameCount into lists that
 * are compared with the expected frames. A routine's first wait counts from the frame in which
 * StartCoroutine is called.
 */
using System.Collections;
using BrickVolley.Engine.Core;
using BrickVolley.Engine.Hosting;
using BrickVolley.Engine.Routines;

namespace BrickVolley.Engine.Tests.Routines;

public sealed class RoutineTests
{
    private sealed class Runner : Component
    {
    }

    /// <summary>
    /// Waits first and records after, so the list gets one frame number per completed wait. The
    /// same wait object is yielded on each pass; null waits for the next frame.
    /// </summary>
    private static IEnumerator Record(List<int> frames, object? wait, int times = 1)
    {
        for (var i = 0; i < times; i++)
        {
            yield return wait;
            frames.Add(Engine.Timing.Time.FrameCount);
        }
    }

    /// <summary>The kinds of wait a routine can yield, each timed for 0.035 s where it has a duration.</summary>
    public enum Wait
    {
        NextFrame,
        GameTime,
        RealTime,
    }

    /// <summary>
    /// A frame lasts 1/60 s, about 0.0167 s. At scale 1 two frames give 0.033 s, short of 0.035,
    /// and the third gives 0.05. At scale 0.5 a frame adds 0.0083 s of game time, so the fifth
    /// (0.042 s) is the first past it. Real time ignores the scale, even at 0.
    /// </summary>
    public static TheoryData<Wait, float, int> FrameWaits => new()
    {
        // At 60 frames per second a wait resumes on the first frame at which its time has passed.
        { Wait.NextFrame, 1f, 1 },
        { Wait.GameTime, 1f, 3 },
        { Wait.GameTime, 0.5f, 5 },
        { Wait.RealTime, 0.5f, 3 },
        { Wait.RealTime, 0f, 3 },
    };

    [Theory]
    [MemberData(nameof(FrameWaits))]
    public void Waits_resume_on_the_expected_frame(Wait wait, float timeScale, int expectedFrame)
    {
        using var host = new HeadlessHost();
        var runner = new GameObject("r").AddComponent<Runner>();
        host.Clock.TimeScale = timeScale;
        object? instruction = wait switch
        {
            Wait.NextFrame => null,
            Wait.GameTime => new WaitForSeconds(0.035f),
            Wait.RealTime => new WaitForSecondsRealtime(0.035f),
            _ => throw new ArgumentOutOfRangeException(nameof(wait), wait, null),
        };
        var frames = new List<int>();
        runner.StartCoroutine(Record(frames, instruction));

        host.Step(10);
        Assert.Equal([expectedFrame], frames);
    }

    [Fact]
    public void Game_time_waits_freeze_while_paused_and_resume_after()
    {
        using var host = new HeadlessHost();
        var runner = new GameObject("r").AddComponent<Runner>();
        var frames = new List<int>();
        runner.StartCoroutine(Record(frames, new WaitForSeconds(0.1f)));
        host.Clock.TimeScale = 0f;
        host.Step(60);
        Assert.Empty(frames);

        // Frames still count while paused, 60 of them. The 0.1 s wait then needs 6 frames of 1/60
        // s, which gives 66.
        host.Clock.TimeScale = 1f;
        host.Step(7);
        Assert.Equal([66], frames);
    }

    [Fact]
    public void A_shared_wait_instance_times_each_routine_from_its_own_yield()
    {
        using var host = new HeadlessHost();
        var runner = new GameObject("r").AddComponent<Runner>();
        var gap = new WaitForSeconds(0.05f);
        var first = new List<int>();
        var second = new List<int>();
        // The first routine waits from frames 0 and 3, the second from frame 2, and 0.05 s is 3
        // frames: hence 3 and 6 against 5. A start time kept in the shared wait object would mix
        // these up.
        runner.StartCoroutine(Record(first, gap, times: 2));
        host.Step(2);
        runner.StartCoroutine(Record(second, gap));
        host.Step(10);
        Assert.Equal([3, 6], first);
        Assert.Equal([5], second);
    }

    [Fact]
    public void Fixed_step_waits_resume_after_a_physics_step_and_never_while_paused()
    {
        using var host = new HeadlessHost();
        var runner = new GameObject("r").AddComponent<Runner>();
        var frames = new List<int>();
        host.Clock.TimeScale = 0f;
        runner.StartCoroutine(Record(frames, WaitForFixedUpdate.Instance));
        host.Step(5);
        Assert.Empty(frames);
        // Paused frames 1 to 5 do not release the wait; frame 6 does, and the routine resumes
        // within that same frame.
        host.Clock.TimeScale = 1f;
        host.Step(1);
        Assert.Equal([6], frames);
    }

    [Fact]
    public void Routines_stop_one_by_one_all_at_once_and_with_their_object()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("r");
        var runner = go.AddComponent<Runner>();
        var a = new List<int>();
        var b = new List<int>();
        var ra = runner.StartCoroutine(Record(a, null, times: 100));
        runner.StartCoroutine(Record(b, null, times: 100));
        host.Step(2);
        runner.StopCoroutine(ra);
        host.Step(2);
        Assert.Equal(2, a.Count);
        Assert.Equal(4, b.Count);
        Assert.False(ra.IsRunning);

        runner.StopAllCoroutines();
        host.Step(2);
        Assert.Equal(4, b.Count);

        var c = new List<int>();
        var rc = runner.StartCoroutine(Record(c, null, times: 100));
        host.Step(1);
        // Deactivating the object ends the routine for good: activating it again does not pick it
        // up, so c keeps its one record.
        go.SetActive(false);
        go.SetActive(true);
        host.Step(3);
        Assert.Single(c);
        Assert.False(rc.IsRunning);
    }

    [Fact]
    public void A_yielded_routine_is_waited_for()
    {
        using var host = new HeadlessHost();
        var runner = new GameObject("r").AddComponent<Runner>();
        var inner = new List<int>();
        var outer = new List<int>();
        IEnumerator Outer()
        {
            // The bare enumerator is yielded without StartCoroutine. Its last record and the outer
            // one both fall on frame 3, so the outer routine goes on in the frame in which the
            // inner one ends.
            yield return Record(inner, null, times: 3);
            outer.Add(Engine.Timing.Time.FrameCount);
        }

        runner.StartCoroutine(Outer());
        host.Step(6);
        Assert.Equal([1, 2, 3], inner);
        Assert.Equal([3], outer);
    }
}
