using System.Text.Json;
using BrickVolley.Desktop.Tests.Support;

namespace BrickVolley.Desktop.Tests.Lifetime;

/// <summary>The process tests run one at a time; each brings its own X server and sound server.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameProcessCollection
{
    public const string Name = "game process";
}

/// <summary>
/// The real game executable started and ended the ways a desktop player's game starts and ends: on a fresh X
/// server, on a display it cannot use, twice on one data folder, with its sound server dying, with its window
/// killed. Each start has a display and sound server of its own, so killing them touches nothing else.
/// </summary>
[Collection(GameProcessCollection.Name)]
public sealed class GameLifetimeTests
{
    private const int SigTerm = 15;

    // Generous bounds for a shared, loaded machine: these catch hangs, they do not time anything.
    private static readonly TimeSpan ExitBound = TimeSpan.FromSeconds(20);

    [SkippableTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void Closing_during_a_volley_ends_cleanly_and_saves_everything_whether_or_not_the_sound_server_died(bool killSoundServer)
    {
        RequireLinuxDesktopTools();
        using var x = new PrivateXServer("-noreset");
        using var pulse = new PrivatePulseServer();
        using var game = new GameRun(x.Display, pulse.Environment, null, "--scene", "3_Play");
        game.WaitForLog("Audio device opened");
        game.WaitForLog("Scene loaded: 3_Play");
        FireVolleys(x.Display);

        if (killSoundServer)
        {
            pulse.Kill();
        }

        game.Signal(SigTerm);

        Assert.True(game.WaitForExit(ExitBound), "the game did not exit after SIGTERM:\n" + game.LogText);
        Assert.Equal(0, game.ExitCode);
        Assert.Contains("Brick Volley closed", game.LogText, StringComparison.Ordinal);
        Assert.Contains("\"Key_Play_LaunchBall\"", game.AnalyticsText, StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(game.DataFolder, "settings.json")), "the settings were not saved");
    }

