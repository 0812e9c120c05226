/*
 * Checks how UI elements become draw commands and screen rectangles. Each test makes a
 * HeadlessHost first, builds canvases and elements, calls BuildFrame and compares the commands,
 * whose order is the drawing order. Two conventions run through the expected numbers: canvas
 * layout measures y upwards while window pixels run downwards, and an image command is placed by
 * its centre while a text command is placed by its top-left corner.
 */
using System.Numerics;
using BrickVolley.Engine.Core;
using BrickVolley.Engine.Hosting;
using BrickVolley.Engine.Rendering;
using BrickVolley.Engine.Ui;
using UiRect = BrickVolley.Engine.Ui.Rect;

namespace BrickVolley.Engine.Tests.Ui;

public sealed class CanvasLayoutTests
{
    /// <summary>
    /// Compares to two decimals, since scaled layouts carry small float rounding errors.
    /// </summary>
    private static void AssertRect(UiRect expected, UiRect actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Width, actual.Width, 2);
        Assert.Equal(expected.Height, actual.Height, 2);
    }

    /// <summary>A 720 x 1280 design: a full-screen backdrop and a 200 x 100 badge 20 units in from the top-right corner.</summary>
    private static (Canvas Canvas, RectTransform Badge) DesignScene(float match = 0f)
    {
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        // The reference resolution is not set here, so the expected scales rest on the canvas
        // default of 720 x 1280.
        canvas.MatchWidthOrHeight = match;
        var backdrop = new GameObject("backdrop");
        backdrop.Transform.SetParent(canvas.Transform, keepWorld: false);
        backdrop.AddComponent<RectTransform>().Stretch();
        backdrop.AddComponent<Image>().Color = Color.Black;

        var badge = new GameObject("badge");
        badge.Transform.SetParent(backdrop.Transform, keepWorld: false);
        var rect = badge.AddComponent<RectTransform>();
        // Anchors and pivot at (1, 1) tie the badge's own top-right corner to that of its parent.
        // With y upwards, the offset (-20, -20) then moves it 20 units left and 20 down.
        rect.SetAnchors(Vector2.One, Vector2.One);
        rect.Pivot = Vector2.One;
        rect.AnchoredPosition = new Vector2(-20, -20);
        rect.SizeDelta = new Vector2(200, 100);
        badge.AddComponent<Image>();
        return (canvas, rect);
    }

    /// <summary>
    /// A match of 0 scales by width alone (540 / 720 = 0.75) and 1 by height alone (720 / 1280 =
    /// 0.5625). At 0.5 the two ratios are blended by their geometric mean: 1.7778 and 0.5625
    /// multiply to 1, so the scale is 1, where a plain average would give about 1.17.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0f, 0.75f)]
    [InlineData(1080, 1920, 0f, 1.5f)]
    [InlineData(540, 1200, 0f, 0.75f)]
    [InlineData(1280, 720, 1f, 0.5625f)]
    [InlineData(1280, 720, 0.5f, 1f)]
    public void Canvas_scales_its_reference_resolution_to_the_window(int width, int height, float match, float scale)
    {
        using var host = new HeadlessHost();
        host.Window.Width = width;
        host.Window.Height = height;
        var (canvas, badge) = DesignScene(match);
        Assert.Equal(scale, canvas.ScaleFactor, 4);
        // The canvas grows on the axis that does not set the scale: a 540 x 1200 window at 0.75
        // gives 720 x 1600 units, taller than the design.
        Assert.Equal(width / scale, canvas.Size.X, 2);
        Assert.Equal(height / scale, canvas.Size.Y, 2);

        var commands = host.BuildFrame().Commands.ToArray();
        Assert.Equal(2, commands.Length);

        // The backdrop fills the window whatever its shape.
        Assert.Equal(new Vector2(width / 2f, height / 2f), commands[0].Position);
        Assert.Equal(width, commands[0].Size.X, 2);
        Assert.Equal(height, commands[0].Size.Y, 2);

        // The badge keeps its design size and margin in canvas units, at the top-right corner.
        AssertRect(new UiRect(width - (220 * scale), 20 * scale, 200 * scale, 100 * scale), badge.ScreenRect);
        // CanvasRect starts at the bottom-left of the canvas with y upwards. On a 720 x 1280
        // canvas the badge is at (500, 1160): 220 is its width plus the margin, 120 its height
        // plus the margin.
        AssertRect(new UiRect(canvas.Size.X - 220, canvas.Size.Y - 120, 200, 100), badge.CanvasRect);
        // The command holds the badge's centre, 20 + 100 units from the right edge and 20 + 50
        // from the top.
        Assert.Equal(width - (120 * scale), commands[1].Position.X, 2);
        Assert.Equal(70 * scale, commands[1].Position.Y, 2);
    }

    [Fact]
    public void Local_scale_and_rotation_turn_an_element_and_its_children_about_its_pivot()
    {
        using var host = new HeadlessHost();
        var canvas = UiTestKit.NewCanvas();
        var popup = UiTestKit.ImageElement(canvas, "popup", 100, 200, 200, 100);
        var rect = popup.RectTransform!;
        // With the pivot moved to the middle, the anchored position must name the popup's centre:
        // 100 + 200 / 2 = 200 and 200 + 100 / 2 = 250, negative because layout y points up. The
        // popup itself stays where it was.
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = new Vector2(200, -250);
        var child = UiTestKit.ImageElement(popup, "close", 0, 0, 20, 20);

        popup.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        var commands = host.BuildFrame().Commands.ToArray();
        Assert.Equal(new Vector2(200, 250), commands[0].Position);
        Assert.Equal(new Vector2(100, 50), commands[0].Size);

        // The child's top-left was the popup's top-left (100, 200); it is pulled halfway towards the pivot.
        Assert.Equal(new Vector2(150 + 5, 225 + 5), commands[1].Position);
        Assert.Equal(new Vector2(10, 10), commands[1].Size);
        AssertRect(new UiRect(150, 225, 100, 50), rect.ScreenRect);
        // This point lies inside the full-size popup but outside the shrunk one, which spans x 150
        // to 250 and y 225 to 275, so hit testing has to follow the local scale.
        Assert.False(rect.ContainsScreenPoint(new Vector2(110, 210)));
        Assert.True(rect.ContainsScreenPoint(new Vector2(160, 230)));

        popup.Transform.LocalScale = Vector3.One;
        popup.Transform.LocalRotation = 90f;
        commands = host.BuildFrame().Commands.ToArray();
        // The sign flips because y points up in the layout and down in the window.
        Assert.Equal(-90f, commands[0].Rotation, 3);
        // The command keeps the unrotated size and carries the turn separately. ScreenRect is the
        // box around the turned shape: 100 wide and 200 high about the pivot at (200, 250).
        Assert.Equal(new Vector2(200, 100), commands[0].Size);
        AssertRect(new UiRect(150, 150, 100, 200), rect.ScreenRect);
    }

    [Fact]
    public void Children_draw_after_parents_in_sibling_order_and_inactive_ones_not_at_all()
    {
        using var host = new HeadlessHost();
        var canvas = UiTestKit.NewCanvas();
        var panel = UiTestKit.ImageElement(canvas, "panel", 0, 0, 540, 960, new Color(0, 0, 0));
        var first = UiTestKit.ImageElement(panel, "first", 10, 10, 10, 10, new Color(1, 0, 0));
        var second = UiTestKit.ImageElement(panel, "second", 10, 10, 10, 10, new Color(0, 1, 0));
        UiTestKit.ImageElement(first, "grandchild", 10, 10, 10, 10, new Color(0, 0, 1));

        // Folds each colour into one number (black 0, red 1, green 2, blue 4) so that an array of
        // them reads as the drawing order.
        float[] Reds() => host.BuildFrame().Commands.ToArray().Select(c => c.Color.R + (2 * c.Color.G) + (4 * c.Color.B)).ToArray();

        // Drawing goes depth first: the panel, the first child with its grandchild, and only then
        // the second child.
        Assert.Equal([0f, 1f, 4f, 2f], Reds());
        first.Transform.SetAsLastSibling();
        // The grandchild moves along with its parent, so the whole branch now draws last.
        Assert.Equal([0f, 2f, 1f, 4f], Reds());
        // Deactivating the object hides its grandchild too, whereas for the second element only
        // the image component is switched off.
        first.GameObject.SetActive(false);
        second.Enabled = false;
        Assert.Equal([0f], Reds());
    }

    [Fact]
    public void Canvases_draw_over_the_world_in_sorting_order()
    {
        using var host = new HeadlessHost();
        new GameObject("Camera").AddComponent<Camera>();
        // The canvas that belongs on top is created first and the world sprite last, so drawing in
        // creation order would fail this test.
        var top = UiTestKit.NewCanvas("top", sortingOrder: 10);
        var bottom = UiTestKit.NewCanvas("bottom");
        UiTestKit.ImageElement(top, "t", 0, 0, 10, 10, new Color(0, 1, 0));
        UiTestKit.ImageElement(bottom, "b", 0, 0, 10, 10, new Color(0, 0, 1));
        new GameObject("world sprite").AddComponent<SpriteRenderer>().Sprite = Sprite.Square;

        var commands = host.BuildFrame().Commands.ToArray();
        Assert.Equal(3, commands.Length);
        Assert.Equal(Color.White, commands[0].Color);
        Assert.Equal(new Color(0, 0, 1), commands[1].Color);
        Assert.Equal(new Color(0, 1, 0), commands[2].Color);
    }

    [Fact]
    public void Ui_label_aligns_inside_its_rect_with_a_shadow_first()
    {
        using var host = new HeadlessHost();
        var canvas = UiTestKit.NewCanvas();
        var label = UiTestKit.Element(canvas, "score", 100, 100, 200, 80).AddComponent<Text>();
        label.Content = "Best";
        label.FontSize = 40;
        label.HorizontalAlignment = HorizontalAlignment.Right;
        label.VerticalAlignment = VerticalAlignment.Bottom;
        label.Shadow = true;
        label.ShadowOffset = new Vector2(3, -3);

        var commands = host.BuildFrame().Commands.ToArray();
        Assert.Equal(2, commands.Length);
        // The rect ends at (300, 180) and the text measures 80 x 40, so right and bottom alignment
        // put its corner at (220, 140). The shadow's offset of -3 points down in layout terms and
        // becomes +3 in the window.
        Assert.Equal(new Vector2(300 - 80 + 3, 180 - 40 + 3), commands[0].Position);
        Assert.Equal(label.ShadowColor.A, commands[0].Color.A);
        Assert.Equal(new Vector2(300 - 80, 180 - 40), commands[1].Position);
        Assert.Equal(Color.White, commands[1].Color);
        Assert.Equal(40f, commands[1].FontSize);
        // The rendered size covers the text alone, without the shadow's offset.
        Assert.Equal(new Vector2(80, 40), label.RenderedSize);
    }

    [Fact]
    public void Image_fill_shows_part_of_the_width_from_the_left()
    {
        using var host = new HeadlessHost();
        var canvas = UiTestKit.NewCanvas();
        var bar = UiTestKit.ImageElement(canvas, "volume", 100, 0, 200, 20);
        bar.FillAmount = 0.25f;
        var cmd = Assert.Single(host.BuildFrame().Commands.ToArray());
        // A quarter of 200 is 50, so the visible part runs from x = 100 to 150 and its centre is
        // at 125.
        Assert.Equal(new Vector2(125, 10), cmd.Position);
        Assert.Equal(new Vector2(50, 20), cmd.Size);
    }

    [Theory]
    [InlineData(12f, 1f, "plain", 14f)] // 6 px at the canvas scale: raised to the floor
    [InlineData(40f, 1f, "plain", 20f)] // already larger: its own size
    [InlineData(12f, 0.5f, "plain", 7f)] // popping in at half scale: half the floor, so the pop still grows
    [InlineData(40f, 1f, "<size=25%>tag</size>", 14f)] // a size tag cannot undercut the floor either
    public void A_canvas_text_floor_raises_small_labels_in_window_pixels(float fontSize, float scale, string content, float drawn)
    {
        using var host = new HeadlessHost();
        // This window makes the canvas scale 0.5: size 12 comes out at 6 px and size 40 at 20 px.
        // The 25% tag cuts those 20 px to 5, which the floor of 14 lifts again.
        host.Window.Width = 270;
        host.Window.Height = 480;
        var canvas = UiTestKit.NewCanvas();
        canvas.MinTextPixels = 14f;
        var label = UiTestKit.Element(canvas, "label", 10, 10, 500, 100).AddComponent<Text>();
        label.FontSize = fontSize;
        label.Content = content;
        // The local scale shrinks the floor along with the text: at 0.5 the label would be 3 px
        // high and is raised to 7, not 14.
        label.Transform.LocalScale = new Vector3(scale, scale, 1f);

        var text = Assert.Single(host.BuildFrame().Commands.ToArray(), c => c.Kind == DrawKind.Text);
        Assert.Equal(drawn, text.FontSize, 3);
    }

    [Theory]
    [InlineData("Abc", "Abc")]
    [InlineData("Abcdefghijklmnopqrstuvwxyz", null)]
    [InlineData("<color=red>Abcdefghijklmnopqrstuvwxyz</color>", "Abcdefghijklmnopqrstuvwxyz")] // tagged labels stay whole
    public void A_label_that_may_be_cut_short_ends_in_an_ellipsis_within_its_rect(string content, string? whole)
    {
        using var host = new HeadlessHost();
        var canvas = UiTestKit.NewCanvas();
        canvas.ReferenceResolution = new Vector2(540, 960);
        var label = UiTestKit.Element(canvas, "name", 10, 10, 120, 40).AddComponent<Text>();
        // At size 24 a letter takes about 12 units, so "Abc" fits the 120 wide rect easily while
        // the 26 letters need around 312.
        label.FontSize = 24f;
        label.HorizontalAlignment = HorizontalAlignment.Left;
        label.Ellipsize = true;
        label.Content = content;

        var text = Assert.Single(host.BuildFrame().Commands.ToArray(), c => c.Kind == DrawKind.Text);
        // A null whole marks the row that must be cut. The tagged row is expected uncut, with its
        // tags already gone from the drawn text.
        if (whole is not null)
        {
            Assert.Equal(whole, text.Text);
            return;
        }

        Assert.EndsWith("\u2026", text.Text, StringComparison.Ordinal);
        // The ellipsis is a single character, so dropping the last one leaves what was kept, which
        // must be an unchanged beginning of the content.
        Assert.StartsWith(text.Text![..^1], content, StringComparison.Ordinal);
        // The upper bound is the width of the rect; the lower one catches a cut that throws away
        // far more than it needs to.
        Assert.InRange(host.TextMeasurer.Measure(text.Text, text.FontSize, false).X, 60f, 120f);
    }
}
