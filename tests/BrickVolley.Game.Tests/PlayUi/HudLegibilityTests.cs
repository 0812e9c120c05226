/*
 * Loads the play scene at several window shapes and inspects the text commands of the frames it
 * builds, first on the field, then with the gained-ball label, the pause popup and the continue
 * popup showing. VisibleText gathers the commands and AssertReadable checks their pixel height
 * and, over the field, their contrast, which Contrast works out from two Luminance values.
 */
using BrickVolley.Engine.Hosting;
using BrickVolley.Engine.Rendering;
using BrickVolley.Game.Look;
using BrickVolley.Game.PlayUi;
using BrickVolley.Game.Tests.Play;

namespace BrickVolley.Game.Tests.PlayUi;

/// <summary>Every piece of text the play scene draws, at every window shape the game allows, is large enough and stands out from the field.</summary>
public sealed class HudLegibilityTests
{
    public static TheoryData<int, int> WindowSizes => new()
    {
        { 270, 480 },
        { 360, 900 },
        { 540, 960 },
        { 540, 500 },
        { 1200, 700 },
        { 1600, 900 },
        { 2560, 1440 },
    };

    /// <summary>
    /// Relative luminance from 0 for black to 1 for white: each sRGB channel is made linear, then
    /// weighted by the eye's sensitivity, green most. Alpha is ignored, so the result holds only
    /// for opaque colours.
    /// </summary>
    private static float Luminance(Color c)
    {
        static float Linear(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
        return (0.2126f * Linear(c.R)) + (0.7152f * Linear(c.G)) + (0.0722f * Linear(c.B));
    }

    /// <summary>
    /// The lighter colour goes on top, so argument order does not matter. Equal colours give 1, and
    /// white on black gives 1.05 / 0.05 = 21.
    /// </summary>
    private static float Contrast(Color a, Color b)
    {
        var (la, lb) = (Luminance(a), Luminance(b));
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    /// <summary>The text commands of the next frame that can be seen (nearly opaque).</summary>
    private static List<DrawCommand> VisibleText(HeadlessHost host)
    {
        var texts = new List<DrawCommand>();
        foreach (var command in host.BuildFrame().Commands)
        {
            if (command.Kind == DrawKind.Text && command.Color.A > 0.5f && !string.IsNullOrWhiteSpace(command.Text))
            {
                texts.Add(command);
            }
        }

        return texts;
    }

    private static void AssertReadable(List<DrawCommand> texts, string where, bool overField)
    {
        // An empty list would pass the loop without checking anything, so it fails here.
        Assert.NotEmpty(texts);
        foreach (var text in texts)
        {
            Assert.True(text.FontSize >= HudTextFloor.MinPixels - 0.01f, $"{where}: \"{text.Text}\" is drawn {text.FontSize:F1} px tall");
            // Text that is partly transparent blends with what lies behind it, so its own colour
            // would give a false contrast; only opaque text is measured.
            if (overField && text.Color.A >= 0.99f)
            {
                var contrast = Contrast(text.Color, PlayPalette.Field);
                Assert.True(contrast >= 4.5f, $"{where}: \"{text.Text}\" in {text.Color} has contrast {contrast:F2} over the field");
            }
        }
    }

    [Theory]
    [MemberData(nameof(WindowSizes))]
    public void Text_is_at_least_the_smallest_readable_size_and_stands_out_at_every_window_shape(int width, int height)
    {
        using var play = PlayFixture.Load(host =>
        {
            host.Window.Width = width;
            host.Window.Height = height;
        }).Started();
        var host = play.Host;
        var ui = play.Find<CtrUI>();
        host.Step(2);

        // The play field: turn, score and their captions, the ball count and the bricks' numbers.
        var field = VisibleText(host);
        Assert.Contains(field, t => t.Text == "TURN");
        Assert.Contains(field, t => t.Text == "SCORE");
        AssertReadable(field, $"{width}x{height} play", overField: true);

        // The "+n" of gained balls while it shows.
        var gained = play.Player.textGetBallCount!;
        // The label is set by hand and drawn without a step in between, so no game update can
        // change it before it is measured.
        gained.Text = "+3";
        gained.Alpha = 1f;
        Assert.Contains(VisibleText(host), t => t.Text == "+3" && t.FontSize >= HudTextFloor.MinPixels - 0.01f);
        Assert.True(Contrast(gained.Color, PlayPalette.Field) >= 4.5f);
        gained.Alpha = 0f;

        // The popups, on their panels.
        ui._PopupPause!.Open();
        // Steps let the popup finish opening before its text is judged. Its text lies on a panel,
        // so contrast with the field colour is not asked for.
        host.Step(20);
        AssertReadable(VisibleText(host), $"{width}x{height} pause", overField: false);
        ui._PopupPause.Close();
        host.Step(20);
        ui._PopupContinue!.Open();
        host.Step(120);
        AssertReadable(VisibleText(host), $"{width}x{height} continue", overField: false);
    }
}
