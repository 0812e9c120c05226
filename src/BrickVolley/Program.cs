using System.Globalization;
using BrickVolley.Engine;
using BrickVolley.Engine.Diagnostics;
using BrickVolley.Engine.Hosting;
using BrickVolley.Engine.Raylib;
using BrickVolley.Engine.Raylib.Hosting;
using BrickVolley.Engine.Storage;
using BrickVolley.Game.Play.Record;
using BrickVolley.Game.Ranking;
using BrickVolley.Game.Services;
using BrickVolley.Game.Shell;
using BrickVolley.Game.Storage;
using BrickVolley.Simulation;

namespace BrickVolley;

/// <summary>
/// Opens the game in a desktop window, starting on the splash screen. Options: --frames N (quit after N frames),
/// --screenshot PATH (at quit), --scene NAME (start in another registered scene, for checks), --verbose (the console
/// shows every log line, not only warnings and errors; the log file always has them all). Exit codes: 0 after a
/// normal close, 1 when no window can be opened or the display is lost, 2 after an error that escaped the engine,
/// 3 when the game is already running on the same data folder, 66 when its assets folder is missing (one line says
/// where it looked). --verify FILE and --replay FILE play a game record (see <see cref="RecordCommands"/>).
/// </summary>
public static class Program
{
    public const int ExitAlreadyRunning = 3;

    /// <summary>The assets folder (pictures, sounds, fonts) is not where the game looks for it.</summary>
    public const int ExitNoAssets = 66;

    /// <summary>A file every complete assets folder has: without it the window would show stand-ins only.</summary>
    private const string AssetsProbe = "fonts/DejaVuSans-Bold.ttf";

