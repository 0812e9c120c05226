/*
 * Checks how the tilt camera's shake starts, overlaps, pauses and ends, counting frames on a
 * running HUD. Each test records initialPosition first, because a finished or paused shake must
 * put the camera back exactly there.
 */
namespace BrickVolley.Game.Tests.PlayUi;

public sealed class TiltCameraTests
{
    [Fact]
    public void Overlapping_shakes_take_the_later_power_and_end_with_the_first()
    {
        using var hud = HudFixture.Start();
        var tilt = hud.Game.tiltCamera!;
        var rest = tilt.initialPosition;

        // 60 frames a second: a 0.2 s shake lasts 12 frames, the second call comes 6 frames in.
        tilt.Shaking(0.5f);
        hud.Host.Step(6);
        Assert.True(tilt.isShaking);
        tilt.Shaking(0.05f);
        for (var frame = 7; frame <= 11; frame++)
        {
            hud.Host.Step();
            Assert.True(tilt.isShaking, "still shaking at frame " + frame);
            Assert.True((tilt.Transform.LocalPosition - rest).Length() <= 0.05f + 1e-5f, "the second power rules from the second call on");
        }

        // Frame 12 counts from the first call. Had the second call restarted the 0.2 s, the shake
        // would run on to about frame 18.
        hud.Host.Step();
        Assert.False(tilt.isShaking);
        Assert.Equal(rest, tilt.Transform.LocalPosition);
        hud.Host.Step(10);
        Assert.Equal(rest, tilt.Transform.LocalPosition);
    }

    [Fact]
    public void A_shake_caught_by_the_pause_rests_the_camera_and_finishes_after_the_pause()
    {
        using var hud = HudFixture.Start();
        var tilt = hud.Game.tiltCamera!;
        var rest = tilt.initialPosition;
        tilt.Shaking(0.5f);
        hud.Host.Step(3);

        BrickVolley.Engine.Timing.Time.TimeScale = 0f;
        // Thirty frames would outlast the shake if it ran on real time. Only 3 of its 12 frames
        // are used up, so it is still running after the pause.
        hud.Host.Step(30);
        Assert.Equal(rest, tilt.Transform.LocalPosition);

        BrickVolley.Engine.Timing.Time.TimeScale = 1f;
        hud.Host.Step();
        Assert.True(tilt.isShaking, "the shake still has most of its 0.2 s to run");
        hud.Host.Step(12);
        Assert.False(tilt.isShaking);
        Assert.Equal(rest, tilt.Transform.LocalPosition);
    }
}
