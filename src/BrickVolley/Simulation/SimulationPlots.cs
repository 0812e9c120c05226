/*
 * Draws a run's statistics as charts and saves them in two formats. Write builds a chart with its
 * own method, hands it to Save, and records its name and caption. SimulationIndexPage later uses
 * that list to link the files and shows the figures in list order. The two bar charts and the
 * survival curve use the statistics of the whole run, while the scatter plot uses only the sample
 * of games passed in. The target folder must exist before Write is called.
 */
using BrickVolley.Game.Play.Autoplay;
using ScottPlot;

namespace BrickVolley.Simulation;

/// <summary>The report's four plots, each as PNG and SVG: turns reached, scores, score against turns, survival.</summary>
internal static class SimulationPlots
{
    private const int Width = 900;
    private const int Height = 520;
    /// <summary>
    /// The number of bands the score range is divided into; rounding the band width up can leave
    /// some of the last ones empty.
    /// </summary>
    private const int ScoreBins = 40;

    private static readonly Color Bars = Color.FromHex("#2f8f83");
    private static readonly Color Points = Color.FromHex("#c2513a");
    private static readonly Color Line = Color.FromHex("#3461a8");

    /// <summary>Writes the plots into <paramref name="directory"/> and returns their names without extension, with captions.</summary>
    public static IReadOnlyList<(string Name, string Caption)> Write(
        string directory, AutoPlayStats stats, IReadOnlyList<(int Turns, int Score)> scatter)
    {
        var written = new List<(string, string)>();
        Save(directory, "turns", TurnsPlot(stats));
        written.Add(("turns", "Turn reached: share of games that ended on each turn"));
        Save(directory, "scores", ScoresPlot(stats));
        written.Add(("scores", "Final score: share of games in each score band"));
        Save(directory, "score-vs-turns", ScatterPlot(scatter));
        // The caption takes the real sample size, so a run shorter than the sampling limit is
        // described correctly.
        written.Add(("score-vs-turns", "Score against turns reached (first " + SimulationSummary.Count(scatter.Count) + " games)"));
        Save(directory, "survival", SurvivalPlot(stats));
        written.Add(("survival", "Survival: share of games still going at the start of each turn"));
        return written;
    }

    private static Plot TurnsPlot(AutoPlayStats stats)
    {
        var plot = NewPlot("Turn reached", "turn", "share of games (%)");
        var positions = new List<double>();
        var values = new List<double>();
        // The index is the turn number, so slot 0 is skipped. The value is a percentage: 25 of 200
        // games gives 12.5.
        for (var turn = 1; turn < stats.TurnCounts.Count; turn++)
        {
            positions.Add(turn);
            values.Add(100.0 * stats.TurnCounts[turn] / Math.Max(1, stats.Games));
        }

        AddBars(plot, positions, values, 0.9);
        plot.Axes.Margins(bottom: 0);
        plot.Axes.SetLimitsX(0, stats.TurnCounts.Count + 0.5);
        return plot;
    }

    private static Plot ScoresPlot(AutoPlayStats stats)
    {
        var plot = NewPlot("Final score", "score", "share of games (%)");
        var low = stats.MinScore;
        var high = Math.Max(low + 1, stats.MaxScore);
        // The width is rounded up to a whole number so that bands hold equally many possible
        // scores. Scores from 10 to 250 give 241 / 40 = 6.025, so 7.
        var width = Math.Max(1.0, Math.Ceiling((high - low + 1) / (double)ScoreBins));
        var counts = new double[ScoreBins + 1];
        foreach (var (score, games) in stats.ScoreCounts)
        {
            // The cast drops the fraction: with low 10 and width 7, score 250 gives 240 / 7 = 34.3
            // and lands in band 34. Rounding the width up keeps the highest index below ScoreBins.
            counts[(int)((score - low) / width)] += games;
        }

        var positions = new List<double>();
        var values = new List<double>();
        for (var bin = 0; bin < counts.Length; bin++)
        {
            // Half a band is added because a bar is placed by its centre: band 34 above is centred
            // on 251.5.
            positions.Add(low + ((bin + 0.5) * width));
            values.Add(100.0 * counts[bin] / Math.Max(1, stats.Games));
        }

        AddBars(plot, positions, values, width * 0.9);
        plot.Axes.Margins(bottom: 0);
        return plot;
    }

    private static Plot ScatterPlot(IReadOnlyList<(int Turns, int Score)> games)
    {
        var plot = NewPlot("Score against turns", "turns reached", "score");
        var points = plot.Add.ScatterPoints(games.Select(g => (double)g.Turns).ToArray(), games.Select(g => (double)g.Score).ToArray());
        // Larger samples get smaller, fainter points so that dense areas show as darker instead of
        // one solid patch. Exactly 2000 games still use the larger size.
        points.MarkerSize = games.Count > 2000 ? 3 : 5;
        points.Color = Points.WithAlpha(games.Count > 2000 ? 0.25 : 0.6);
        return plot;
    }

    private static Plot SurvivalPlot(AutoPlayStats stats)
    {
        var plot = NewPlot("Survival", "turn", "share of games still going (%)");
        var alive = stats.Survival();
        // Entry 0 is dropped here and in the shares below, so turn t lines up with entry t.
        // Survival must return at least one entry, because Range throws on a negative count.
        var turns = Enumerable.Range(1, alive.Length - 1).Select(t => (double)t).ToArray();
        var share = alive.Skip(1).Select(a => a * 100.0).ToArray();
        var line = plot.Add.ScatterLine(turns, share);
        line.LineWidth = 2.5f;
        line.Color = Line;
        // Turns are whole numbers, so the curve moves in right-angled steps instead of sloping
        // between them.
        line.ConnectStyle = ConnectStyle.StepHorizontal;
        // The top is a little above 100 so that a line at 100 % stays clear of the frame.
        plot.Axes.SetLimitsY(0, 102);
        return plot;
    }

    /// <summary>
    /// The two lists are parallel and need equal lengths. The width is in axis units, so callers
    /// pass nine tenths of the spacing to leave a gap between bars.
    /// </summary>
    private static void AddBars(Plot plot, List<double> positions, List<double> values, double width)
    {
        var bars = new List<Bar>(positions.Count);
        for (var i = 0; i < positions.Count; i++)
        {
            bars.Add(new Bar { Position = positions[i], Value = values[i], Size = width, FillColor = Bars, LineWidth = 0 });
        }

        plot.Add.Bars(bars);
    }

    private static Plot NewPlot(string title, string x, string y)
    {
        var plot = new Plot();
        plot.Title(title);
        plot.XLabel(x);
        plot.YLabel(y);
        return plot;
    }

    /// <summary>
    /// Both formats are needed: the index page shows the SVG and links to the PNG.
    /// </summary>
    private static void Save(string directory, string name, Plot plot)
    {
        plot.SavePng(Path.Combine(directory, name + ".png"), Width, Height);
        plot.SaveSvg(Path.Combine(directory, name + ".svg"), Width, Height);
    }
}
