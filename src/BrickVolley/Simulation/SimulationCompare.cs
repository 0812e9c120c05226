/*
 * Turns two finished runs into rows of differences and prints them. Rows computes a difference and
 * its interval for the shared percentiles and the mean, first for turns and then for score, using
 * Quantile and Mean. Write takes those rows once, saves them as CSV when given a path, then prints
 * either plain lines or a table, so the outputs agree on the numbers and differ only in rounding.
 * Nothing is kept between calls.
 */
using System.Globalization;
using BrickVolley.Game.Play.Autoplay;
using Spectre.Console;

namespace BrickVolley.Simulation;

/// <summary>
/// "--compare A B": two variants over the same seeds, each percentile and the mean side by side with the
/// difference (B − A) and its 95 % confidence interval. A percentile's interval comes from the order statistics
/// of each run (the ranks n·p ± 1.96·√(n·p·(1−p))), the two runs' half-widths combined as independent; the
/// runs share their seeds, so the intervals are if anything wide. A difference whose interval leaves out 0 is
/// marked as one that matters.
/// </summary>
internal static class SimulationCompare
{
    /// <summary>
    /// The two-sided 95 % point of the normal distribution: 2.5 % lies beyond it on either side.
    /// </summary>
    private const double Z95 = 1.959964;

    /// <summary>One row of the comparison.</summary>
    public readonly record struct Difference(string Measure, double A, double B, double Low, double High)
    {
        public double Delta => B - A;

        /// <summary>
        /// Both tests are strict, so an interval that only touches 0 does not count, and two
        /// identical runs never differ. The test uses the unrounded bounds, so a row can be marked
        /// although a bound prints as 0.
        /// </summary>
        public bool Matters => Low > 0 || High < 0;
    }

    public static List<Difference> Rows(AutoPlayStats a, AutoPlayStats b)
    {
        var rows = new List<Difference>();
        foreach (var p in SimulationSummary.Percentiles)
        {
            // Dividing by 100.0 keeps the fraction: 25 becomes 0.25, where integer division would
            // give 0.
            rows.Add(Quantile("turns " + Name(p), p / 100.0, a, b, static (s, r) => s.TurnAtRank(r)));
        }

        rows.Add(Mean("turns mean", a.TotalTurns, a.TurnVariance(), a.Games, b.TotalTurns, b.TurnVariance(), b.Games));
        foreach (var p in SimulationSummary.Percentiles)
        {
            rows.Add(Quantile("score " + Name(p), p / 100.0, a, b, static (s, r) => s.ScoreAtRank(r)));
        }

        rows.Add(Mean("score mean", a.TotalScore, a.ScoreVariance(), a.Games, b.TotalScore, b.ScoreVariance(), b.Games));
        return rows;
    }

