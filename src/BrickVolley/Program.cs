using BrickVolley.Engine.Diagnostics;
using BrickVolley.Engine.Raylib;
using BrickVolley.Engine.Storage;
using BrickVolley.Game.Ranking;
using BrickVolley.Game.Services;
using BrickVolley.Game.Shell;
using BrickVolley.Game.Storage;

namespace BrickVolley;

/// <summary>
/// Opens the game in a desktop window, starting on the splash screen. Options: --frames N (quit after N frames),
/// --screenshot PATH (at quit), --scene NAME (start in another registered scene, for checks).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (SimulateCommand.TryRun(args, out var simulated))
        {
            return simulated;
        }

        Log.OpenFile(UserDataPaths.LogFile);
        Log.Info("Brick Volley starting");
        Settings.UseFile();
        var maxFrames = ReadInt(args, "--frames") ?? int.MaxValue;
        var screenshot = ReadText(args, "--screenshot");
        var firstScene = ReadText(args, "--scene") ?? World.scene_splash;
        GameConfig.Load();
        var boards = OnlineBoards.Start(UserDataPaths.DataDirectory);
        using var analytics = new JsonLinesAnalyticsSink();
        Analytics.Sink = analytics;
        try
        {
            using var host = new DesktopHost();
            GameScenes.Register(host.Context);
            using (host.Context.MakeCurrent())
            {
                if (!host.Context.Scenes.HasScene(firstScene))
                {
                    Log.Warning("No scene named " + firstScene + "; starting on " + World.scene_splash);
                    firstScene = World.scene_splash;
                }

                host.Context.Scenes.LoadSceneImmediate(firstScene);
            }

            host.Run(maxFrames);
            if (screenshot is not null && !host.Screenshot(screenshot))
            {
                Log.Warning("Screenshot could not be written: " + screenshot);
            }

            return 0;
        }
        catch (DesktopUnavailableException ex)
        {
            Log.Error("The game window could not be opened: " + ex.Message);
            return 1;
        }
        catch (Exception ex)
        {
            // Faults inside the frame are logged where they happen; this is what escaped the engine itself.
            Log.Error("The game stopped after an error: " + ex);
            return 2;
        }
        finally
        {
            Analytics.Sink = null;
            analytics.Flush();
            Settings.Save();
            boards.DisposeAsync().AsTask().GetAwaiter().GetResult();
            Log.Info("Brick Volley closed");
            Log.CloseFile();
        }
    }

    private static string? ReadText(string[] args, string name)
    {
        var index = Array.IndexOf(args, name);
        return index >= 0 && index + 1 < args.Length ? args[index + 1] : null;
    }

    private static int? ReadInt(string[] args, string name) =>
        int.TryParse(ReadText(args, name), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var value) ? value : null;
}
