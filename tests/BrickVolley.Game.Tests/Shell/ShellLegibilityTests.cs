/*
 * Walks one app per window size through the nickname panel, settings, ranking and result screens,
 * and judges the draw commands of a built frame instead of the UI objects. AssertReadable checks
 * the size and horizontal extent of the visible texts, while AssertRowApart checks that the parts
 * of the player's own ranking row keep clear of each other. The screens follow one another in the
 * same app, so each step starts from the state the previous one left.
 */
using BrickVolley.Engine.Hosting;
using BrickVolley.Engine.Rendering;
using BrickVolley.Engine.Ui;
using BrickVolley.Game.PlayUi;
using BrickVolley.Game.Shell;
using BrickVolley.Game.Storage;
using BrickVolley.Game.Tests.Support;

namespace BrickVolley.Game.Tests.Shell;

/// <summary>Every screen outside the play field keeps its text readable, and on screen, in the smallest windows too.</summary>
public sealed class ShellLegibilityTests
{
    /// <summary>
    /// Covers the same 9:16 shape at two sizes, a much taller window and two landscape ones.
    /// </summary>
    public static TheoryData<int, int> WindowSizes => new()
    {
        { 270, 480 },
        { 360, 900 },
        { 540, 960 },
        { 1200, 700 },
        { 1600, 900 },
    };

    [Theory]
    [MemberData(nameof(WindowSizes))]
    public void No_screen_draws_text_under_the_floor_or_past_the_window(int width, int height)
    {
        using var app = new AppHost(gameScenes: true);
        app.Host.Window.Width = width;
        app.Host.Window.Height = height;
        var where = $"{width}x{height}";

        // A fresh start: the nickname panel over the home screen, then the settings sheet.
        app.LoadNow(World.scene_home);
        // Gives the screen time to appear, since AssertReadable ignores text at half opacity or
        // less and would not find the expected title.
        app.Host.RunFor(1f);
        AssertReadable(app.Host, where + " home with the nickname panel", "YOUR NICKNAME");
        var home = CtrHome.instance!;
        home.panelNickName!.ClosePanel();
        home.Click_Settings();
        app.Host.RunFor(0.5f);
        AssertReadable(app.Host, where + " settings", "SETTINGS");
        home.Click_Settings();

        home.Click_Ranking();
        app.Host.RunFor(0.5f);
        AssertReadable(app.Host, where + " ranking", "RANKING");
        var own = CtrHome.instance!.panelRanking is global::BrickVolley.Game.Ranking.PanelRanking { myRankingList: { } row } ? row : null;
        // A hard case for the width: twelve of a very wide letter beside a three-digit place and a
        // seven-digit score.
        own!.SetList(100, null, "WWWWWWWWWWWW", 9_999_999);
        app.Host.Step();
        AssertRowApart(app.Host, where + " own ranking row", own);

        // A score above the stored best brings up the result screen in its new record form.
        app.Manager.score = Data.BestScore + 500;
        app.LoadNow(World.scene_result);
        app.Host.RunFor(3f);
        AssertReadable(app.Host, where + " result", "GAME OVER");
    }

    /// <summary>The row's place, name and score do not run into each other.</summary>
    private static void AssertRowApart(HeadlessHost host, string where, global::BrickVolley.Game.Ranking.RankingList row)
    {
        var spans = new List<(string Text, float Left, float Right)>();
        var band = row.GetComponent<RectTransform>()!.ScreenRect;
        foreach (var command in host.BuildFrame().Commands)
        {
            // Only what is drawn on the row itself.
            if (command.Position.Y < band.Y - 1f || command.Position.Y > band.Y + band.Height)
            {
                continue;
            }

            // The name may be drawn cut short, ending in an ellipsis.
            if (command.Kind == DrawKind.Text && command.Text is { } text
                && (text == row.textRank!.Content || text == row.textScore!.Content || text.StartsWith(row.textName!.Content[..3], StringComparison.Ordinal)))
            {
                // The command holds only the left edge, so the right edge comes from measuring the
                // text at the size and weight it is drawn with.
                var width = host.TextMeasurer.Measure(text, command.FontSize, command.Bold).X;
                spans.Add((text, command.Position.X, command.Position.X + width));
            }
        }

        // Exactly place, name and score must be found. Without this, a row that draws nothing
        // would pass the overlap check.
        Assert.Equal(3, spans.Count);
        // Once sorted by left edge, only neighbours need comparing. Spans that just touch still
        // pass.
        spans.Sort((a, b) => a.Left.CompareTo(b.Left));
        for (var i = 1; i < spans.Count; i++)
        {
            Assert.True(spans[i - 1].Right <= spans[i].Left, $"{where}: \"{spans[i - 1].Text}\" runs into \"{spans[i].Text}\" ({spans[i - 1].Left:F0}-{spans[i - 1].Right:F0} and {spans[i].Left:F0}-{spans[i].Right:F0})");
        }
    }

    private static void AssertReadable(HeadlessHost host, string where, string expected)
    {
        var texts = new List<DrawCommand>();
        foreach (var command in host.BuildFrame().Commands)
        {
            if (command.Kind == DrawKind.Text && command.Color.A > 0.5f && !string.IsNullOrWhiteSpace(command.Text))
            {
                texts.Add(command);
            }
        }

        // Proves that the intended screen is showing, and keeps the loop below from passing on an
        // empty list.
        Assert.Contains(texts, t => t.Text == expected);
        foreach (var text in texts)
        {
            Assert.True(text.FontSize >= HudTextFloor.MinPixels - 0.01f, $"{where}: \"{text.Text}\" is drawn {text.FontSize:F1} px tall");
            var size = host.TextMeasurer.Measure(text.Text!, text.FontSize, text.Bold);
            // One pixel of slack on either side: in a window 270 wide, text may end at 271. Only
            // the horizontal extent is checked.
            Assert.True(text.Position.X >= -1f && text.Position.X + size.X <= host.Window.Width + 1f, $"{where}: \"{text.Text}\" runs past the window ({text.Position.X:F0} to {text.Position.X + size.X:F0})");
        }
    }
}
