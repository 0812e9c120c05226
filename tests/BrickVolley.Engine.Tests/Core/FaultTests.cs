/*
 * Checks what the engine does when game code throws during a frame. Faults are raised from an
 * Update, a coroutine and a tween completion. With RethrowFaults off they must be logged while the
 * rest of the frame carries on; with the headless host's default, the exception comes out of Step
 * to the caller.
 */
using System.Collections;
using BrickVolley.Engine.Core;
using BrickVolley.Engine.Diagnostics;
using BrickVolley.Engine.Hosting;
using BrickVolley.Engine.Tweening;

namespace BrickVolley.Engine.Tests.Core;

public sealed class FaultTests
{
    private sealed class Faulty : Component
    {
        public int Updates;

        protected internal override void Update()
        {
            // Counted before the throw, so the number shows how often Update was called although
            // every call fails.
            Updates++;
            throw new InvalidOperationException("broken update");
        }
    }

    private sealed class Healthy : Component
    {
        public int Updates;

        protected internal override void Update() => Updates++;
    }

    private static IEnumerator Explode()
    {
        // Makes the exception come from the second MoveNext, after the routine has already been
        // suspended once.
        yield return null;
        throw new InvalidOperationException("broken routine");
    }

    [Fact]
    public void A_running_game_logs_a_fault_and_finishes_the_frame()
    {
        using var host = new HeadlessHost();
        // Needed because a HeadlessHost rethrows by default, which would end Step at the first
        // fault.
        host.Context.RethrowFaults = false;
        using var capture = Log.Capture();
        var faulty = new GameObject("faulty").AddComponent<Faulty>();
        var healthy = new GameObject("healthy").AddComponent<Healthy>();
        healthy.StartCoroutine(Explode());
        var completions = 0;
        // Both tweens last 0.05 seconds and the failing one is started first, so a completions
        // count of 1 shows that its error doesn't cost the other its callback.
        healthy.Transform.MoveXTo(1f, 0.05f).OnComplete(() => throw new InvalidOperationException("broken completion"));
        healthy.Transform.ScaleTo(2f, 0.05f).OnComplete(() => completions++);

        host.Step(10);

        // Ten updates in ten steps: a component that throws is neither disabled nor skipped in
        // later frames.
        Assert.Equal(10, faulty.Updates);
        Assert.Equal(10, healthy.Updates);
        Assert.Equal(1, completions);
        Assert.True(capture.Contains(LogLevel.Error, "broken update"));
        Assert.True(capture.Contains(LogLevel.Error, "broken routine"));
        Assert.True(capture.Contains(LogLevel.Error, "broken completion"));
    }

    [Fact]
    public void The_headless_host_surfaces_faults_to_the_test()
    {
        using var host = new HeadlessHost();
        new GameObject("faulty").AddComponent<Faulty>();
        var error = Assert.Throws<InvalidOperationException>(() => host.Step());
        Assert.Equal("broken update", error.Message);
    }
}
