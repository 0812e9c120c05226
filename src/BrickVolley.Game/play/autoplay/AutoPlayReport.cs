using System.Globalization;
using System.Text;
using BrickVolley.Engine.Hosting;
using BrickVolley.Engine.Timing;
using BrickVolley.Game.Play.Record;
using BrickVolley.Game.Shell;

namespace BrickVolley.Game.Play.Autoplay;

/// <summary>Plays a batch of seeded games headless and summarises turns reached and scores, for balance checks.</summary>
public static class AutoPlayReport
{
    /// <param name="recorded">Given each finished game's record (capped games have none).</param>
    public static IReadOnlyList<AutoPlayGame> Run(int games, int seed, bool takeContinue, TextWriter? progress = null, Action<GameRecord>? recorded = null)
    {
        var results = new List<AutoPlayGame>(games);
        using var host = new HeadlessHost();
        GameScenes.Register(host.Context);
        GameRecordLog.Of(host.Context).Added = recorded;
        var player = new AutoPlayer(host, new AutoPlayOptions(seed, takeContinue));
        for (var i = 0; i < games; i++)
        {
            results.Add(player.PlayGame());
            progress?.Write('.');
        }

        progress?.WriteLine();
        return results;
    }

    /// <summary>Percentiles and a histogram of turns, score figures, stalls and speed.</summary>
    public static string Summarise(IReadOnlyList<AutoPlayGame> games, TimeSpan elapsed)
    {
        ArgumentNullException.ThrowIfNull(games);
        var culture = CultureInfo.InvariantCulture;
        var text = new StringBuilder();
        if (games.Count == 0)
        {
            return "no games played";
        }

        var turns = games.Select(g => g.Turns).Order().ToArray();
        var scores = games.Select(g => g.Score).Order().ToArray();
        var volleys = games.Sum(g => g.Volleys);
        var totalTurns = games.Sum(g => g.Turns);
        text.AppendLine(culture, $"games {games.Count}, volleys {volleys}, stalled volleys {games.Sum(g => g.StalledVolleys)}, capped games {games.Count(g => g.Capped)}, continues taken {games.Count(g => g.Continued)}");
        text.AppendLine(culture, $"turns  min {turns[0]}  p10 {Pct(turns, 10)}  median {Pct(turns, 50)}  p90 {Pct(turns, 90)}  max {turns[^1]}  mean {turns.Average():0.0}");
        text.AppendLine(culture, $"score  min {scores[0]}  p10 {Pct(scores, 10)}  median {Pct(scores, 50)}  p90 {Pct(scores, 90)}  max {scores[^1]}  mean {scores.Average():0}");
        text.AppendLine(culture, $"largest volley {games.Max(g => g.MaxBalls)} balls");
        text.AppendLine("turns reached:");
        foreach (var (low, high) in Buckets(turns[^1]))
        {
            var count = turns.Count(t => t >= low && t <= high);
            text.AppendLine(culture, $"  {low,4}-{high,-4} {count,5}  {new string('#', (int)Math.Ceiling(count * 50.0 / games.Count))}");
        }

        var seconds = Math.Max(elapsed.TotalSeconds, 1e-9);
        var frames = games.Sum(g => (long)g.Frames);
        text.AppendLine(culture, $"speed  {totalTurns / seconds:0.0} turns/s, {frames / seconds:0} frames/s ({frames / 60.0 / seconds:0}x real time), {elapsed.TotalSeconds:0.0} s");
        return text.ToString();
    }

    /// <summary>Runs and prints; the command-line entry for balance checks.</summary>
    public static void Print(int games, int seed, bool takeContinue, TextWriter output, Action<GameRecord>? recorded = null)
    {
        ArgumentNullException.ThrowIfNull(output);
        // The report gives the run's speed in real seconds, the one wall-clock reading it takes.
        var started = WallClock.Provider.GetTimestamp();
        var results = Run(games, seed, takeContinue, output, recorded);
        output.Write(Summarise(results, WallClock.Provider.GetElapsedTime(started)));
    }

    private static int Pct(int[] sorted, int percent) => sorted[Math.Min(sorted.Length - 1, sorted.Length * percent / 100)];

    private static IEnumerable<(int Low, int High)> Buckets(int max)
    {
        var width = max <= 50 ? 5 : max <= 200 ? 10 : 50;
        for (var low = 1; low <= max; low += width)
        {
            yield return (low, low + width - 1);
        }
    }
}
