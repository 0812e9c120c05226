/*
 * Autoplays games from 24 seeds, serves the shortest from a real leaderboard server and lets the
 * built game download and replay it on a private X server. The test then finds the window by its
 * title, speeds the replay up with key presses and waits for the process to end by itself. The
 * printed verdict must carry the score and turns of the record that was served.
 */
using BrickVolley.Desktop.Tests.Support;
using BrickVolley.Game.Play.Autoplay;

namespace BrickVolley.Desktop.Tests.Lifetime;

/// <summary>--replay of a record's address in the real window: fetched from the real server, played to its end.</summary>
[Collection(GameProcessCollection.Name)]
public sealed class RecordReplayWindowTests
{
    [SkippableFact]
    public async Task A_served_record_replays_in_the_window_to_the_result_it_claims()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the desktop here is X11 on Linux");
        ToolRun.Require("Xvfb", "xdotool");

        // The shortest of a few autoplayed games, so the replay at 8x is over in seconds.
        var record = Enumerable.Range(1, 24).Select(seed => AutoPlayReport.Run(1, seed, takeContinue: false).Single().Record!)
            .MinBy(game => game.EndTick)!;
        await using var served = await ServedRecord.StartAsync(record);
        using var x = new PrivateXServer();
        using var game = new GameRun(x.Display, null, null, "--replay", served.PageAddress);
        var display = new Dictionary<string, string> { ["DISPLAY"] = x.Display };
        var (found, window) = ToolRun.Run("xdotool", display, "search", "--sync", "--name", "^Brick Volley - replay$");
        Assert.True(found == 0, "no replay window: " + window + game.Printed);
        // Three presses step the speed through 2x and 4x to 8x. Their results are not checked,
        // since a lost press only makes the replay slower and the three-minute bound below leaves
        // room for that.
        foreach (var _ in Enumerable.Range(0, 3))
        {
            ToolRun.Run("xdotool", display, "key", "--window", window.Split('\n')[0].Trim(), "Right");
        }

        Assert.True(game.WaitForExit(TimeSpan.FromMinutes(3)), "the replay did not end:\n" + game.Printed);
        Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}:\n{game.Printed}");
        Assert.Contains($"score {record.FinalScore}, turns {record.FinalTurns}: match", game.Printed, StringComparison.Ordinal);
        Assert.False(Directory.Exists(Path.Combine(game.DataFolder, "games")));
    }
}
