/*
 * Runs tweens on a headless host and checks their timing, loops, clocks, kills and completion
 * callbacks. Each test takes a host and one transform from NewScene, starts tweens, and advances
 * time with Step, which counts frames, or RunFor, which counts seconds. The frame counts in the
 * tests rest on 60 frames a second, so a 0.1 s tween lasts six frames.
 */
using System.Numerics;
using BrickVolley.Engine.Core;
using BrickVolley.Engine.Hosting;
using BrickVolley.Engine.Tweening;

namespace BrickVolley.Engine.Tests.Tweening;

public sealed class TweenTests
{
    private sealed class Fader : Component, IAlphaTarget
    {
        public float Alpha { get; set; } = 1f;
    }

    /// <summary>
    /// The caller owns the returned host and has to dispose it.
    /// </summary>
    private static (HeadlessHost Host, Transform Transform) NewScene()
    {
        var host = new HeadlessHost();
        return (host, new GameObject("t").Transform);
    }

    [Fact]
    public void Move_reaches_its_end_exactly_once_and_calls_completion_once()
    {
        var (host, t) = NewScene();
        // A using declaration needs a variable, so _ is a real local here and the host is disposed
        // when the test ends.
        using var _ = host;
        var completions = 0;
        t.MoveTo(new Vector3(3, 4, 0), 0.25f).SetEase(Ease.OutCubic).OnComplete(() => completions++);

        // 0.25 s is 15 frames: these 7 leave the move unfinished and the 8 below end it.
        host.Step(7);
        Assert.NotEqual(3f, t.Position.X);
        Assert.Equal(0, completions);

        host.Step(8);
        Assert.Equal(new Vector3(3, 4, 0), t.Position);
        Assert.Equal(1, completions);
        Assert.Equal(0, host.Context.Tweens.Count);
    }

    [Fact]
    public void Start_value_is_taken_when_the_delay_ends_and_axes_are_kept_apart()
    {
        var (host, t) = NewScene();
        using var _ = host;
        t.LocalPosition = new Vector3(0, 0.3f, 0);
        t.LocalMoveYTo(0f, 0.2f).SetDelay(0.1f).SetEase(Ease.Linear);
        // Three frames are 0.05 s, half of the delay, so the position set next is still in time to
        // become the start value.
        host.Step(3);
        t.LocalPosition = new Vector3(5, 1f, 0);

        // Twelve frames in, the delay is over and the move is halfway from 1 to 0, hence 0.5. A
        // start value taken at creation, 0.3, would give 0.15.
        host.Step(9);
        Assert.Equal(5f, t.LocalPosition.X);
        Assert.Equal(0.5f, t.LocalPosition.Y, 2);

        host.Step(6);
        Assert.Equal(0f, t.LocalPosition.Y);
    }

    /// <summary>
    /// One loop is one pass of 0.1 s. Yoyo turns round on each pass, so two end at 0 and three at
    /// 1, while Incremental adds 1 per pass and reaches 3.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 2, 1f)]
    [InlineData(LoopType.Yoyo, 2, 0f)]
    [InlineData(LoopType.Yoyo, 3, 1f)]
    [InlineData(LoopType.Incremental, 3, 3f)]
    public void Loops_end_where_their_type_says(LoopType type, int loops, float expectedEnd)
    {
        var (host, t) = NewScene();
        using var _ = host;
        var done = false;
        t.MoveXTo(1f, 0.1f).SetEase(Ease.Linear).SetLoops(loops, type).OnComplete(() => done = true);
        host.RunFor(0.1f * loops + 0.05f);
        Assert.True(done);
        Assert.Equal(expectedEnd, t.Position.X, 4);
    }

    [Fact]
    public void Yoyo_for_ever_goes_back_and_forth_and_never_completes()
    {
        var (host, t) = NewScene();
        using var _ = host;
        var fader = t.GameObject.AddComponent<Fader>();
        fader.FadeTo(0f, 0.5f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        host.RunFor(0.5f);
        Assert.Equal(0f, fader.Alpha, 3);
        host.RunFor(0.5f);
        Assert.Equal(1f, fader.Alpha, 3);
        host.RunFor(10f);
        // Twenty more passes have run, and the tween is still registered.
        Assert.Equal(1, host.Context.Tweens.Count);
    }

    [Fact]
    public void Game_time_tweens_freeze_while_paused_real_time_tweens_do_not()
    {
        var (host, t) = NewScene();
        using var _ = host;
        var fader = t.GameObject.AddComponent<Fader>();
        t.MoveXTo(1f, 0.2f).SetEase(Ease.Linear);
        fader.FadeTo(0f, 0.2f).SetEase(Ease.Linear).SetRealTime();
        host.Clock.TimeScale = 0f;
        // Real time goes on at time scale 0, so the 0.2 s fade ends within this run while the move
        // stays at its start.
        host.RunFor(0.5f);
        Assert.Equal(0f, t.Position.X);
        Assert.Equal(0f, fader.Alpha);
    }

    [Fact]
    public void Killing_a_target_stops_its_tweens_without_completion_unless_asked()
    {
        var (host, t) = NewScene();
        using var _ = host;
        var completions = 0;
        t.ScaleTo(2f, 1f).OnComplete(() => completions++);
        t.MoveXTo(5f, 1f).OnComplete(() => completions++);
        host.Step(2);
        Assert.Equal(2, t.KillTweens());
        var scale = t.LocalScale;
        // Sixty frames would have carried both one-second tweens to their ends had they still been
        // running.
        host.Step(60);
        Assert.Equal(scale, t.LocalScale);
        Assert.Equal(0, completions);

        t.MoveXTo(5f, 1f).OnComplete(() => completions++);
        // Asked to complete, the kill itself sets the end value and runs the callback; no step is
        // needed.
        Tweens.Kill(t, complete: true);
        Assert.Equal(5f, t.Position.X);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void Tweens_of_a_destroyed_object_end_silently()
    {
        var (host, t) = NewScene();
        using var _ = host;
        var completions = 0;
        t.MoveXTo(5f, 0.1f).OnComplete(() => completions++);
        GameObject.Destroy(t.GameObject);
        host.Step(20);
        Assert.Equal(0, completions);
        Assert.Equal(0, host.Context.Tweens.Count);
    }

    [Fact]
    public void Counter_counts_up_to_its_end_value_and_relative_moves_add_to_the_start()
    {
        var (host, t) = NewScene();
        using var _ = host;
        var shown = new List<int>();
        Tweens.Count(0, 250, 0.5f, shown.Add).SetEase(Ease.Linear);
        t.Position = new Vector3(1, 1, 0);
        t.MoveYTo(0.5f, 0.2f).SetRelative();
        host.RunFor(1f);
        Assert.Equal(250, shown[^1]);
        // Equal neighbours pass this check; only a count that falls back fails it.
        Assert.True(shown.SequenceEqual(shown.Order()));
        Assert.Equal(1.5f, t.Position.Y, 5);
    }
}
