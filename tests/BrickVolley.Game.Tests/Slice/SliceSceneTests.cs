/*
 * Plays the slice scene headless through simulated pointer input and checks the volley, the hits
 * counter and that a run can be repeated exactly. Load supplies a host with its launcher and HUD,
 * the pointer is pressed, moved and released with a frame between each, and the host is then
 * stepped until the launcher is no longer busy or a fixed number of frames has passed.
 */
using System.Numerics;
using BrickVolley.Engine.Hosting;
using BrickVolley.Engine.Rendering;
using BrickVolley.Game.Slice;

namespace BrickVolley.Game.Tests.Slice;

public sealed class SliceSceneTests
{
    /// <summary>
    /// Runs one frame after the load before looking the components up. The host is handed to the
    /// caller, who must dispose it; the tests do so with a using on the returned value.
    /// </summary>
    private static (HeadlessHost Host, SliceLauncher Launcher, SliceHud Hud) Load()
    {
        var host = new HeadlessHost();
        SliceScene.Register(host.Context);
        host.Context.Scenes.LoadSceneImmediate(SliceScene.SceneName);
        host.Step();
        var launcher = host.Context.Scenes.FindObjectOfType<SliceLauncher>()!;
        var hud = host.Context.Scenes.FindObjectOfType<SliceHud>()!;
        return (host, launcher, hud);
    }

    /// <summary>Presses at a world point, drags to another and lets go, a frame apart each.</summary>
    private static void DragAndRelease(HeadlessHost host, Vector2 pressAt, Vector2 releaseAt)
    {
        // The pointer takes screen coordinates, so the world points are converted through the main
        // camera, which exists only once the scene is loaded.
        var camera = Camera.Main!;
        host.PointerDown(camera.WorldToScreenPoint(pressAt));
        host.Step();
        host.PointerMove(camera.WorldToScreenPoint(releaseAt));
        host.Step();
        host.PointerUp();
        host.Step();
    }

    [Fact]
    public void A_released_drag_fires_a_volley_that_bounces_back_and_moves_the_launcher()
    {
        var (host, launcher, hud) = Load();
        using var _ = host;
        DragAndRelease(host, new Vector2(0f, 0f), new Vector2(-1.5f, 0f));
        Assert.True(launcher.IsBusy);
        var aim = launcher.AimDirection;
        Assert.True(aim.X < 0f && aim.Y > 0f);

        // The starting values are extremes, so the first ball measured sets both. If no ball were
        // ever measured, fastest would stay 0 and the speed check would fail.
        var fastest = 0f;
        var slowest = float.MaxValue;
        // The condition doubles as a probe: it samples the speed of the flying balls each time it
        // is evaluated and ends the wait once the launcher is idle. The limit of 60 * 120 = 7200
        // frames turns an endless volley into a failure.
        var done = host.StepUntil(
            () =>
            {
                foreach (var ball in host.Context.Scenes.ActiveScene.RootObjects)
                {
                    var body = ball.GetComponent<SliceBall>();
                    // Balls that are inactive or have their circle switched off are left out,
                    // since their velocity would distort the slowest speed.
                    if (body is { IsActiveAndEnabled: true, circle.Enabled: true })
                    {
                        var speed = body.body.Velocity.Length();
                        fastest = MathF.Max(fastest, speed);
                        slowest = MathF.Min(slowest, speed);
                    }
                }

                return !launcher.IsBusy;
            },
            maxFrames: 60 * 120);

        Assert.True(done, "the volley never ended");
        Assert.Equal(SliceLayout.BallsPerVolley, launcher.LaunchedCount);
        Assert.Equal(15f, fastest, 3);
        Assert.Equal(15f, slowest, 3);
        Assert.True(hud.hits > 0);
        Assert.Equal(0, launcher.FlyingCount);
        // The launcher must have moved sideways only: X differs from 0, while Y is still exactly
        // the bottom line.
        Assert.NotEqual(0f, launcher.Transform.Position.X);
        Assert.Equal(SliceLayout.BottomLine, launcher.Transform.Position.Y);
    }

