/*
 * Plays a batch of games and turns the results into a plain text summary. Run keeps each finished
 * game in a list; one Summarise folds such a list into an AutoPlayStats and passes it to the
 * other, which does the formatting, so a caller already holding statistics can skip the list.
 * Buckets sets the rows of the turn histogram.
 */
using System.Globalization;
using System.Text;

namespace BrickVolley.Game.Play.Autoplay;

/// <summary>Plays a batch of seeded games headless and summarises turns reached and scores, for balance checks.</summary>
public static class AutoPlayReport
{
    /// <summary>Plays <paramref name="games"/> games of the run seeded by <paramref name="seed"/> on <paramref name="jobs"/> workers.</summary>
    public static IReadOnlyList<AutoPlayGame> Run(int games, int seed, bool takeContinue, int jobs = 1)
    {
        var results = new List<AutoPlayGame>(games);
        // The list has no lock, so this needs games to be reported one at a time, whatever the
        // number of jobs.
        AutoPlayRun.Run(games, new AutoPlayOptions(seed, takeContinue), jobs, (_, game) => results.Add(game));
        return results;
    }

    /// <summary>Percentiles and a histogram of turns, score figures, stalls and speed.</summary>
    public static string Summarise(IReadOnlyList<AutoPlayGame> games, TimeSpan elapsed)
    {
        ArgumentNullException.ThrowIfNull(games);
        var stats = new AutoPlayStats();
        foreach (var game in games)
        {
            stats.Add(game);
        }

        return Summarise(stats, elapsed);
    }

    /// <summary>The plain summary of a run's statistics; <paramref name="elapsed"/> is the run's real time.</summary>
    public static string Summarise(AutoPlayStats stats, TimeSpan elapsed)
    {
        ArgumentNullException.ThrowIfNull(stats);
        var culture = CultureInfo.InvariantCulture;
        var text = new StringBuilder();
        // The means and bar lengths below divide by the number of games.
        if (stats.Games == 0)
        {
            return "no games played";
        }

        text.AppendLine(culture, $"games {stats.Games}, volleys {stats.Volleys}, stalled volleys {stats.StalledVolleys}, capped games {stats.CappedGames}, continues taken {stats.ContinuesTaken}");
        text.AppendLine(culture, $"turns  min {stats.MinTurn}  p10 {stats.TurnPercentile(10)}  median {stats.TurnPercentile(50)}  p90 {stats.TurnPercentile(90)}  max {stats.MaxTurn}  mean {stats.TotalTurns / (double)stats.Games:0.0}");
        text.AppendLine(culture, $"score  min {stats.MinScore}  p10 {stats.ScorePercentile(10)}  median {stats.ScorePercentile(50)}  p90 {stats.ScorePercentile(90)}  max {stats.MaxScore}  mean {stats.TotalScore / (double)stats.Games:0}");
        text.AppendLine(culture, $"largest volley {stats.LargestVolley} balls");
        text.AppendLine("turns reached:");
        foreach (var (low, high) in Buckets(stats.MaxTurn))
        {
            long count = 0;
            // The last bucket can reach past the highest turn counted: with a maximum of 47 it is
            // 46-50, so the list's end stops the loop too.
            for (var turn = low; turn <= high && turn < stats.TurnCounts.Count; turn++)
            {
                count += stats.TurnCounts[turn];
            }

            // Fifty marks stand for all games. Rounding up keeps rare results visible: 1 game in
            // 1000 gives 0.05, drawn as one mark, while an empty bucket draws none.
            text.AppendLine(culture, $"  {low,4}-{high,-4} {count,5}  {new string('#', (int)Math.Ceiling(count * 50.0 / stats.Games))}");
        }

        // Keeps the rates finite when no time was measured; the printed duration stays as given.
        var seconds = Math.Max(elapsed.TotalSeconds, 1e-9);
        text.AppendLine(culture, $"speed  {stats.TotalTurns / seconds:0.0} turns/s, {stats.Frames / seconds:0} frames/s ({stats.GameSeconds / seconds:0}x real time), {elapsed.TotalSeconds:0.0} s");
        return text.ToString();
    }

    /// <summary>
    /// Widens the buckets as games get longer to keep the table short: a maximum of 50 gives ten
    /// rows of 5, 51 gives six rows of 10, and 201 gives five rows of 50. Both ends are inclusive,
    /// and a maximum below 1 gives no rows.
    /// </summary>
    private static IEnumerable<(int Low, int High)> Buckets(int max)
    {
        var width = max <= 50 ? 5 : max <= 200 ? 10 : 50;
        for (var low = 1; low <= max; low += width)
        {
            yield return (low, low + width - 1);
        }
    }
}