    public static void Write(SimulationOutcome a, SimulationOutcome b, IAnsiConsole console, bool interactive, TextWriter plain, string? csvPath)
    {
        var rows = Rows(a.Stats, b.Stats);
        var culture = CultureInfo.InvariantCulture;
        if (csvPath is not null)
        {
            // StreamWriter does not create folders, so the target folder must already exist.
            // SimulateCommand meets this by constructing the reports for the "a" and "b"
            // subfolders first, which creates their parent too.
            using var csv = new StreamWriter(csvPath);
            csv.WriteLine("measure,a,b,difference,ci_low,ci_high,matters");
            foreach (var row in rows)
            {
                csv.WriteLine(string.Create(culture, $"{row.Measure},{row.A:0.###},{row.B:0.###},{row.Delta:0.###},{row.Low:0.###},{row.High:0.###},{(row.Matters ? 1 : 0)}"));
            }
        }

        if (!interactive)
        {
            plain.WriteLine(string.Create(culture, $"compare  A = {a.Variant.Name}, B = {b.Variant.Name}, {a.Stats.Games} games each, same seeds"));
            foreach (var row in rows)
            {
                // The three-part format gives positive numbers a plus sign and prints a value that
                // rounds to zero as a bare 0.
                plain.WriteLine(string.Create(culture, $"  {row.Measure,-13} A {row.A,9:0.#}  B {row.B,9:0.#}  B-A {row.Delta,8:+0.#;-0.#;0}  95% CI [{row.Low:+0.#;-0.#;0}, {row.High:+0.#;-0.#;0}]{(row.Matters ? "  differs" : string.Empty)}"));
            }

            return;
        }

        var table = new Table().Border(TableBorder.Rounded)
            .Title(Markup.Escape("A = " + a.Variant.Name + "   B = " + b.Variant.Name + " · " + SimulationSummary.Count(a.Stats.Games) + " games each, same seeds"));
        table.AddColumn("measure");
        table.AddColumn(new TableColumn("A").RightAligned());
        table.AddColumn(new TableColumn("B").RightAligned());
        table.AddColumn(new TableColumn("B − A").RightAligned());
        table.AddColumn(new TableColumn("95 % interval").RightAligned());
        foreach (var row in rows)
        {
            var delta = row.Delta.ToString("+0.#;-0.#;0", culture);
            table.AddRow(
                row.Measure,
                row.A.ToString("N1", culture),
                row.B.ToString("N1", culture),
                row.Matters ? "[bold yellow]" + delta + "[/]" : delta,
                string.Create(culture, $"[{row.Low:+0.#;-0.#;0}, {row.High:+0.#;-0.#;0}]"));
        }

        console.Write(table);
        console.MarkupLine("[grey]A highlighted difference has an interval that leaves out 0.[/]");
    }

    private static Difference Quantile(string measure, double p, AutoPlayStats a, AutoPlayStats b, Func<AutoPlayStats, long, int> at)
    {
        var (valueA, halfA) = QuantileWithHalfWidth(a, p, at);
        var (valueB, halfB) = QuantileWithHalfWidth(b, p, at);
        // Independent errors add as squares: half-widths of 3 and 4 combine to 5, so a difference
        // of 10 gets the interval 5 to 15.
        var half = Math.Sqrt((halfA * halfA) + (halfB * halfB));
        var delta = valueB - valueA;
        return new Difference(measure, valueA, valueB, delta - half, delta + half);
    }

    private static (double Value, double HalfWidth) QuantileWithHalfWidth(AutoPlayStats stats, double p, Func<AutoPlayStats, long, int> at)
    {
        var n = stats.Games;
        var rank = Math.Min(n - 1, (long)Math.Floor(n * p));
        var spread = Z95 * Math.Sqrt(n * p * (1 - p));
        // With 1000 games and p = 0.5 the rank is 500 and the spread about 30.99, so the values at
        // ranks 469 and 531 bound the interval. Near the ends, or in small runs, these ranks can
        // fall outside 0 to n - 1, so the lookup must accept that. Where many games tie, both
        // bounds can be the same value and the half-width is 0.
        var low = at(stats, (long)Math.Floor(rank - spread));
        var high = at(stats, (long)Math.Ceiling(rank + spread));
        return (at(stats, rank), (high - low) / 2.0);
    }

    private static Difference Mean(string measure, long totalA, double varianceA, long gamesA, long totalB, double varianceB, long gamesB)
    {
        var meanA = totalA / (double)Math.Max(1, gamesA);
        var meanB = totalB / (double)Math.Max(1, gamesB);
        // A mean's squared error is its variance over its games. With variance 400 and 100 games
        // on both sides this is 1.96 · √(4 + 4), about 5.5. Max(1, …) keeps an empty run from
        // dividing by zero.
        var half = Z95 * Math.Sqrt((varianceA / Math.Max(1, gamesA)) + (varianceB / Math.Max(1, gamesB)));
        return new Difference(measure, meanA, meanB, meanB - meanA - half, meanB - meanA + half);
    }

    private static string Name(int p) => p == 50 ? "median" : "p" + p.ToString(CultureInfo.InvariantCulture);
}
