/*
 * Prints the result of one run and holds the formatting shared with the report, the index page and
 * the comparison. Write chooses between plain text and a table followed by a grid of totals.
 * Percentiles sets which columns appear, while Count and Speed keep numbers and the speed line
 * worded alike wherever they are used.
 */
using System.Globalization;
using BrickVolley.Game.Play.Autoplay;
using Spectre.Console;

namespace BrickVolley.Simulation;

/// <summary>The closing summary of a run: a table on a terminal, the plain text summary otherwise.</summary>
internal static class SimulationSummary
{
    /// <summary>The percentiles every summary, report and comparison shows.</summary>
    public static readonly int[] Percentiles = [10, 25, 50, 75, 90, 99];

    public static void Write(SimulationOutcome outcome, IAnsiConsole console, bool interactive, TextWriter plain)
    {
        var stats = outcome.Stats;
        if (!interactive)
        {
            // These are the same two pieces, in the same order, that SimulationReport.Finish puts
            // in summary.txt, so console and file match.
            plain.Write(AutoPlayReport.Summarise(stats, outcome.Elapsed));
            plain.WriteLine(Speed(outcome));
            return;
        }

        // Titles are parsed as markup, so a square bracket in a variant name has to be escaped.
        var table = new Table().Border(TableBorder.Rounded).Title(Markup.Escape(outcome.Variant.Name + " · " + Count(stats.Games) + " games"));
        table.AddColumn(string.Empty);
        table.AddColumn(new TableColumn("min").RightAligned());
        foreach (var p in Percentiles)
        {
            // SimulationCompare and SimulationIndexPage build this label themselves, so a change
            // here must be repeated there.
            table.AddColumn(new TableColumn(p == 50 ? "median" : "p" + p.ToString(CultureInfo.InvariantCulture)).RightAligned());
        }

        table.AddColumn(new TableColumn("max").RightAligned());
        table.AddColumn(new TableColumn("mean").RightAligned());
        // The spread runs the lazy Row to its end. It yields a name, the minimum, the percentiles,
        // the maximum and the mean, which must match the columns added above, as AddRow rejects a
        // row with more cells than columns.
        table.AddRow([.. Row("turns", stats.MinTurn, Percentiles.Select(p => stats.TurnPercentile(p)), stats.MaxTurn, stats.TotalTurns / (double)Math.Max(1, stats.Games))]);
        table.AddRow([.. Row("score", stats.MinScore, Percentiles.Select(p => stats.ScorePercentile(p)), stats.MaxScore, stats.TotalScore / (double)Math.Max(1, stats.Games))]);
        console.Write(table);

        var facts = new Grid().AddColumn().AddColumn();
        facts.AddRow("volleys", Count(stats.Volleys) + " (" + Count(stats.StalledVolleys) + " stalled and called back)");
        facts.AddRow("largest volley", Count(stats.LargestVolley) + " balls");
        facts.AddRow("continues taken", Count(stats.ContinuesTaken) + ", capped games " + Count(stats.CappedGames));
        facts.AddRow("speed", Markup.Escape(Speed(outcome)));
        console.Write(facts);
    }

    /// <summary>Games per second, the multiple of real time and the workers used, in one line.</summary>
    public static string Speed(SimulationOutcome outcome) => string.Create(
        CultureInfo.InvariantCulture,
        $"run  {outcome.GamesPerSecond:0.0} games/s, {outcome.TimesRealTime:0}x real time, {outcome.Jobs} workers of {Environment.ProcessorCount} cores, {outcome.Elapsed.TotalSeconds:0.0} s");

    /// <summary>
    /// Groups thousands with commas whatever the system's culture: 1234567 becomes 1,234,567.
    /// </summary>
    public static string Count(long value) => value.ToString("N0", CultureInfo.InvariantCulture);

    private static IEnumerable<string> Row(string name, int min, IEnumerable<int> percentiles, int max, double mean)
    {
        // The name is placed inside markup unescaped, so it has to be free of square brackets, as
        // the literals "turns" and "score" are.
        yield return "[bold]" + name + "[/]";
        yield return Count(min);
        foreach (var value in percentiles)
        {
            yield return Count(value);
        }

        yield return Count(max);
        yield return mean.ToString("N1", CultureInfo.InvariantCulture);
    }
}
