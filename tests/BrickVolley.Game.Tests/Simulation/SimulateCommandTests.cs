/*
 * Runs the simulate command as a separate process and judges it by exit code, printed lines and
 * report files. The tests cover equal results for any split of the work, the contents of the
 * report, the comparison of two variants and the refusal of bad options. Small parsers at the end
 * pick out the parts of the output that can be compared.
 */
using System.Text.Json;
using System.Xml.Linq;
using BrickVolley.Game.Play.Record;

namespace BrickVolley.Game.Tests.Simulation;

/// <summary>
/// The balance tool end to end: the built executable's "--simulate" with its workers, report and comparison,
/// as a designer runs it (output to a pipe, so the plain lines are what it prints).
/// </summary>
public sealed class SimulateCommandTests : IDisposable
{
    private const int Games = 24;
    /// <summary>
    /// The random part of the name keeps tests from sharing a folder.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "brickvolley-report-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Tests that write no report never create the folder, and deleting a missing one would
        // throw.
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void One_and_eight_workers_give_the_same_games_and_summary()
    {
        var one = Path.Combine(folder, "one");
        var eight = Path.Combine(folder, "eight");
        var runOne = SimulateRun.Run("--games", Games.ToString(), "--seed", "5", "--jobs", "1", "--report", one);
        var runEight = SimulateRun.Run("--games", Games.ToString(), "--seed", "5", "--jobs", "8", "--report", eight);
        Assert.Equal(0, runOne.ExitCode);
        Assert.Equal(0, runEight.ExitCode);

        // The files are compared as whole texts, so the order of the games must not depend on
        // which worker finishes first.
        Assert.Equal(File.ReadAllText(Path.Combine(one, "games.csv")), File.ReadAllText(Path.Combine(eight, "games.csv")));
        Assert.Equal(File.ReadAllText(Path.Combine(one, "games.jsonl")), File.ReadAllText(Path.Combine(eight, "games.jsonl")));
        Assert.Equal(SummaryWithoutSpeed(runOne.Output), SummaryWithoutSpeed(runEight.Output));
        Assert.Contains("8 workers", runEight.Output, StringComparison.Ordinal);
    }

