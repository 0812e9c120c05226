using System.Diagnostics;
using System.Globalization;
using BrickVolley.Bench.Play;
using BrickVolley.Engine;
using BrickVolley.Engine.Input;
using BrickVolley.Engine.Raylib;
using BrickVolley.Engine.Raylib.Hosting;
using BrickVolley.Engine.Rendering;
using BrickVolley.Game.Play;
using BrickVolley.Game.Shell;
using BrickVolley.Game.Storage;

namespace BrickVolley.Bench.Rendering;

/// <summary>
/// One side of <see cref="FrameRace"/>: the game's play scene in a 540x960 window, uncapped, with every ball of
/// a volley in flight over a full field of bricks whose numbers are topped up so none breaks. The numbers are
/// the ones a game with that many balls shows (formatted once, as in play), so a frame allocates nothing, as
/// real play does. Prints "balls=N mean_ms=X p95_ms=Y cpu_ms=C bytes_per_frame=Z" per ball count (C: the whole
/// process's CPU time per frame, software rendering included), the same first fields the reference program prints. The volley is launched on large fixed steps without drawing, so even 2,000
/// balls are in the air after a few seconds; the measured frames then run on the real clock.
/// </summary>
internal static class GameFrameRun
{
    public const string Command = "window-frame";

    private const int WarmupFrames = 60;

    public static void Run(int[] counts, int frames, bool msaa, bool phases = false, bool listCommands = false, bool pixels = false)
    {
        Engine.Diagnostics.Log.ConsoleEnabled = false;
        var window = new WindowOptions { FitToScreen = false, VSync = false, TargetFps = 0, Multisample = msaa };
        using var host = new DesktopHost(new PlatformOptions { Audio = false, Window = window });
        GameScenes.Register(host.Context);
        var input = default(InputFrame);
        var times = new double[frames];
        foreach (var balls in counts)
        {
            using (host.Context.MakeCurrent())
            {
                host.Context.Scenes.LoadSceneImmediate(World.scene_play);
            }

            SteppedWindow.Until(host, static () => CtrGame.instance is { IsLock: false });
            var health = BrickNumber(balls);
            List<BlockBase> bricks;
            using (host.Context.MakeCurrent())
            {
                // The numbers a game with this many balls shows, formatted once as they are in play.
                for (var n = 0; n <= health; n++)
                {
                    _ = World.ChangeCountFormat(n);
                }

                bricks = EndlessVolley.FillField(health);
                EndlessVolley.RemoveBottomLine(host.Context.Scenes);
                EndlessVolley.Fire(balls, 12f);
            }

            for (var i = 0; i < 100_000; i++)
            {
                using (host.Context.MakeCurrent())
                {
                    EndlessVolley.TopUp(bricks, health);
                    if (Player.instance!.activeBall.Count >= balls)
                    {
                        break;
                    }
                }

                host.Loop.RunFrame(0.1f, input);
            }

            using (host.Context.MakeCurrent())
            {
                host.Context.Clock.TargetFrameRate = 10_000;
            }

            // The numbers go back up before every frame (a loop over the bricks, no allocation): a ball caught
            // between two bricks can take a small number down within a few frames, and a broken brick is another frame.
            void Frame()
            {
                using (host.Context.MakeCurrent())
                {
                    EndlessVolley.TopUp(bricks, health);
                }

                host.RunFrame(input);
            }

            for (var i = 0; i < WarmupFrames; i++)
            {
                Frame();
            }

            // The CPU time is read and the stopwatch made outside the counted bytes: both allocate.
            var cpuBefore = ProcessCpu();
            var watch = new Stopwatch();
            var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            watch.Start();
            for (var i = 0; i < frames; i++)
            {
                var start = Stopwatch.GetTimestamp();
                Frame();
                times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            }

            watch.Stop();
            var bytesPerFrame = (double)(GC.GetAllocatedBytesForCurrentThread() - allocatedBefore) / frames;
            var cpuPerFrame = (ProcessCpu() - cpuBefore).TotalMilliseconds / frames;
            int broken;
            using (host.Context.MakeCurrent())
            {
                broken = EndlessVolley.Broken(bricks);
            }

            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"balls={balls} mean_ms={watch.Elapsed.TotalMilliseconds / frames:F3} p95_ms={Percentile(times, 0.95):F3} cpu_ms={cpuPerFrame:F3} bytes_per_frame={bytesPerFrame:F1}"));
            if (broken > 0)
            {
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {broken} bricks broke: the field was not steady"));
            }