    [SkippableFact]
    public void The_game_starts_on_a_fresh_X_server_that_resets_when_its_last_client_leaves()
    {
        RequireLinuxDesktopTools();

        // -terminate makes the server quit at its first reset instead of coming back: a start that lets the
        // server reset under it can then never open its window, every time rather than now and then.
        using var x = new PrivateXServer("-terminate");
        using var game = new GameRun(x.Display, null, null, "--frames", "30");

        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(60)), "the game did not finish its 30 frames:\n" + game.Printed);
        Assert.True(game.ExitCode == 0, $"exit code {game.ExitCode}:\n{game.Printed}");
        Assert.Contains("GL renderer", game.LogText, StringComparison.Ordinal);
    }

    [SkippableTheory]
    [InlineData("an X server without GL")]
    [InlineData("no X server")]
    public void A_display_the_window_cannot_use_gives_the_clear_error_and_exit_code_1(string display)
    {
        RequireLinuxDesktopTools();
        using var x = new PrivateXServer("-noreset", "-extension", "GLX");
        var name = display == "no X server" ? ":" + (9000 + System.Security.Cryptography.RandomNumberGenerator.GetInt32(900)).ToString(System.Globalization.CultureInfo.InvariantCulture) : x.Display;
        using var game = new GameRun(name, null, null, "--frames", "30");

        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(60)), "the game did not end:\n" + game.Printed);
        Assert.True(game.ExitCode == 1, $"exit code {game.ExitCode} (139 is a crash):\n{game.Printed}");
        Assert.Contains("The game window could not be opened", game.StandardError, StringComparison.Ordinal);
        Assert.Contains("The game window could not be opened", game.LogText, StringComparison.Ordinal);
        Assert.Contains("Brick Volley closed", game.LogText, StringComparison.Ordinal);
    }

    [SkippableFact]
    public void A_second_start_on_the_same_data_folder_says_the_game_is_running_and_leaves_the_records_alone()
    {
        RequireLinuxDesktopTools();
        using var x = new PrivateXServer("-noreset");
        using var first = new GameRun(x.Display, null, null);
        var settings = Path.Combine(first.DataFolder, "settings.json");
        first.WaitForLog("Scene loaded: 1_Splash");
        first.Signal(SigTerm);
        Assert.True(first.WaitForExit(ExitBound));

        // A best of 1000 on disk, and a game running on it (its log is fresh, so waiting on it waits for this run).
        File.WriteAllText(settings, """{"version":1,"ints":{"BestScore":1000}}""");
        Directory.Delete(Path.Combine(first.DataFolder, "logs"), recursive: true);
        using var running = new GameRun(x.Display, null, first.DataFolder);
        running.WaitForLog("Scene loaded: 1_Splash");

        // The player is told in a window of its own (closed here after 30 frames), not only on the console.
        var notice = Path.Combine(first.DataFolder, "notice.png");
        using (var second = new GameRun(x.Display, null, first.DataFolder, "--frames", "30", "--screenshot", notice))
        {
            Assert.True(second.WaitForExit(TimeSpan.FromSeconds(60)), "the second start did not end:\n" + second.Printed);
            Assert.True(second.ExitCode == 3, $"exit code {second.ExitCode}:\n{second.Printed}");
            Assert.Contains("Brick Volley is already running (process " + running.Id + ")", second.StandardError, StringComparison.Ordinal);
        }

        Assert.True(File.Exists(notice) && new FileInfo(notice).Length > 2_000, "the second start showed no notice");

        Assert.Contains("Brick Volley is already running", running.LogText, StringComparison.Ordinal);
        Assert.False(running.HasExited, "the second start disturbed the running game");
        running.Signal(SigTerm);
        Assert.True(running.WaitForExit(ExitBound));
        Assert.Equal(0, running.ExitCode);
        Assert.Equal(1000, BestScore(settings));

        // Once the first has closed, the folder is free again.
        using var later = new GameRun(x.Display, null, first.DataFolder, "--frames", "30");
        Assert.True(later.WaitForExit(TimeSpan.FromSeconds(60)));
        Assert.True(later.ExitCode == 0, $"exit code {later.ExitCode}:\n{later.Printed}");
    }

    [SkippableFact]
    public void Losing_the_X_connection_logs_a_clear_line_and_saves_the_records_and_queued_analytics()
    {
        RequireLinuxDesktopTools();
        using var x = new PrivateXServer("-noreset");
        using var game = new GameRun(x.Display, null, null, "--scene", "3_Play");
        game.WaitForLog("Scene loaded: 3_Play");
        var window = FireVolleys(x.Display);

        // Kills the game's X connection, as xkill does.
        Xdo(x.Display, "windowkill", window);

        Assert.True(game.WaitForExit(ExitBound), "the game did not end after losing its X connection:\n" + game.LogText);
        Assert.Equal(1, game.ExitCode);
        Assert.Contains("The connection to the X display " + x.Display + " was lost", game.LogText, StringComparison.Ordinal);
        Assert.Contains("Brick Volley closed", game.LogText, StringComparison.Ordinal);
        Assert.Contains("\"Key_Play_LaunchBall\"", game.AnalyticsText, StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(game.DataFolder, "settings.json")), "the settings were not saved");
    }

    private static void RequireLinuxDesktopTools()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the desktop here is X11 on Linux");
        ToolRun.Require("Xvfb", "xdotool");
    }

    /// <summary>
    /// Drags up from the middle of the window a few times, half a second apart: the first drag after the field
    /// unlocks fires a volley and the others land while it flies (ignored), so a slow start still gets its volley.
    /// </summary>
    private static string FireVolleys(string display)
    {
        var window = Xdo(display, "search", "--sync", "--name", "^Brick Volley$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
        for (var i = 0; i < 5; i++)
        {
            Xdo(display, "mousemove", "--window", window, "270", "500", "mousedown", "1", "mousemove", "--window", window, "200", "400", "sleep", "0.2", "mouseup", "1", "sleep", "0.5");
        }

        return window;
    }

    private static string Xdo(string display, params string[] arguments)
    {
        var (exitCode, output) = ToolRun.Run("xdotool", new Dictionary<string, string> { ["DISPLAY"] = display }, arguments);
        Assert.True(exitCode == 0, $"xdotool {string.Join(' ', arguments)} failed: {output}");
        return output;
    }

    private static int BestScore(string settings)
    {
        using var document = JsonDocument.Parse(File.ReadAllText(settings));
        return document.RootElement.GetProperty("ints").GetProperty("BestScore").GetInt32();
    }
}
