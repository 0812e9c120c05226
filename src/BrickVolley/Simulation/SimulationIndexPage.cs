/*
 * Builds the whole report page in memory and writes it in one go, so an error while building
 * leaves no half-written page. Write appends the head, a percentile table through Row, a table of
 * totals through Fact, then a figure for each plot it is given. Links are bare file names, so the
 * page has to sit in the same folder as the plots and game files. Numbers use the invariant
 * culture and look the same on any machine.
 */
using System.Globalization;
using System.Net;
using System.Text;

namespace BrickVolley.Simulation;

/// <summary>The report's index.html: the summary and the plots, with its style inline and no external assets.</summary>
internal static class SimulationIndexPage
{
    public static void Write(string path, SimulationOutcome outcome, IReadOnlyList<(string Name, string Caption)> plots)
    {
        var stats = outcome.Stats;
        var html = new StringBuilder();
        // This raw string is not interpolated, so the CSS braces need no doubling. It ends without
        // a line break, and the next paragraph follows the heading directly.
        html.Append("""
            <!DOCTYPE html>
            <html lang="en"><head><meta charset="utf-8"><meta name="viewport" content="width=device-width, initial-scale=1">
            <title>Brick Volley balance report</title>
            <style>
            body{font:16px/1.45 system-ui,sans-serif;margin:0 auto;max-width:1000px;padding:24px;color:#1d2433;background:#f7f8fb}
            h1{font-size:1.6em;margin:0 0 4px}p.run{color:#4a5366;margin:0 0 20px}
            table{border-collapse:collapse;margin:0 0 24px;background:#fff;box-shadow:0 1px 2px #0002}
            th,td{padding:6px 12px;text-align:right;border-bottom:1px solid #e3e6ee}th:first-child,td:first-child{text-align:left}
            thead th{background:#2f3e5c;color:#fff;font-weight:600}
            figure{margin:0 0 28px;background:#fff;padding:12px;box-shadow:0 1px 2px #0002}
            figure img{width:100%;height:auto}figcaption{color:#4a5366;margin-top:6px}
            </style></head><body>
            <h1>Brick Volley balance report</h1>
            """);
        html.Append(CultureInfo.InvariantCulture, $"<p class=\"run\">{Encode(outcome.Variant.Name)} · {SimulationSummary.Count(stats.Games)} games · {Encode(SimulationSummary.Speed(outcome))}</p>\n");
        html.Append("<table><thead><tr><th scope=\"col\"></th><th scope=\"col\">min</th>");
        // The header cells follow the order of Percentiles, and the Row calls below select from
        // the same array, so values stay under their headings when the array changes.
        foreach (var p in SimulationSummary.Percentiles)
        {
            html.Append(CultureInfo.InvariantCulture, $"<th scope=\"col\">{(p == 50 ? "median" : "p" + p)}</th>");
        }

        html.Append("<th scope=\"col\">max</th><th scope=\"col\">mean</th></tr></thead><tbody>\n");
        // The cast to double keeps the fraction of the mean, and Max(1, …) gives an empty run a
        // finite mean instead of NaN.
        Row(html, "turns", stats.MinTurn, SimulationSummary.Percentiles.Select(p => stats.TurnPercentile(p)), stats.MaxTurn, stats.TotalTurns / (double)Math.Max(1, stats.Games));
        Row(html, "score", stats.MinScore, SimulationSummary.Percentiles.Select(p => stats.ScorePercentile(p)), stats.MaxScore, stats.TotalScore / (double)Math.Max(1, stats.Games));
        html.Append("</tbody></table>\n<table><tbody>\n");
        Fact(html, "volleys", SimulationSummary.Count(stats.Volleys));
        Fact(html, "stalled volleys (called back)", SimulationSummary.Count(stats.StalledVolleys));
        Fact(html, "largest volley", SimulationSummary.Count(stats.LargestVolley) + " balls");
        Fact(html, "continues taken", SimulationSummary.Count(stats.ContinuesTaken));
        Fact(html, "capped games", SimulationSummary.Count(stats.CappedGames));
        html.Append("</tbody></table>\n");
        foreach (var (name, caption) in plots)
        {
            // The name is the file name without extension as returned by SimulationPlots.Write,
            // which saves both an SVG and a PNG under it. It goes into the links unencoded, so it
            // must stay plain text that is valid in a URL.
            html.Append(CultureInfo.InvariantCulture, $"<figure><img src=\"{name}.svg\" alt=\"{Encode(caption)}\"><figcaption>{Encode(caption)} (<a href=\"{name}.png\">PNG</a>)</figcaption></figure>\n");
        }

        // These names repeat the values of SimulationReport.CsvFile and JsonLinesFile; change them
        // together or the links break.
        html.Append("<p>Every game: <a href=\"games.csv\">games.csv</a>, <a href=\"games.jsonl\">games.jsonl</a>.</p>\n</body></html>\n");
        // Passing false leaves out the byte order mark; the meta tag in the head declares the
        // encoding.
        File.WriteAllText(path, html.ToString(), new UTF8Encoding(false));
    }

    /// <summary>
    /// The name goes in unencoded, which fits the literals passed by Write; other text would need
    /// Encode, as in Fact.
    /// </summary>
    private static void Row(StringBuilder html, string name, int min, IEnumerable<int> percentiles, int max, double mean)
    {
        html.Append(CultureInfo.InvariantCulture, $"<tr><th scope=\"row\">{name}</th><td>{SimulationSummary.Count(min)}</td>");
        foreach (var value in percentiles)
        {
            html.Append(CultureInfo.InvariantCulture, $"<td>{SimulationSummary.Count(value)}</td>");
        }

        html.Append(CultureInfo.InvariantCulture, $"<td>{SimulationSummary.Count(max)}</td><td>{mean:N1}</td></tr>\n");
    }

    private static void Fact(StringBuilder html, string name, string value) =>
        html.Append(CultureInfo.InvariantCulture, $"<tr><th scope=\"row\">{Encode(name)}</th><td>{Encode(value)}</td></tr>\n");

    /// <summary>
    /// Quotes are encoded too, so the result also fits inside a double-quoted attribute such as
    /// alt.
    /// </summary>
    private static string Encode(string text) => WebUtility.HtmlEncode(text);
}
