using System.Diagnostics;
using System.Globalization;
using BrickVolley.Bench.Play;
using BrickVolley.Engine;
using BrickVolley.Engine.Input;
using BrickVolley.Engine.Raylib;
using BrickVolley.Engine.Rendering;
using BrickVolley.Engine.Storage;
using BrickVolley.Game.Play;
using BrickVolley.Game.Shell;
using BrickVolley.Game.Storage;

namespace BrickVolley.Bench.Rendering;

/// <summary>
/// One side of <see cref="FrameRace"/>: the game's play scene in a 540x960 window, uncapped, with every ball of
/// a volley in flight over a full field of unbreakable bricks. Prints "balls=N mean_ms=X" per ball count, the
/// same lines the reference program prints. The volley is launched on large fixed steps without drawing, so
/// even 2,000 balls are in the air after a few seconds; the measured frames then run on the real clock.
/// </summary>
internal static class GameFrameRun
{
    public const string Command = "window-frame";

    private const int WarmupFrames = 60;

    public static void Run(int[] counts, int frames, bool msaa)
    {
        Settings.Store = SettingsStore.InMemory();
        Engine.Diagnostics.Log.ConsoleEnabled = false;
        var window = new WindowOptions { FitToScreen = false, VSync = false, TargetFps = 0, Multisample = msaa };
        using var host = new DesktopHost(new PlatformOptions { Audio = false, Window = window });
        GameScenes.Register(host.Context);
        var input = default(InputFrame);
        foreach (var balls in counts)
        {
            using (host.Context.MakeCurrent())
            {
                host.Context.Scenes.LoadSceneImmediate(World.scene_play);
            }

            SteppedWindow.Until(host, static () => CtrGame.instance is { IsLock: false });
            using (host.Context.MakeCurrent())
            {
                EndlessVolley.FillField(1_000_000);
                EndlessVolley.RemoveBottomLine(host.Context.Scenes);
                EndlessVolley.Fire(balls, 12f);
            }

            for (var i = 0; i < 100_000; i++)
            {
                using (host.Context.MakeCurrent())
                {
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

            for (var i = 0; i < WarmupFrames; i++)
            {
                host.RunFrame(input);
            }

            var watch = Stopwatch.StartNew();
            for (var i = 0; i < frames; i++)
            {
                host.RunFrame(input);
            }

            watch.Stop();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"balls={balls} mean_ms={watch.Elapsed.TotalMilliseconds / frames:F3}"));
            Console.WriteLine(Describe(host.Frame, host.Context));
        }
    }

    /// <summary>What the last frame held, by kind, so a figure can be read against the work behind it.</summary>
    private static string Describe(DrawList frame, EngineContext context)
    {
        var kinds = new int[Enum.GetValues<DrawKind>().Length];
        foreach (ref readonly var command in frame.Commands)
        {
            kinds[(int)command.Kind]++;
        }

        using var current = context.MakeCurrent();
        var parts = string.Join(", ", Enum.GetValues<DrawKind>().Where(k => kinds[(int)k] > 0).Select(k => $"{kinds[(int)k]} {k}"));
        return string.Create(CultureInfo.InvariantCulture, $"  {Player.instance?.activeBall.Count} balls in flight; last frame: {frame.Count} commands ({parts})");
    }
}
