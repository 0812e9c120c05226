using System.Diagnostics;
using System.Globalization;
using BrickVolley.Game.Play.Autoplay;
using BrickVolley.Game.Play.Record;

namespace BrickVolley.Bench.Records;

/// <summary>
/// Game records over autoplayed games: the size distribution (and of games near 35 turns, the typical length), and
/// how fast <see cref="GameReplayer.Verify(GameRecord)"/> re-plays them on one thread: games per second and the multiple of
/// real time (game seconds re-played per wall second). Wall-clock figures on a loaded machine; compare side by side.
/// </summary>
internal static class RecordQuickReport
{
    public const string Command = "records-quick";

    public static void Run(int games)
    {
        Engine.Diagnostics.Log.ConsoleEnabled = false;
        var culture = CultureInfo.InvariantCulture;
        var half = games / 2;
        var records = AutoPlayReport.Run(half, 7, takeContinue: true, Environment.ProcessorCount)
            .Concat(AutoPlayReport.Run(games - half, 1007, takeContinue: false, Environment.ProcessorCount))
            .Select(g => g.Record).OfType<GameRecord>().ToList();
        var sizes = records.Select(r => GameRecordWriter.Encode(r).Length).Order().ToArray();
        var turns = records.Select(r => r.FinalTurns).Order().ToArray();
        var typical = records.Where(r => r.FinalTurns is >= 30 and <= 40).Select(r => GameRecordWriter.Encode(r).Length).Order().ToArray();
        Console.WriteLine(string.Create(culture, $"{records.Count} autoplayed games (half taking the continue), turns median {Pct(turns, 50)}, p90 {Pct(turns, 90)}, max {turns[^1]}"));
        Console.WriteLine(string.Create(culture, $"record bytes  min {sizes[0]}  median {Pct(sizes, 50)}  p90 {Pct(sizes, 90)}  p99 {Pct(sizes, 99)}  max {sizes[^1]}  ({records.Sum(r => GameRecordWriter.Encode(r).Length) / (double)records.Sum(r => r.FinalTurns):0.0} bytes per turn)"));
        if (typical.Length > 0)
        {
            Console.WriteLine(string.Create(culture, $"games of 30-40 turns ({typical.Length}): bytes min {typical[0]}  median {Pct(typical, 50)}  max {typical[^1]}"));
        }

        // One warm-up verification, then every record once, on this thread.
        GameReplayer.Verify(records[0]);
        var started = Stopwatch.GetTimestamp();
        var matched = 0;
        foreach (var record in records)
        {
            matched += GameReplayer.Verify(record).Verdict == ReplayVerdict.Match ? 1 : 0;
        }

        var seconds = Stopwatch.GetElapsedTime(started).TotalSeconds;
        var gameSeconds = records.Sum(r => (double)r.EndTick) / 60.0;
        Console.WriteLine(string.Create(culture, $"verify  {records.Count} games in {seconds:0.00} s on one thread: {records.Count / seconds:0.0} games/s, {gameSeconds / seconds:0}x real time ({gameSeconds / records.Count:0} game seconds a game), {matched} matched"));
    }

    private static int Pct(int[] sorted, int percent) => sorted[Math.Min(sorted.Length - 1, sorted.Length * percent / 100)];
}
