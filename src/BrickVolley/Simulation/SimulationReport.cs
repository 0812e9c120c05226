using System.Globalization;
using System.Text;
using System.Text.Json;
using BrickVolley.Game.Play.Autoplay;
using BrickVolley.Game.Play.Record;

namespace BrickVolley.Simulation;

/// <summary>
/// The files of "--report DIR": every game as a CSV row and a JSON line (the line with the game's record in
/// base64, the row with its size), written as the games arrive (so a run
/// of millions never holds them), then the plots and the index page from the run's statistics. The score
/// against turns plot draws the first <see cref="ScatterGames"/> games.
/// </summary>
internal sealed class SimulationReport : IDisposable
{
    public const string CsvFile = "games.csv";
    public const string JsonLinesFile = "games.jsonl";
    public const int ScatterGames = 20_000;

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);
    private readonly string directory;
    private readonly StreamWriter csv;
    private readonly StreamWriter jsonLines;
    private readonly List<(int Turns, int Score)> scatter = [];

    public SimulationReport(string directory)
    {
        this.directory = directory;
        System.IO.Directory.CreateDirectory(directory);
        csv = new StreamWriter(Path.Combine(directory, CsvFile), false, Utf8, 1 << 16);
        jsonLines = new StreamWriter(Path.Combine(directory, JsonLinesFile), false, Utf8, 1 << 16);
        csv.WriteLine("game,seed,turns,score,volleys,stalled_volleys,largest_volley,continued,capped,frames,record_bytes");
    }

    public string Directory => directory;

    public void Add(long index, int seed, AutoPlayGame game)
    {
        var culture = CultureInfo.InvariantCulture;
        // The game's record (it replays with --verify); a capped game, ended by the bot, has none.
        var record = game.Record is { } finished ? GameRecordWriter.Encode(finished) : null;
        var recordText = record is null ? "null" : "\"" + Convert.ToBase64String(record) + "\"";
        csv.WriteLine(string.Create(culture, $"{index},{seed},{game.Turns},{game.Score},{game.Volleys},{game.StalledVolleys},{game.MaxBalls},{Flag(game.Continued)},{Flag(game.Capped)},{game.Frames},{record?.Length ?? 0}"));
        jsonLines.WriteLine(string.Create(culture, $"{{\"game\":{index},\"seed\":{seed},\"turns\":{game.Turns},\"score\":{game.Score},\"volleys\":{game.Volleys},\"stalledVolleys\":{game.StalledVolleys},\"largestVolley\":{game.MaxBalls},\"continued\":{Json(game.Continued)},\"capped\":{Json(game.Capped)},\"frames\":{game.Frames},\"record\":{recordText}}}"));
        if (scatter.Count < ScatterGames)
        {
            scatter.Add((game.Turns, game.Score));
        }
    }

    /// <summary>Closes the game files and writes the plots, the summary and the index page.</summary>
    public void Finish(SimulationOutcome outcome)
    {
        ArgumentNullException.ThrowIfNull(outcome);
        csv.Flush();
        jsonLines.Flush();
        var plots = SimulationPlots.Write(directory, outcome.Stats, scatter);
        var summary = AutoPlayReport.Summarise(outcome.Stats, outcome.Elapsed) + SimulationSummary.Speed(outcome) + "\n";
        File.WriteAllText(Path.Combine(directory, "summary.txt"), summary, Utf8);
        File.WriteAllText(Path.Combine(directory, "summary.json"), JsonSerializer.Serialize(SummaryRecord(outcome)), Utf8);
        SimulationIndexPage.Write(Path.Combine(directory, "index.html"), outcome, plots);
    }

    public void Dispose()
    {
        csv.Dispose();
        jsonLines.Dispose();
    }

    private static Dictionary<string, object> SummaryRecord(SimulationOutcome outcome)
    {
        var stats = outcome.Stats;
        var record = new Dictionary<string, object>
        {
            ["variant"] = outcome.Variant.Name,
            ["games"] = stats.Games,
            ["volleys"] = stats.Volleys,
            ["stalledVolleys"] = stats.StalledVolleys,
            ["cappedGames"] = stats.CappedGames,
            ["continuesTaken"] = stats.ContinuesTaken,
            ["largestVolley"] = stats.LargestVolley,
            ["gamesPerSecond"] = Math.Round(outcome.GamesPerSecond, 2),
            ["timesRealTime"] = Math.Round(outcome.TimesRealTime, 1),
            ["workers"] = outcome.Jobs,
            ["seconds"] = Math.Round(outcome.Elapsed.TotalSeconds, 3),
        };
        foreach (var p in SimulationSummary.Percentiles)
        {
            record["turnsP" + p.ToString(CultureInfo.InvariantCulture)] = stats.TurnPercentile(p);
            record["scoreP" + p.ToString(CultureInfo.InvariantCulture)] = stats.ScorePercentile(p);
        }

        return record;
    }

    private static string Flag(bool value) => value ? "1" : "0";

    private static string Json(bool value) => value ? "true" : "false";
}
