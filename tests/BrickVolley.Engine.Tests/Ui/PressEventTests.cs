/*
 * Covers the events that mark the start and end of an interaction: press and release on a button,
 * and the start of editing on an input field. The tests build a control in a HeadlessHost, attach
 * counting listeners, step once so that the layout is in place, and then play pointer input. The
 * expected counts include the cases where no event may be raised.
 */
using BrickVolley.Engine.Core;
using BrickVolley.Engine.Hosting;
using BrickVolley.Engine.Ui;

namespace BrickVolley.Engine.Tests.Ui;

public sealed class PressEventTests
{
    [Fact]
    public void A_control_reports_the_start_and_end_of_a_press_wherever_it_is_released_and_not_while_disabled()
    {
        using var host = new HeadlessHost();
        var canvas = UiTestKit.NewCanvas();
        var clicks = 0;
        var button = UiTestKit.ButtonElement(canvas, "button", 100, 100, 200, 100, () => clicks++);
        var events = new List<string>();
        button.OnPress.AddListener(() => events.Add("press"));
        button.OnRelease.AddListener(() => events.Add("release"));
        host.Step();

        host.Click(200, 150);
        host.PointerDown(200, 150);
        host.Step();
        // The pointer leaves the button (x 100 to 300, y 100 to 200) while held. The release is
        // still reported, so press and release stay paired, but no click is counted.
        host.PointerMove(500, 900);
        host.PointerUp();
        host.Step();
        Assert.Equal(["press", "release", "press", "release"], events);
        Assert.Equal(1, clicks);

        button.Interactable = false;
        host.Click(200, 150);
        Assert.Equal(4, events.Count);
    }

    [Fact]
    public void A_copied_control_has_press_events_of_its_own()
    {
        using var host = new HeadlessHost();
        var canvas = UiTestKit.NewCanvas();
        var button = UiTestKit.ButtonElement(canvas, "button", 100, 100, 200, 100, () => { });
        var originals = 0;
        button.OnPress.AddListener(() => originals++);
        // The copy is made after the original got its listener, so a count of 0 for the original
        // after the first click shows that the copy did not take that listener along.
        var copy = GameObject.Instantiate(button.GameObject, canvas.Transform).GetComponent<Button>()!;
        // The y axis points up from the top-left anchor, so -400 puts the copy at pixels 400 to
        // 500, clear of the original.
        copy.GameObject.GetComponent<RectTransform>()!.AnchoredPosition = new System.Numerics.Vector2(100, -400);
        var copies = 0;
        copy.OnPress.AddListener(() => copies++);
        host.Step();

        host.Click(200, 450);
        Assert.Equal((0, 1), (originals, copies));
        host.Click(200, 150);
        Assert.Equal((1, 1), (originals, copies));
    }

    [Fact]
    public void An_input_field_reports_when_editing_begins()
    {
        using var host = new HeadlessHost();
        var canvas = UiTestKit.NewCanvas();
        var field = UiTestKit.ImageElement(canvas, "field", 20, 100, 300, 60).GameObject.AddComponent<InputField>();
        var starts = 0;
        field.OnStartEdit.AddListener(() => starts++);
        host.Step();
        field.ActivateInputField();
        // Activating or clicking a field that is already being edited must not count as a new
        // start. Only after the press outside has ended the edit does the next click raise the
        // event again.
        field.ActivateInputField();
        host.Click(100, 130);
        Assert.Equal(1, starts);
        host.Click(500, 900);
        host.Click(100, 130);
        Assert.Equal(2, starts);
    }
}
