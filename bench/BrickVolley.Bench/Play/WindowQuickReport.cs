/*
 * Times the play scene in one desktop window that serves the ball counts in turn: load the scene,
 * wait until the game unlocks, fill the field, fire, run frames until the volley is out, warm up,
 * measure, print a row. The scene loader, EndlessVolley and the static game instances are used
 * inside a MakeCurrent scope, while host.RunFrame is called outside one. Launch, warm-up and
 * measurement share the local Frame function, so top-ups and spreading go on throughout.
 */
using System.Globalization;
using BrickVolley.Engine.Input;
using BrickVolley.Engine.Raylib;
using BrickVolley.Game.Play;
using BrickVolley.Game.Shell;
using BrickVolley.Game.Storage;

namespace BrickVolley.Bench.Play;

/// <summary>
/// The play scene in the real window, uncapped: wall-clock time per frame, drawing and presenting included, for
/// 100, 500 and 1,000 balls over a full field (topped up so no brick breaks, each ball on its own path). Each
/// count is warmed up until its timing settles, then timed for a few seconds; the median and the spread are
/// printed. Needs a display; figures depend on the GPU (or software GL).
/// </summary>
internal static class WindowQuickReport
{
    public const string Command = "window-quick";

    /// <summary>
    /// With a top-up every 30 frames, a brick would have to lose about 167 a frame to break between
    /// two of them.
    /// </summary>
    private const int BrickHealth = 5_000;
    private const int TopUpFrames = 30;
    private const int LeastFrames = 600;
    private const double LeastSeconds = 4;

    public static void Run()
    {
        Engine.Diagnostics.Log.ConsoleEnabled = false;
        using var host = new DesktopHost();
        GameScenes.Register(host.Context);
        var input = default(InputFrame);
        var culture = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(culture, $"Play scene in a {host.Platform.Window.Width}x{host.Platform.Window.Height} window, uncapped; warmed up until settled, then at least {LeastFrames} frames and {LeastSeconds} s each"));
        Console.WriteLine("balls | warm-up s | frames | median ms (fps) | p10-p90 ms    | fastest-slowest ms | broken");
        foreach (var balls in new[] { 100, 500, 1000 })
        {
            using (host.Context.MakeCurrent())
            {
                host.Context.Scenes.LoadSceneImmediate(World.scene_play);
                // A target of 10,000 frames a second leaves 0.1 ms per frame, so pacing does not
                // hide the cost of slower frames.
                host.Context.Clock.TargetFrameRate = 10_000;
            }

            RunUntil(host, input, static () => CtrGame.instance is { IsLock: false });
            List<BlockBase> bricks;
            using (host.Context.MakeCurrent())
            {
                bricks = EndlessVolley.FillField(BrickHealth);
                EndlessVolley.RemoveBottomLine(host.Context.Scenes);
                EndlessVolley.Fire(balls, 12f);
            }

            var frames = 0;
            // Seeded with the ball count, so each run draws the same random sequence for that
            // count.
            var spread = new Random(balls);
            void Frame()
            {
                using (host.Context.MakeCurrent())
                {
                    // The count runs on from launch through measurement, so the timed frames
                    // include their share of top-ups.
                    if (++frames % TopUpFrames == 0)
                    {
                        EndlessVolley.TopUp(bricks, BrickHealth);
                    }

                    EndlessVolley.Spread(spread);
                }

                host.RunFrame(input);
            }

            // Ends as soon as the whole volley is in flight, or after 20,000 frames with however
            // many balls are out by then.
            for (var i = 0; i < 20_000 && ActiveBalls(host) < balls; i++)
            {
                Frame();
            }

            var warm = FrameTimes.WarmUp(Frame, leastSeconds: 3, batch: 60);
            var times = FrameTimes.Measure(Frame, LeastFrames, LeastSeconds);
            int broken;
            using (host.Context.MakeCurrent())
            {
                broken = EndlessVolley.Broken(bricks);
            }

            Console.WriteLine(string.Create(
                culture,
                $"{balls,5} | {warm,9:F1} | {times.Count,6} | {times.Median,6:F2} ({1000 / times.Median,5:F0}) | {times.Percentile(0.1),6:F2}-{times.Percentile(0.9),6:F2} | {times.Fastest,8:F2}-{times.Slowest,8:F2} | {broken,6}"));
        }
    }

    /// <summary>
    /// Gives 0 while there is no player, which keeps the launch loop running.
    /// </summary>
    private static int ActiveBalls(DesktopHost host)
    {
        using (host.Context.MakeCurrent())
        {
            return Player.instance?.activeBall.Count ?? 0;
        }
    }

    /// <summary>
    /// Tests the condition before each frame, so no frame is run if it already holds. After 20,000
    /// frames it returns normally, without telling the caller that the condition was not met.
    /// </summary>
    private static void RunUntil(DesktopHost host, InputFrame input, Func<bool> done)
    {
        for (var i = 0; i < 20_000; i++)
        {
            using (host.Context.MakeCurrent())
            {
                if (done())
                {
                    return;
                }
            }

            host.RunFrame(input);
        }
    }
}
