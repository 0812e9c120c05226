/*
 * Checks how label markup is split into runs of text that carry a line number, a size and a
 * colour. Parse understands the size and color tags, while ParsePlain splits on line breaks only.
 * Describe flattens the runs into one string, so a single comparison covers text, line and style
 * together.
 */
using System.Globalization;
using BrickVolley.Engine.Rendering;

namespace BrickVolley.Engine.Tests.Rendering;

public sealed class RichTextTests
{
    /// <summary>Runs as "text" with "@line" when not on line 0 and "[size,colour]" when tagged, joined by '|'.</summary>
    private static string Describe(IEnumerable<RichTextRun> runs) => string.Join("|", runs.Select(run =>
    {
        var tags = new List<string>();
        // A relative size holds a fraction, so 1.5 is written as 150%, while an absolute one is
        // written as it stands.
        if (run.Size != RichTextSize.Inherit)
        {
            tags.Add(run.Size.IsRelative
                ? (run.Size.Value * 100f).ToString("0.##", CultureInfo.InvariantCulture) + "%"
                : run.Size.Value.ToString("0.##", CultureInfo.InvariantCulture));
        }

        if (run.Color is { } c)
        {
            var (r, g, b, a) = c.ToBytes();
            tags.Add($"#{r:X2}{g:X2}{b:X2}{a:X2}");
        }

        return run.Text + (run.Line > 0 ? "@" + run.Line : string.Empty) + (tags.Count > 0 ? "[" + string.Join(",", tags) + "]" : string.Empty);
    }));

    /// <summary>
    /// A percentage inside an absolute size is resolved while parsing, so 50% within 20 gives 10;
    /// with no size around it, it stays relative. A closing tag ends only its own kind, which is
    /// why the colour outlives a crossed size tag. Unknown tags, bad values and unmatched closing
    /// tags remain in the text.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("a<size=20>b</size>c", "a|b[20]|c")]
    [InlineData("<color=red>r</color>", "r[#FF0000FF]")]
    [InlineData("<COLOR=Orange>o</color>", "o[#FFA500FF]")]
    [InlineData("<color=#00FF0080>g</color>", "g[#00FF0080]")]
    [InlineData("<color=#336699>h</color>", "h[#336699FF]")]
    [InlineData("<color='grey'>q</color><color=\"gray\">q</color>", "q[#808080FF]|q[#808080FF]")]
    [InlineData("<size=20>a<color=blue>b</color>c</size>", "a[20]|b[20,#0000FFFF]|c[20]")]
    [InlineData("<color=red>a<color=green>b</color>c</color>d", "a[#FF0000FF]|b[#00FF00FF]|c[#FF0000FF]|d")]
    [InlineData("<size=20><size=50%>x</size>y</size>", "x[10]|y[20]")]
    [InlineData("<size=150%>x</size>", "x[150%]")]
    [InlineData("<size=2.5>x", "x[2.5]")]
    [InlineData("<b>bold</b>", "<b>bold</b>")]
    [InlineData("<size=abc>x</size>", "<size=abc>x</size>")]
    [InlineData("<size=0>x", "<size=0>x")]
    [InlineData("<size=-3>x", "<size=-3>x")]
    [InlineData("<color=nope>x</color>", "<color=nope>x</color>")]
    [InlineData("<color=#12345>x", "<color=#12345>x")]
    [InlineData("a</size>b</color>c", "a</size>b</color>c")]
    [InlineData("a < b > c", "a < b > c")]
    [InlineData("<<color=red>x", "<|x[#FF0000FF]")]
    [InlineData("<size=20", "<size=20")]
    [InlineData("<size=20>a<color=red>b</size>c", "a[20]|b[20,#FF0000FF]|c[#FF0000FF]")]
    [InlineData("<color=red>x\ny", "x[#FF0000FF]|y@1[#FF0000FF]")]
    [InlineData("a\n\nb", "a|b@2")]
    [InlineData("a\r\nb", "a|b@1")]
    [InlineData("<color=red></color>", "")]
    [InlineData("", "")]
    public void Tags_become_runs_and_anything_else_stays_literal(string text, string expected)
    {
        Assert.Equal(expected, Describe(RichText.Parse(text)));
    }

    /// <summary>
    /// A line break opens a new line even with nothing after it, so "one\n" counts 2, and empty
    /// text still counts 1.
    /// </summary>
    [Theory]
    [InlineData("", 1)]
    [InlineData("one", 1)]
    [InlineData("one\ntwo", 2)]
    [InlineData("one\n", 2)]
    [InlineData("<size=20>a\n\nb</size>", 3)]
    public void Line_count_includes_empty_lines(string text, int lines)
    {
        // The leftover run shows that Parse empties the list it is given, so a caller can reuse
        // one list.
        var runs = new List<RichTextRun> { new("stale", 0, RichTextSize.Inherit, null) };
        Assert.Equal(lines, RichText.Parse(text, runs));
        Assert.DoesNotContain(runs, r => r.Text == "stale");
    }

    [Fact]
    public void Plain_parsing_keeps_tags_as_typed()
    {
        var runs = new List<RichTextRun>();
        // The returned 2 is the number of lines, since the break still splits the text here.
        Assert.Equal(2, RichText.ParsePlain("<color=red>x\ny", runs));
        Assert.Equal("<color=red>x|y@1", Describe(runs));
    }
}
