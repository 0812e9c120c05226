/*
 * Drives keyboard focus through a headless host: each test builds a small canvas, feeds it key
 * taps and pointer clicks, and steps the host so that they take effect. What happened is then read
 * from three places: the list of names the buttons' click handlers fill, the input's focused
 * button, and the draw commands of a built frame. Screen sets up a popup lying over a pause
 * button, and Tap is the one route by which keys go in. The focus ring has no object of its own
 * here, so it is recognised by the lines or the ring command it adds to the frame.
 */
using BrickVolley.Engine.Core;
using BrickVolley.Engine.Hosting;
using BrickVolley.Engine.Input;
using BrickVolley.Engine.Rendering;
using BrickVolley.Engine.Ui;

namespace BrickVolley.Engine.Tests.Ui;

/// <summary>Tab walks the buttons a click could reach in reading order; Enter presses the focused one.</summary>
public sealed class KeyboardFocusTests
{
    /// <summary>
    /// The dimmer fills the whole 540 x 960 canvas and is added after the pause button, so it
    /// covers that button until the popup is switched off. The host is handed over undisposed, and
    /// each caller disposes it.
    /// </summary>
    private static (HeadlessHost Host, List<string> Clicks, GameObject Popup) Screen()
    {
        var host = new HeadlessHost();
        var clicks = new List<string>();
        var canvas = UiTestKit.NewCanvas();
        UiTestKit.ButtonElement(canvas, "pause", 440, 20, 80, 80, () => clicks.Add("pause"));
        var popup = UiTestKit.Element(canvas, "popup", 0, 0, 540, 960);
        UiTestKit.ImageElement(popup, "dimmer", 0, 0, 540, 960);
        UiTestKit.ButtonElement(popup, "resume", 70, 400, 400, 100, () => clicks.Add("resume")).GameObject.AddComponent<DefaultButton>();
        UiTestKit.ButtonElement(popup, "home", 70, 540, 190, 80, () => clicks.Add("home"));
        UiTestKit.ButtonElement(popup, "replay", 280, 540, 190, 80, () => clicks.Add("replay"));
        return (host, clicks, popup);
    }

    private static void Tap(HeadlessHost host, Key key, bool shift = false)
    {
        // Shift has to be down before the key is tapped and stay down through the step, so it is
        // released only after the step.
        if (shift)
        {
            host.PressKey(Key.Shift);
        }

        host.TapKey(key);
        // Enter goes in by two calls, the key tap and the host's own PressEnter.
        if (key == Key.Enter)
        {
            host.PressEnter();
        }

        host.Step();
        host.ReleaseKey(Key.Shift);
    }

    /// <summary>
    /// With three reachable buttons, n forward tabs land on index (n - 1) mod 3, so four give 3 mod
    /// 3 = 0, resume again. One backward tab from no focus starts at the last button, replay.
    /// </summary>
    [Theory]
    [InlineData(1, false, "resume")]
    [InlineData(2, false, "home")]
    [InlineData(3, false, "replay")]
    [InlineData(4, false, "resume")] // wraps; the covered pause button is never visited
    [InlineData(1, true, "replay")]
    [InlineData(0, false, "resume")] // no focus: Enter is the default button's
    public void Tab_moves_over_the_reachable_buttons_in_reading_order_and_enter_presses_the_focused_one(int tabs, bool backwards, string expected)
    {
        var (host, clicks, _) = Screen();
        using var _ = host;
        for (var i = 0; i < tabs; i++)
        {
            Tap(host, Key.Tab, backwards);
        }

        Tap(host, Key.Enter);
        Assert.Equal([expected], clicks);
    }

    [Fact]
    public void The_focused_button_gets_a_ring_and_a_pointer_press_or_its_popup_closing_ends_the_focus()
    {
        var (host, clicks, popup) = Screen();
        using var _ = host;
        Tap(host, Key.Tab);
        Tap(host, Key.Tab);
        Assert.Equal("home", host.Context.Input.FocusedButton?.Name);
        var lines = CountLines(host.BuildFrame());
        // Home shows a plain rectangle, so its ring is four straight lines, one a side. Nothing
        // else in the scene draws a line, so the count is the ring alone.
        Assert.Equal(4, lines);

        // The point (5, 5) is on the dimmer and outside each button, so the press ends the focus
        // without adding a click.
        host.Click(5, 5);
        Assert.Null(host.Context.Input.FocusedButton);
        Assert.Equal(0, CountLines(host.BuildFrame()));

        Tap(host, Key.Tab);
        popup.SetActive(false);
        host.Step();
        Assert.Equal(0, CountLines(host.BuildFrame()));

        // With the popup gone, the pause button is reachable and Enter with no live focus presses nothing else.
        Tap(host, Key.Tab);
        Tap(host, Key.Enter);
        Assert.Equal(["pause"], clicks);
    }

    [Fact]
    public void The_ring_follows_a_round_button_and_the_rounded_ends_of_a_pill()
    {
        using var host = new HeadlessHost();
        var canvas = UiTestKit.NewCanvas();
        var round = UiTestKit.ButtonElement(canvas, "round", 100, 100, 200, 200, () => { });
        ((Image)round.TargetGraphic!).Sprite = Sprite.Circle;
        var pill = UiTestKit.ButtonElement(canvas, "pill", 100, 500, 300, 100, () => { });
        ((Image)pill.TargetGraphic!).Sprite = new Sprite("pill", SpriteShape.RoundedRect, roundness: 1f);

        Tap(host, Key.Tab);
        Assert.Equal("round", host.Context.Input.FocusedButton?.Name);
        var frame = host.BuildFrame();
        var ring = Assert.Single(frame.Commands.ToArray(), c => c.Kind == DrawKind.Ring);
        Assert.Equal(new System.Numerics.Vector2(200f, 200f), ring.Position);
        // The circle is 200 across, so the ring has to stand 5 to 10 pixels clear of it all round.
        Assert.InRange(ring.Size.X, 210f, 220f);
        Assert.Equal(0, CountLines(frame));

        // The pill's ring: no point of it comes near the corners of the box around the button.
        Tap(host, Key.Tab);
        Assert.Equal("pill", host.Context.Input.FocusedButton?.Name);
        var points = host.BuildFrame().Commands.ToArray().Where(c => c.Kind == DrawKind.Line).SelectMany(c => new[] { c.Position, c.End }).ToList();
        // Four straight sides would give only 8 end points; more means the ends are built from
        // short segments.
        Assert.True(points.Count > 8);
        // These corners are 5 pixels outside the button's box (100 to 400 by 500 to 600). A square
        // ring at that distance would put points right on them, while an arc of radius 55 passes
        // about 55 x 1.414 - 55 = 23 away, clear of the limit of 15.
        var corners = new[] { new System.Numerics.Vector2(95f, 495f), new(405f, 495f), new(95f, 605f), new(405f, 605f) };
        foreach (var corner in corners)
        {
            Assert.All(points, p => Assert.True(System.Numerics.Vector2.Distance(p, corner) > 15f, $"{p} cuts the corner {corner}"));
        }
    }

    private static int CountLines(DrawList frame)
    {
        var lines = 0;
        foreach (ref readonly var command in frame.Commands)
        {
            lines += command.Kind == DrawKind.Line ? 1 : 0;
        }

        return lines;
    }
}