    [Fact]
    public void Presses_during_a_volley_do_nothing()
    {
        var (host, launcher, _) = Load();
        using var _ = host;
        // Press and release at the same point are enough to set an aim. The second press, 30
        // frames later, is made at a different point, so an accepted press would change
        // AimDirection.
        DragAndRelease(host, new Vector2(1f, 1f), new Vector2(1f, 1f));
        var aim = launcher.AimDirection;
        host.Step(30);
        DragAndRelease(host, new Vector2(-2f, 0f), new Vector2(-2f, 0f));
        Assert.Equal(aim, launcher.AimDirection);
    }

    [Fact]
    public void The_hits_counter_counts_up_to_the_hits_with_a_tween()
    {
        var (host, _, hud) = Load();
        using var _ = host;
        for (var i = 0; i < 5; i++)
        {
            hud.AddHit();
        }

        // No frame has passed since the hits were added, so the label still shows 0. After 3
        // frames it must still be short of 5, and half a second later it must have arrived.
        Assert.Equal("0", hud.hitsLabel.Content);
        host.Step(3);
        Assert.NotEqual("5", hud.hitsLabel.Content);
        host.RunFor(0.5f);
        Assert.Equal("5", hud.hitsLabel.Content);
    }

    [Fact]
    public void The_same_input_plays_out_the_same_way_bit_for_bit()
    {
        static long Play()
        {
            var (host, launcher, hud) = Load();
            using var _ = host;
            DragAndRelease(host, new Vector2(0.3f, 0f), new Vector2(0.9f, 0.2f));
            // A fixed number of frames, so both plays are compared at the same moment, whether or
            // not the volley has ended.
            host.Step(240);
            // Raw float bits are hashed so that a difference in the last bit shows. HashCode is
            // seeded at random for each process, so the result can be compared between two plays
            // in one run but not with a stored constant.
            var hash = new HashCode();
            foreach (var root in host.Context.Scenes.ActiveScene.RootObjects)
            {
                var p = root.Transform.Position;
                hash.Add(BitConverter.SingleToInt32Bits(p.X));
                hash.Add(BitConverter.SingleToInt32Bits(p.Y));
            }

            hash.Add(hud.hits);
            hash.Add(BitConverter.SingleToInt32Bits(launcher.Transform.Position.X));
            return hash.ToHashCode();
        }

        Assert.Equal(Play(), Play());
    }

    /// <summary>
    /// These are screen coordinates, passed to the pointer without the camera. Two of the cases
    /// press and release at the same point.
    /// </summary>
    [Theory]
    [InlineData(100f, 300f, 400f, 400f)]
    [InlineData(270f, 100f, 270f, 100f)]
    [InlineData(60f, 500f, 60f, 500f)]
    [InlineData(480f, 300f, 500f, 320f)]
    [InlineData(200f, 250f, 350f, 250f)]
    public void The_hits_counter_counts_exactly_the_points_taken_off_the_boxes(float pressX, float pressY, float releaseX, float releaseY)
    {
        var (host, launcher, hud) = Load();
        using var _ = host;
        var before = RemainingPoints(launcher);
        host.PointerDown(pressX, pressY);
        host.Step();
        host.PointerMove(releaseX, releaseY);
        host.Step();
        host.PointerUp();
        host.Step();
        Assert.True(host.StepUntil(() => !launcher.IsBusy, maxFrames: 60 * 120), "the volley never ended");
        Assert.Equal(before - RemainingPoints(launcher), hud.hits);
    }

    /// <summary>
    /// Negative numbers count as 0, so a box that went from 3 to -1 would give 3 points taken off
    /// and not 4.
    /// </summary>
    private static int RemainingPoints(SliceLauncher launcher)
    {
        var sum = 0;
        foreach (var box in launcher.boxes)
        {
            sum += Math.Max(0, box.number);
        }

        return sum;
    }
}
