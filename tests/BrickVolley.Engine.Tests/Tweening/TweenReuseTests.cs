using BrickVolley.Engine.Core;
using BrickVolley.Engine.Hosting;
using BrickVolley.Engine.Tweening;

namespace BrickVolley.Engine.Tests.Tweening;

/// <summary>Tweens are pooled: what a caller may still do with one after it ended, and edge cases of ending.</summary>
public sealed class TweenReuseTests
{
    private sealed class Label : Component
    {
    }

    [Fact]
    public void A_finished_tween_keeps_neither_its_target_nor_its_callbacks_alive()
    {
        using var host = new HeadlessHost();
        var gone = StartAndForget();
        host.Step(3);

        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        // The pooled state would otherwise pin the object (and, through it, a whole unloaded scene).
        Assert.False(gone.target.IsAlive, "the tween's target is still reachable");
        Assert.False(gone.callback.IsAlive, "the tween's completion is still reachable");
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static (WeakReference target, WeakReference callback) StartAndForget()
    {
        var target = new GameObject("short-lived").Transform;
        var holder = new object();
        Action done = () => GC.KeepAlive(holder);
        target.ScaleTo(2f, 0.1f).OnComplete(done);

        // The object leaves its scene at once, as a whole scene's objects do when it unloads.
        GameObject.Destroy(target.GameObject);
        return (new WeakReference(target), new WeakReference(done));
    }

    [Fact]
    public void A_kept_reference_to_a_finished_tween_cannot_reach_the_tween_that_reuses_it()
    {
        using var host = new HeadlessHost();
        var popped = new GameObject("popped").Transform;
        var moved = new GameObject("moved").Transform;
        var pop = popped.ScaleTo(2f, 0.1f);
        host.RunFor(0.2f);
        Assert.False(pop.IsActive);

        var arrivals = 0;
        var hijacks = 0;
        moved.MoveXTo(5f, 0.2f).SetEase(Ease.Linear).OnComplete(() => arrivals++);

        // The popped object's code still holds its tween and reacts late.
        Assert.False(pop.IsActive);
        pop.OnComplete(() => hijacks++).SetDelay(1f).SetLoops(-1);
        pop.Kill();
        host.RunFor(0.3f);

        Assert.Equal(5f, moved.Position.X);
        Assert.Equal(1, arrivals);
        Assert.Equal(0, hijacks);
        Assert.Equal(2f, popped.LocalScale.X);
    }

    [Fact]
    public void Killing_a_tween_inside_its_own_completion_leaves_the_tween_started_there_running()
    {
        using var host = new HeadlessHost();
        var t = new GameObject("t").Transform;
        var completions = 0;
        Tween? pop = null;
        pop = t.ScaleTo(2f, 0.1f).OnComplete(() =>
        {
            completions++;
            pop?.Kill(complete: true);
            t.MoveXTo(3f, 0.1f);
            pop?.Kill();
        });

        host.RunFor(0.3f);

        Assert.Equal(1, completions);
        Assert.Equal(2f, t.LocalScale.X);
        Assert.Equal(3f, t.Position.X);
    }

    [Theory]
    [InlineData(1e-6f)]
    [InlineData(9e-6f)]
    public void A_looping_tween_shorter_than_the_rounding_slack_ends_at_its_end_value(float duration)
    {
        using var host = new HeadlessHost();
        var t = new GameObject("t").Transform;
        t.MoveXTo(1f, duration).SetLoops(-1, LoopType.Yoyo);

        host.Step(2);

        Assert.Equal(1f, t.Position.X);
        Assert.Equal(0, host.Context.Tweens.Count);
    }

    [Theory]
    [InlineData("component")]
    [InlineData("object")]
    public void A_counter_keyed_to_something_destroyed_stops_counting(string key)
    {
        using var host = new HeadlessHost();
        var label = new GameObject("label").AddComponent<Label>();
        var shown = new List<int>();
        Tweens.Count(0, 100, 1f, shown.Add, key == "object" ? label.GameObject : label);
        host.Step(5);

        GameObject.Destroy(label.GameObject);
        var count = shown.Count;
        host.Step(5);

        Assert.Equal(count, shown.Count);
        Assert.Equal(0, host.Context.Tweens.Count);
    }

    [Fact]
    public void Killing_one_target_stops_exactly_its_tweens_after_their_states_were_reused_for_others()
    {
        using var host = new HeadlessHost();
        var a = new GameObject("a").Transform;
        var b = new GameObject("b").Transform;
        a.ScaleTo(2f, 0.1f);
        a.MoveXTo(1f, 0.1f);
        host.RunFor(0.2f);

        // The states a's tweens had now run b's; a has nothing left to stop.
        b.ScaleTo(3f, 0.5f);
        b.MoveXTo(4f, 0.5f);
        Assert.Equal(0, a.KillTweens());
        Assert.False(Tweens.Manager.IsTweening(a));
        Assert.True(Tweens.Manager.IsTweening(b));

        // A completion run by the kill that starts another tween on the same target is stopped (and completed) by it too.
        a.ScaleTo(5f, 1f).OnComplete(() => a.MoveXTo(9f, 1f));
        Assert.Equal(2, a.KillTweens(complete: true));
        Assert.False(Tweens.Manager.IsTweening(a));
        host.RunFor(0.6f);

        Assert.Equal((5f, 9f), (a.LocalScale.X, a.Position.X));
        Assert.Equal((3f, 4f), (b.LocalScale.X, b.Position.X));
        Assert.Equal(0, host.Context.Tweens.Count);
    }
}