    public static int Main(string[] args)
    {
        // Before anything reads a data path: the folders, log and lock files are named after the game.
        AppIdentity.Use(GameIdentity.App);
        if (SimulateCommand.TryRun(args, out var simulated))
        {
            return simulated;
        }

        // A player's terminal shows what went wrong, not the running commentary the log file keeps.
        Log.ConsoleLevel = args.Contains("--verbose", StringComparer.Ordinal) ? LogLevel.Info : LogLevel.Warning;

        if (RecordCommands.TryRun(args, out var replayed))
        {
            return replayed;
        }

        if (MissingAssets() is { } missing)
        {
            Console.Error.WriteLine(missing);
            return ExitNoAssets;
        }

        // Before the log is opened: a second start must not set the running game's log aside.
        var dataFolder = UserDataPaths.DataDirectory;
        using var folderLock = DataFolderLock.TryAcquire(dataFolder, out var heldByAnother, out var holder, out var lockProblem);
        if (heldByAnother)
        {
            Log.AppendToFile(UserDataPaths.LogFile);
            var who = holder > 0 ? " (process " + holder.ToString(CultureInfo.InvariantCulture) + ")" : string.Empty;
            Log.Error("Brick Volley is already running" + who + " with the data folder " + dataFolder
                + "; this start exits without touching its records");
            Log.CloseFile();

            // Started from the menu, the console is nowhere to be seen: the player is told in a window.
            NoticeWindow.Show(
                GameIdentity.App.Title,
                "Brick Volley is already running.",
                "Its window is open; this second copy closes.",
                ReadInt(args, "--frames") ?? int.MaxValue,
                ReadText(args, "--screenshot"));
            return ExitAlreadyRunning;
        }

        Log.OpenFile(UserDataPaths.LogFile);
        Log.Info("Brick Volley starting");
        if (folderLock?.Replaced is { } replacedLock)
        {
            Log.Warning(replacedLock);
        }

        // The settings and configuration files are read (System.Text.Json's first use costs tens of
        // milliseconds) while this thread opens the window; nothing reads them before the scenes exist.
        // The online boards are chosen from the configuration once the first frame is up (see below); they
        // publish their addresses where the host's run will read them.
        var addresses = new OnlineAddresses.Published();
        var stored = Task.Run(static () =>
        {
            var settings = SettingsStore.Load(UserDataPaths.SettingsFile);
            var config = GameConfig.Read(GameConfig.DefaultFilePath, out _);
            return new StoredState(settings, config);
        });
        OnlineBoards? boards = null;
        var maxFrames = ReadInt(args, "--frames") ?? int.MaxValue;
        var screenshot = ReadText(args, "--screenshot");
        var firstScene = ReadText(args, "--scene") ?? World.scene_splash;
        using var analytics = new JsonLinesAnalyticsSink();
        EngineContext? running = null;
        if (folderLock is null)
        {
            Log.Warning("The data folder " + dataFolder + " could not be locked (" + lockProblem + "); a second game on it would not be noticed");
        }

        // If the display fails under the game (see FatalExit), what the player earned is saved before the process ends.
        FatalExit.SetLastWords(() =>
        {
            SaveRecords(analytics, stored, running);
            Log.Info("Brick Volley closed after a display failure");
            Log.CloseFile();
        });
        try
        {
            var window = new WindowOptions
            {
                Title = GameIdentity.App.Title,
                Icon = GameIdentity.Icon(),
                PlacementFile = Path.Combine(UserDataPaths.DataDirectory, "window.json"),
            };
            using var host = new DesktopHost(new PlatformOptions { Window = window, AtlasInBackground = true });

            // The game advances in ticks of 1/60 s whatever the display's rate, so every game is the same at 30 or 144 Hz.
            host.Ticks = new TickPacer();
            var run = stored.GetAwaiter().GetResult();

            // The host's run owns what this game keeps and reports: its settings, configuration, boards and analytics.
            host.Context.Settings = run.Settings;
            host.Context.Services.Set(run.Config);
            host.Context.Services.Set(addresses);
            host.Context.Services.Set<IAnalyticsSink>(analytics);
            GameRecordLog.Of(host.Context).Store = GameRecordStore.InDataFolder(UserDataPaths.DataDirectory);
            running = host.Context;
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

            // The online boards start once the first frame is up: the embedded server's start (about 25 MiB and
            // a busy core for a while) would otherwise share the start-up with the window, and nothing asks for
            // the boards before the home screen, a splash's length later.
            host.Run(Math.Min(1, maxFrames));
            if (maxFrames > 1)
            {
                boards = OnlineBoards.Start(UserDataPaths.DataDirectory, run.Config, addresses);
                host.Run(maxFrames - 1);
            }

            if (screenshot is not null && !host.Screenshot(screenshot))
            {
                Log.Warning("Screenshot could not be written: " + screenshot);
            }

            // Saved before the window and the sound device close (at the end of this block): closing a device
            // whose sound server died can take long, and nothing may be lost if it never ends.
            SaveRecords(analytics, stored, running);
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
            running?.Services.Set<IAnalyticsSink>(null);
            analytics.Flush();

            // Saved only once loaded, or defaults could be written over the player's file.
            ((IAsyncResult)stored).AsyncWaitHandle.WaitOne(TimeSpan.FromSeconds(10));
            if (stored.IsCompletedSuccessfully)
            {
                stored.GetAwaiter().GetResult().Settings.Save();
            }

            boards?.DisposeAsync().AsTask().GetAwaiter().GetResult();

            Log.Info("Brick Volley closed");
            Log.CloseFile();
        }
    }

    /// <summary>
    /// Stops analytics, writing what waits, and saves the settings once they are loaded; the normal close does the
    /// same again, harmlessly. Reaches the run's services directly: no engine need be current where it runs.
    /// </summary>
    private static void SaveRecords(JsonLinesAnalyticsSink analytics, Task<StoredState> stored, EngineContext? running)
    {
        FatalExit.SetLastWords(null);
        running?.Services.Set<IAnalyticsSink>(null);
        analytics.Flush();
        if (stored.IsCompletedSuccessfully)
        {
            stored.GetAwaiter().GetResult().Settings.Save();
        }
    }

    /// <summary>What start-up reads on a worker: the settings and the configuration.</summary>
    private sealed record StoredState(SettingsStore Settings, GameConfigValues Config);

    /// <summary>Null when the assets folder is found; otherwise the one line that says where it was looked for.</summary>
    internal static string? MissingAssets() => Engine.Content.AssetLocator.Default.Missing(AssetsProbe);

    private static string? ReadText(string[] args, string name)
    {
        var index = Array.IndexOf(args, name);
        return index >= 0 && index + 1 < args.Length ? args[index + 1] : null;
    }

    private static int? ReadInt(string[] args, string name) =>
        int.TryParse(ReadText(args, name), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var value) ? value : null;
}
