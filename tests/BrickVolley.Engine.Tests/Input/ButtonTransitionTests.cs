/*
 * Feeds presses, releases, keys and focus changes into a HeadlessHost and checks what the engine's
 * input reports and what UI elements receive. Calls such as PointerDown set up input that the
 * following Step processes, so a test arranges input, steps, then reads the result. PointerLog
 * turns each pointer callback into a short text, which lets a whole sequence be compared at once.
 * A held press can be taken back by the secondary button, Escape or loss of focus, and then ends
 * in a cancel instead of a release and click.
 */
using System.Numerics;
using BrickVolley.Engine.Core;
using BrickVolley.Engine.Hosting;
using BrickVolley.Engine.Input;
using BrickVolley.Engine.Rendering;
using BrickVolley.Engine.Tests.Ui;
using BrickVolley.Engine.Ui;

namespace BrickVolley.Engine.Tests.Input;

/// <summary>Presses and releases queued by the host reach the router in order, each once; presses can be taken back.</summary>
public sealed class ButtonTransitionTests
{
    private sealed class PointerLog : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler, IPointerClickHandler, IPointerCancelHandler
    {
        public List<string> Events { get; } = [];

        public void OnPointerDown(PointerEventData eventData) => Events.Add($"down {eventData.Position.X},{eventData.Position.Y}");

        public void OnDrag(PointerEventData eventData) => Events.Add($"drag {eventData.Position.X},{eventData.Position.Y}");

        public void OnPointerUp(PointerEventData eventData) => Events.Add($"up {eventData.Position.X},{eventData.Position.Y}");

        public void OnPointerClick(PointerEventData eventData) => Events.Add("click");

        public void OnPointerCancel(PointerEventData eventData) => Events.Add("cancel");
    }

    /// <summary>
    /// The host comes first, because the canvas is built into the current engine. A transparent
    /// image over the whole 540 by 960 area catches the pointer wherever a test puts it. The caller
    /// owns the host and disposes it through its own using.
    /// </summary>
    private static PointerLog Surface(out HeadlessHost host)
    {
        host = new HeadlessHost();
        var canvas = UiTestKit.NewCanvas();
        return UiTestKit.ImageElement(canvas, "surface", 0, 0, 540, 960, Color.Clear).GameObject.AddComponent<PointerLog>();
    }

    [Fact]
    public void A_press_and_release_inside_one_frame_make_one_click()
    {
        var log = Surface(out var host);
        using var _ = host;
        var input = host.Context.Input;

        // The button is up both before and after this frame, so comparing held states would miss
        // the click; the queued transitions carry it.
        host.QuickClick(100, 200);
        host.Step();
        Assert.Equal(["down 100,200", "up 100,200", "click"], log.Events);
        // Pressed and released are both true in the same frame, while held gives the state at its
        // end.
        Assert.True(input.PointerPressed && input.PointerReleased);
        Assert.False(input.PointerHeld);

        // The queue is consumed by that frame; nothing repeats.
        host.Step(3);
        Assert.Equal(3, log.Events.Count);
    }

    /// <summary>
    /// In the second row the last press at 30,30 has no release and the pointer ends the frame at
    /// 40,40, so a drag follows and the press stays open. In the first row the pointer ends where
    /// the last release was, so there is no drag.
    /// </summary>
    [Theory]
    [InlineData(false, "down 10,10|up 10,10|click|down 30,30|up 30,30|click")]
    [InlineData(true, "down 10,10|up 10,10|click|down 30,30|drag 40,40")]
    public void Several_transitions_in_one_frame_replay_in_order_and_the_held_state_ends_it(bool heldAtEnd, string expected)
    {
        var log = Surface(out var host);
        using var _ = host;
        var queue = new PointerTransitions();
        queue.Add(true, new Vector2(10, 10));
        queue.Add(false, new Vector2(10, 10));
        queue.Add(true, new Vector2(30, 30));
        if (!heldAtEnd)
        {
            queue.Add(false, new Vector2(30, 30));
        }

        host.Input.PointerTransitions = queue;
        // The held state agrees with the last queued transition: down after an unmatched press, up
        // after a release.
        host.Input.PointerHeld = heldAtEnd;
        host.Input.PointerPosition = heldAtEnd ? new Vector2(40, 40) : new Vector2(30, 30);
        host.Step();

        Assert.Equal(expected, string.Join("|", log.Events));
        Assert.Equal(heldAtEnd, host.Context.Input.PointerHeld);
    }

    [Fact]
    public void A_queue_that_repeats_the_known_state_adds_nothing()
    {
        var log = Surface(out var host);
        using var _ = host;
        host.PointerDown(5, 5);
        host.Step();

        // The press already seen is queued again (it was polled before the first frame), then released.
        var queue = new PointerTransitions();
        queue.Add(true, new Vector2(5, 5));
        queue.Add(false, new Vector2(5, 5));
        host.Input.PointerTransitions = queue;
        host.Input.PointerHeld = false;
        host.Step();

        // A second "down 5,5" would mean the repeated press was taken for a new one, although no
        // release came between them.
        Assert.Equal(["down 5,5", "up 5,5", "click"], log.Events);
    }

