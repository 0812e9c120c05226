using BrickVolley.Desktop.Tests.Support;
using BrickVolley.Game.Play.Autoplay;
using BrickVolley.Game.Play.Record;

namespace BrickVolley.Desktop.Tests.Lifetime;

/// <summary>
/// The built executable's --replay on a display of its own: the record plays in the window to its end (sped up
/// with the Right key, as a player would), the verdict is printed and is the exit code, Escape leaves at once,
/// and nothing of the player's is written.
/// </summary>
[Collection(GameProcessCollection.Name)]
public sealed class ReplayCommandTests : IDisposable
{
    // Generous for a loaded machine: a lost key press only leaves the replay at a slower speed.
    private static readonly TimeSpan EndBound = TimeSpan.FromSeconds(120);

    private static readonly Lazy<GameRecord> Short = new(() =>
    {
        // A short whole game (the continue declined): about four seconds of ticks at 8x.
        for (var seed = 1; ; seed++)
        {
            if (AutoPlayReport.Run(1, seed, takeContinue: false) is [{ Record: { EndTick: < 2_000 } record }])
            {
                return record;
            }
        }
    });

    private readonly string folder = Path.Combine(Path.GetTempPath(), "brickvolley-replay-" + Guid.NewGuid().ToString("N"));

    public ReplayCommandTests() => Directory.CreateDirectory(folder);

    public static TheoryData<string, int, string> Cases => new()
    {
        { "as played", 0, "match" },
        { "a higher claimed score", 4, "mismatch" },
    };

    [SkippableTheory]
    [MemberData(nameof(Cases))]
    public void A_replay_played_to_its_end_prints_its_verdict_and_exits_with_its_code(string kind, int code, string verdict)
    {
        RequireLinuxDesktopTools();
        var record = Short.Value;
        var path = Write(kind == "as played" ? record : record with { FinalScore = record.FinalScore + 10 });
        using var x = new PrivateXServer("-noreset");
        using var game = new GameRun(x.Display, null, null, "--replay", path);
        var window = ReplayWindow(x.Display, game);

        // 2x, 4x, 8x.
        Xdo(x.Display, "windowfocus", "--sync", window);
        Xdo(x.Display, "key", "--delay", "150", "Right", "Right", "Right");

        Assert.True(game.WaitForExit(EndBound), "the replay did not end:\n" + game.Printed);
        Assert.True(game.ExitCode == code, $"exit {game.ExitCode}, expected {code}:\n{game.Printed}");
        Assert.Contains($"score {record.FinalScore}, turns {record.FinalTurns}: {verdict}", game.Printed, StringComparison.Ordinal);
        AssertNothingOfThePlayersWritten(game);
    }

    [SkippableFact]
    public void Escape_leaves_the_replay_at_once_without_a_verdict()
    {
        RequireLinuxDesktopTools();
        using var x = new PrivateXServer("-noreset");
        using var game = new GameRun(x.Display, null, null, "--replay", Write(Short.Value));
        var window = ReplayWindow(x.Display, game);

        Xdo(x.Display, "windowfocus", "--sync", window);
        Xdo(x.Display, "key", "Escape");

        // Well before the game's own end at 1x (half a minute).
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(20)), "Escape did not end the replay:\n" + game.Printed);
        Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}:\n{game.Printed}");
        Assert.DoesNotContain("score ", game.Printed, StringComparison.Ordinal);
        AssertNothingOfThePlayersWritten(game);
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private static void RequireLinuxDesktopTools()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the desktop here is X11 on Linux");
        ToolRun.Require("Xvfb", "xdotool");
    }

    /// <summary>The replay's own settings, boards and stored games live in memory: its data folder stays empty.</summary>
    private static void AssertNothingOfThePlayersWritten(GameRun game)
    {
        Assert.False(File.Exists(Path.Combine(game.DataFolder, "settings.json")), "the replay saved settings");
        Assert.False(Directory.Exists(Path.Combine(game.DataFolder, "games")), "the replay stored a game");
    }

    private static string ReplayWindow(string display, GameRun game)
    {
        var (exit, found) = ToolRun.Run("xdotool", new Dictionary<string, string> { ["DISPLAY"] = display }, "search", "--sync", "--name", "^Brick Volley - replay$");
        Assert.True(exit == 0, $"the replay's window never appeared ({found}):\n{game.Printed}");
        return found.Split('\n', StringSplitOptions.RemoveEmptyEntries)[0].Trim();
    }

    private static void Xdo(string display, params string[] arguments)
    {
        var (exitCode, output) = ToolRun.Run("xdotool", new Dictionary<string, string> { ["DISPLAY"] = display }, arguments);
        Assert.True(exitCode == 0, $"xdotool {string.Join(' ', arguments)} failed: {output}");
    }

    private string Write(GameRecord record)
    {
        var path = Path.Combine(folder, "game-" + Guid.NewGuid().ToString("N") + ".bvr");
        File.WriteAllBytes(path, GameRecordWriter.Encode(record));
        return path;
    }
}