            if (phases)
            {
                Console.WriteLine(Phases(host, frames));
            }

            Console.WriteLine(Describe(host.Frame, host.Context, listCommands));
            if (pixels)
            {
                Console.WriteLine(FramePixels.Describe(host.Frame, host.Platform.TextMeasurer, host.Platform.Window.Width, host.Platform.Window.Height));
            }

            var batch = host.Platform.Renderer.LastFrame;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  batch: {batch.DrawCalls} draw calls, {batch.Vertices / 4} quads"));
        }
    }

    /// <summary>
    /// The bricks' number for a run with <paramref name="balls"/> balls: a game gains about a ball a turn and its
    /// new rows carry about the turn's number, up to twice that, so that is what its bricks show (3-4 digits).
    /// </summary>
    private static int BrickNumber(int balls) => Math.Max(100, 2 * balls);

    /// <summary>CPU time of the whole process (the game's thread and the software renderer's): the frame's work, which a busy machine delays but does not add to.</summary>
    private static TimeSpan ProcessCpu()
    {
        using var self = Process.GetCurrentProcess();
        return self.TotalProcessorTime;
    }

    private static double Percentile(double[] times, double share)
    {
        var sorted = times.Order().ToArray();
        return sorted[(int)Math.Round(share * (sorted.Length - 1))];
    }

    /// <summary>What the last frame held, by kind, so a figure can be read against the work behind it.</summary>
    private static string Describe(DrawList frame, EngineContext context, bool listCommands)
    {
        var kinds = new int[Enum.GetValues<DrawKind>().Length];
        foreach (ref readonly var command in frame.Commands)
        {
            kinds[(int)command.Kind]++;
        }

        if (listCommands)
        {
            foreach (ref readonly var c in frame.Commands)
            {
                if (c.Kind != DrawKind.Circle)
                {
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"    {c.Kind} {c.Position} {c.Size} a={c.Color.A:F2} {c.Texture}{c.Text}"));
                }
            }
        }

        using var current = context.MakeCurrent();
        var parts = string.Join(", ", Enum.GetValues<DrawKind>().Where(k => kinds[(int)k] > 0).Select(k => $"{kinds[(int)k]} {k}"));
        return string.Create(CultureInfo.InvariantCulture, $"  {Player.instance?.activeBall.Count} balls in flight; last frame: {frame.Count} commands ({parts})");
    }

    /// <summary>The same frames again, timed piece by piece: the engine's frame, the draw list, issuing it, and the end of the frame (flush and swap).</summary>
    private static string Phases(DesktopHost host, int frames)
    {
        var input = default(InputFrame);
        var window = host.Platform.Window;
        var renderer = host.Platform.Renderer;
        long update = 0, build = 0, issue = 0, end = 0;
        for (var i = 0; i < frames; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            host.Loop.RunFrame(window.FrameTime, input);
            var t1 = Stopwatch.GetTimestamp();
            using (host.Context.MakeCurrent())
            {
                host.Context.Rendering.BuildFrame(host.Frame, window, host.Platform.TextMeasurer);
            }

            var t2 = Stopwatch.GetTimestamp();
            Raylib_cs.Raylib.BeginDrawing();
            renderer.Render(host.Frame);
            var t3 = Stopwatch.GetTimestamp();
            Raylib_cs.Raylib.EndDrawing();
            var t4 = Stopwatch.GetTimestamp();
            update += t1 - t0;
            build += t2 - t1;
            issue += t3 - t2;
            end += t4 - t3;
        }

        double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency / frames;
        return string.Create(CultureInfo.InvariantCulture, $"  per frame: update {Ms(update):F2} ms, draw list {Ms(build):F2} ms, issuing {Ms(issue):F2} ms, end of frame {Ms(end):F2} ms");
    }
}
