/*
 * Checks how the game clock turns uneven frame times into fixed steps, by counting FixedUpdate
 * calls on a headless host. StepsPerFrame feeds the host one frame length at a time and returns
 * the steps that each frame caused, and the tests compare those counts with the game time that
 * passed.
 */
using BrickVolley.Engine.Core;
using BrickVolley.Engine.Hosting;

namespace BrickVolley.Engine.Tests.Timing;

public sealed class GameClockTests
{
    private sealed class StepCounter : Component
    {
        public int Steps;

        protected internal override void FixedUpdate() => Steps++;
    }

    private static List<int> StepsPerFrame(float[] frameSeconds, float timeScale = 1f)
    {
        using var host = new HeadlessHost();
        host.Clock.TimeScale = timeScale;
        var counter = new GameObject("c").AddComponent<StepCounter>();
        var result = new List<int>();
        foreach (var seconds in frameSeconds)
        {
            host.FrameSeconds = seconds;
            var before = counter.Steps;
            host.Step();
            result.Add(counter.Steps - before);
        }

        return result;
    }

    [Fact]
    public void Frames_jittering_around_the_step_take_one_step_each()
    {
        var jitter = new[] { 0.0166f, 0.0161f, 0.0172f, 0.0158f, 0.0175f, 0.0163f, 0.0170f, 0.0160f };
        // The first frame, 0.0166 s, is just short of a 1/60 s step, so a clock that waited for a
        // whole step would take none in it.
        Assert.All(StepsPerFrame(jitter), steps => Assert.Equal(1, steps));
    }

    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 120f)]
    [InlineData(0.02f)]
    [InlineData(0.0159f)]
    public void Over_many_frames_the_step_rate_follows_game_time(float frame)
    {
        var frames = Enumerable.Repeat(frame, 600).ToArray();
        var total = StepsPerFrame(frames).Sum();
        var expected = 600 * frame * 60f;
        // For frames of 0.0159 s the expected total is 572.4, so the slack given to single frames
        // must not add up to drift.
        Assert.InRange(total, expected - 1f, expected + 1f);
    }

    [Fact]
    public void A_stalled_frame_is_clamped_and_a_paused_clock_takes_no_steps()
    {
        // Two seconds would be 120 steps; the clamp leaves six, or 0.1 s.
        Assert.Equal([6], StepsPerFrame([2f]));
        Assert.Equal([0, 0, 0], StepsPerFrame([1f / 60f, 1f / 60f, 1f / 60f], timeScale: 0f));
    }

    [Fact]
    public void Fixed_time_keeps_pace_with_game_time_through_an_hour_of_play()
    {
        using var host = new HeadlessHost();
        host.RunFor(3600f);

        Assert.Equal(3600.0, host.Clock.PreciseTime, 0.01);
        var step = host.Clock.FixedDeltaTime;
        Assert.InRange(host.Clock.FixedTime, host.Clock.Time - step, host.Clock.Time + step);
    }
}