    [Theory]
    [InlineData("right")]
    [InlineData("escape")]
    [InlineData("focus")]
    public void A_held_press_taken_back_ends_without_release_or_click(string how)
    {
        var log = Surface(out var host);
        using var _ = host;
        var input = host.Context.Input;
        host.PointerDown(100, 100);
        host.Step();
        switch (how)
        {
            case "right":
                host.PressSecondary();
                break;
            case "escape":
                // Escape arrives both as the back signal and as a key, so both are sent here and
                // both must be used up by the cancel.
                host.PressBack();
                host.TapKey(Key.Escape);
                break;
            // This is the "focus" row: the window goes to the background while the button is held.
            default:
                host.SetInBackground(true);
                break;
        }

        host.Step();

        // Escape that took the press back is not also the back key.
        Assert.False(input.BackPressed);
        Assert.False(input.GetKeyDown(Key.Escape));
        // The physical button is still down after the cancel. Moving and then releasing it must
        // add neither a drag nor an up, so the list stays at two events.
        host.PointerMove(150, 150);
        host.Step();
        host.PointerUp();
        host.Step();
        Assert.Equal(["down 100,100", "cancel"], log.Events);

        // The next press works as usual.
        host.SetInBackground(false);
        // Click runs the frames it needs itself, so no Step follows. The window was brought back
        // to the foreground first for the focus row.
        host.Click(20, 20);
        Assert.Equal(["down 100,100", "cancel", "down 20,20", "up 20,20", "click"], log.Events);
    }

    /// <summary>
    /// Counterpart of the escape row above: with no press to take back, nothing uses up the key,
    /// and both ways of reading it report it.
    /// </summary>
    [Fact]
    public void Escape_without_a_press_stays_the_back_key()
    {
        using var host = new HeadlessHost();
        host.PressBack();
        host.TapKey(Key.Escape);
        host.Step();
        Assert.True(host.Context.Input.BackPressed);
        Assert.True(host.Context.Input.GetKeyDown(Key.Escape));
    }

    [Fact]
    public void A_button_pressed_then_taken_back_lights_up_again_and_does_not_click()
    {
        using var host = new HeadlessHost();
        var clicks = 0;
        var button = UiTestKit.ButtonElement(UiTestKit.NewCanvas(), "resume", 0, 0, 200, 100, () => clicks++);
        host.PointerDown(50, 50);
        host.Step();
        Assert.True(button.IsPressed);
        host.PressSecondary();
        host.Step();
        // The button looks released as soon as the press is taken back, although the pointer
        // itself goes up two lines later.
        Assert.False(button.IsPressed);
        host.PointerUp();
        host.Step();
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void Keys_are_held_until_released_and_pressed_for_one_frame()
    {
        using var host = new HeadlessHost();
        var input = host.Context.Input;
        // PressKey holds the key across frames until ReleaseKey, while TapKey goes down and up
        // within one frame. After the step a tapped key therefore reads as pressed but not as
        // held.
        host.PressKey(Key.Left);
        host.TapKey(Key.Space);
        host.Step();
        Assert.True(input.GetKey(Key.Left) && input.GetKeyDown(Key.Left) && input.GetKeyDown(Key.Space));
        Assert.False(input.GetKey(Key.Space));
        // UseKey takes the press away for the rest of the frame, so code that asks later does not
        // act on it a second time.
        input.UseKey(Key.Space);
        Assert.False(input.GetKeyDown(Key.Space));

        host.Step();
        Assert.True(input.GetKey(Key.Left));
        Assert.False(input.GetKeyDown(Key.Left));
        host.ReleaseKey(Key.Left);
        host.Step();
        Assert.False(input.GetKey(Key.Left));
    }

    [Fact]
    public void Focus_changes_are_reported_for_the_frame_they_happen_in()
    {
        using var host = new HeadlessHost();
        var input = host.Context.Input;
        // The first frame sets the baseline: starting in the foreground does not count as a focus
        // change.
        host.Step();
        Assert.False(input.InBackground || input.FocusChanged);
        host.SetInBackground(true);
        host.Step();
        Assert.True(input.InBackground && input.FocusChanged);
        // InBackground is a lasting state, whereas FocusChanged falls back after one frame even
        // though the window is still in the background.
        host.Step();
        Assert.True(input.InBackground);
        Assert.False(input.FocusChanged);
        host.SetInBackground(false);
        host.Step();
        Assert.False(input.InBackground);
        Assert.True(input.FocusChanged);
    }
}
