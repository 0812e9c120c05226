using System.Diagnostics;
using BrickVolley.Desktop.Tests.Support;
using BrickVolley.TestKit.Storage;

namespace BrickVolley.Desktop.Tests.Lifetime;

/// <summary>
/// The real game with its data folder on a disk that is full from the start, and with its sound server killed
/// mid-play: it must close cleanly, leave no half-written files, and say what it lost.
/// </summary>
[Collection(GameProcessCollection.Name)]
public sealed class DataAndSoundFaultTests
{
    private const int SigTerm = 15;

    // Generous bounds for a shared, loaded machine: these catch hangs, they do not time anything.
    private static readonly TimeSpan ExitBound = TimeSpan.FromSeconds(20);

    [SkippableFact]
    public void A_data_folder_full_from_the_start_closes_with_exit_code_0_and_leaves_no_temporary_files()
    {
        RequireLinuxDesktopTools();
        Skip.If(SmallDisk.Unavailable is not null, SmallDisk.Unavailable);
        using var disk = new SmallDisk();
        disk.Fill();
        using var x = new PrivateXServer("-noreset");
        using var game = new GameRun(x.Display, null, disk.Path, "--scene", "3_Play", "--verbose");

        // The log file cannot grow, so what the game says is read from its console, info lines included.
        WaitForPrinted(game, "Scene loaded: 3_Play");
        WaitForPrinted(game, "Leaderboard:");
        game.Signal(SigTerm);

        Assert.True(game.WaitForExit(ExitBound), "the game did not exit after SIGTERM:\n" + game.Printed);
        Assert.True(game.ExitCode == 0, $"exit code {game.ExitCode}:\n{game.Printed}");
        Assert.Contains("Brick Volley closed", game.Printed, StringComparison.Ordinal);
        var leftovers = Directory.GetFiles(disk.Path, "*.tmp", SearchOption.AllDirectories);
        Assert.True(leftovers.Length == 0, "temporary files left behind: " + string.Join(", ", leftovers));
    }

    [SkippableFact]
    public void A_sound_server_that_dies_mid_play_is_logged_once_when_the_device_stops_taking_sound()
    {
        RequireLinuxDesktopTools();
        using var x = new PrivateXServer("-noreset");
        using var pulse = new PrivatePulseServer();
        using var game = new GameRun(x.Display, pulse.Environment, null, "--scene", "3_Play");
        game.WaitForLog("Audio device opened");
        game.WaitForLog("Scene loaded: 3_Play");
        Assert.DoesNotContain("stopped taking sound", game.LogText, StringComparison.Ordinal);

        pulse.Kill();
        game.WaitForLog("Audio device stopped taking sound");

        // Long enough for a second report, were the watch to repeat it.
        Thread.Sleep(TimeSpan.FromSeconds(4));
        game.Signal(SigTerm);
        Assert.True(game.WaitForExit(ExitBound), "the game did not exit after SIGTERM:\n" + game.LogText);
        Assert.Equal(0, game.ExitCode);
        var log = game.LogText;
        Assert.Equal(1, Count(log, "Audio device stopped taking sound"));

        // Known to be gone, the device is not waited for at the close.
        Assert.DoesNotContain("did not close within", log, StringComparison.Ordinal);
        Assert.Contains("Brick Volley closed", log, StringComparison.Ordinal);
    }

    private static int Count(string text, string part)
    {
        var count = 0;
        for (var at = text.IndexOf(part, StringComparison.Ordinal); at >= 0; at = text.IndexOf(part, at + part.Length, StringComparison.Ordinal))
        {
            count++;
        }

        return count;
    }

    private static void WaitForPrinted(GameRun game, string text)
    {
        var waited = Stopwatch.StartNew();
        while (!game.Printed.Contains(text, StringComparison.Ordinal))
        {
            Assert.False(game.HasExited, $"the game exited ({(game.HasExited ? game.ExitCode : 0)}) before printing \"{text}\":\n{game.Printed}");
            Assert.True(waited.Elapsed < TimeSpan.FromMinutes(1), $"the game did not print \"{text}\" within a minute:\n{game.Printed}");
            Thread.Sleep(50);
        }
    }

    private static void RequireLinuxDesktopTools()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the desktop here is X11 on Linux");
        ToolRun.Require("Xvfb", "xdotool");
    }
}