    [Fact]
    public void The_report_holds_a_row_per_game_valid_plots_and_an_index_page()
    {
        var run = SimulateRun.Run("--games", Games.ToString(), "--seed", "9", "--jobs", "2", "--report", folder);
        Assert.Equal(0, run.ExitCode);

        var csv = File.ReadAllLines(Path.Combine(folder, "games.csv"));
        Assert.Equal("game,seed,turns,score,volleys,stalled_volleys,largest_volley,continued,capped,frames,record_bytes", csv[0]);
        Assert.Equal(Games, csv.Length - 1);
        Assert.All(csv.Skip(1).Select((line, i) => (line.Split(','), i)), row =>
        {
            Assert.Equal(11, row.Item1.Length);
            // Games are numbered from 0, in the order of the rows.
            Assert.Equal(row.i.ToString(), row.Item1[0]);
            Assert.True(int.Parse(row.Item1[2]) >= 1);
        });

        var lines = File.ReadAllLines(Path.Combine(folder, "games.jsonl"));
        Assert.Equal(Games, lines.Length);
        for (var i = 0; i < lines.Length; i++)
        {
            using var game = JsonDocument.Parse(lines[i]);
            Assert.Equal(i, game.RootElement.GetProperty("game").GetInt32());
            // Row 0 of the CSV is the header, so game i stands in row i + 1. Column 3 is the
            // score, which must agree in both files.
            Assert.Equal(csv[i + 1].Split(',')[3], game.RootElement.GetProperty("score").GetInt32().ToString());
            // Each game's record reads back and claims the game's own score and turns.
            var record = GameRecordReader.Decode(Convert.FromBase64String(game.RootElement.GetProperty("record").GetString()!), out _, out var problem);
            Assert.True(record is not null, problem);
            Assert.Equal(game.RootElement.GetProperty("score").GetInt32(), record.FinalScore);
            Assert.Equal(game.RootElement.GetProperty("turns").GetInt32(), record.FinalTurns);
        }

        var index = File.ReadAllText(Path.Combine(folder, "index.html"));
        foreach (var plot in new[] { "turns", "scores", "score-vs-turns", "survival" })
        {
            var png = File.ReadAllBytes(Path.Combine(folder, plot + ".png"));
            // The eight bytes that open every PNG file.
            Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
            // After the signature come four bytes of chunk length and four of chunk type, so the
            // width starts at byte 16 and the height at byte 20.
            Assert.Equal(900, ReadBigEndian(png, 16));
            Assert.Equal(520, ReadBigEndian(png, 20));
            Assert.Equal("svg", XDocument.Load(Path.Combine(folder, plot + ".svg")).Root!.Name.LocalName);
            Assert.Contains("src=\"" + plot + ".svg\"", index, StringComparison.Ordinal);
        }

        // The page must not refer to anything by a web address, so it can be read offline.
        Assert.DoesNotContain("http", index, StringComparison.Ordinal);
        using var summary = JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, "summary.json")));
        Assert.Equal(Games, summary.RootElement.GetProperty("games").GetInt32());
    }

    [Fact]
    public void A_variant_compared_with_itself_shows_no_difference_and_another_shows_one()
    {
        var same = SimulateRun.Run("--games", Games.ToString(), "--seed", "3", "--jobs", "2", "--compare", "base", "base");
        Assert.Equal(0, same.ExitCode);
        var rows = CompareRows(same.Output);
        Assert.Equal(14, rows.Length);
        // Both sides play the same variant from the same seed, so every difference must be exactly
        // 0, not merely small.
        Assert.All(rows, row => Assert.Contains("B-A        0  95% CI [", row, StringComparison.Ordinal));
        Assert.DoesNotContain(rows, row => row.EndsWith("differs", StringComparison.Ordinal));

        // Ending every game at turn 10 must show in the turn percentiles.
        var capped = SimulateRun.Run("--games", Games.ToString(), "--seed", "3", "--jobs", "2", "--compare", "base", "maxturns=10");
        Assert.Equal(0, capped.ExitCode);
        Assert.Contains(CompareRows(capped.Output), row => row.StartsWith("  turns median", StringComparison.Ordinal) && row.EndsWith("differs", StringComparison.Ordinal));
    }

    /// <summary>
    /// In turn: no games at all, a negative worker count, a comparison with one side missing, and a
    /// variant setting that is not accepted.
    /// </summary>
    [Theory]
    [InlineData("--games", "0")]
    [InlineData("--jobs", "-2")]
    [InlineData("--compare", "base")]
    [InlineData("--compare", "base", "gravity=2")]
    public void Options_it_cannot_use_end_with_the_usage_code(params string[] arguments)
    {
        var run = SimulateRun.Run(arguments);
        Assert.Equal(64, run.ExitCode);
        Assert.NotEmpty(run.Errors.Trim());
    }

    /// <summary>
    /// The two runs differ in worker count, speed and report folder, so lines with these openings
    /// are dropped before the rest must match.
    /// </summary>
    private static string[] SummaryWithoutSpeed(string output) =>
        [.. output.Split('\n').Where(line => line.Length > 0 && !line.StartsWith("speed", StringComparison.Ordinal)
            && !line.StartsWith("run ", StringComparison.Ordinal) && !line.StartsWith("Autoplaying", StringComparison.Ordinal)
            && !line.StartsWith("  base:", StringComparison.Ordinal) && !line.StartsWith("report:", StringComparison.Ordinal))];

    /// <summary>
    /// Takes the indented lines right after the one that starts with "compare" and stops at the
    /// first line without an indent. If there is no such heading the result is empty, which the
    /// callers' checks reject.
    /// </summary>
    private static string[] CompareRows(string output) =>
        [.. output.Split('\n').SkipWhile(line => !line.StartsWith("compare", StringComparison.Ordinal)).Skip(1).TakeWhile(line => line.StartsWith("  ", StringComparison.Ordinal))];

    /// <summary>
    /// Puts the first byte highest: 00 00 03 84 gives 3 * 256 + 132 = 900.
    /// </summary>
    private static int ReadBigEndian(byte[] bytes, int at) => (bytes[at] << 24) | (bytes[at + 1] << 16) | (bytes[at + 2] << 8) | bytes[at + 3];
}
