using System.Diagnostics;
using System.Globalization;
using BrickVolley.Engine.Input;
using BrickVolley.Engine.Raylib;
using BrickVolley.Engine.Storage;
using BrickVolley.Game.Play;
using BrickVolley.Game.Shell;
using BrickVolley.Game.Storage;

namespace BrickVolley.Bench.Play;

/// <summary>
/// The play scene in the real window, uncapped: wall-clock time per frame, drawing and presenting included, for
/// 100, 500 and 1,000 balls over a full field. Needs a display; figures depend on the GPU (or software GL).
/// </summary>
internal static class WindowQuickReport
{
    public const string Command = "window-quick";

    private const int MeasuredFrames = 300;

    public static void Run()
    {
        Settings.Store = SettingsStore.InMemory();
        Engine.Diagnostics.Log.ConsoleEnabled = false;
        using var host = new DesktopHost();
        GameScenes.Register(host.Context);
        var input = default(InputFrame);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Play scene in a {host.Platform.Window.Width}x{host.Platform.Window.Height} window, uncapped, {MeasuredFrames} frames each"));
        foreach (var balls in new[] { 100, 500, 1000 })
        {
            using (host.Context.MakeCurrent())
            {
                host.Context.Scenes.LoadSceneImmediate(World.scene_play);
                host.Context.Clock.TargetFrameRate = 10_000;
            }

            RunUntil(host, input, static () => CtrGame.instance is { IsLock: false });
            using (host.Context.MakeCurrent())
            {
                Launch(host, balls);
            }

            RunUntil(host, input, () => Player.instance!.activeBall.Count >= balls);
            var watch = Stopwatch.StartNew();
            for (var i = 0; i < MeasuredFrames; i++)
            {
                host.RunFrame(input);
            }

            watch.Stop();
            var ms = watch.Elapsed.TotalMilliseconds / MeasuredFrames;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{balls,5} balls: {ms,6:F2} ms per frame ({1000 / ms:F0} fps)"));
        }
    }

    private static void Launch(DesktopHost host, int balls)
    {
        EndlessVolley.FillField(5_000);
        EndlessVolley.RemoveBottomLine(host.Context.Scenes);
        EndlessVolley.Fire(balls, 12f);
    }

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
