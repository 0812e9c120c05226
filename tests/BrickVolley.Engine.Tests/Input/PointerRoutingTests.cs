/*
 * Checks which UI element receives the pointer and what it is told from press to release. Each
 * test builds a canvas in a HeadlessHost, moves and presses the simulated pointer, and lets the
 * host step so that the input is routed. Button clicks are collected by name, while PointerLog
 * records the raw events of one element. The cases cover overlap, canvas order, groups, dragging
 * off an element, child labels, tinting and destruction during a press.
 */
using System.Numerics;
using BrickVolley.Engine.Core;
using BrickVolley.Engine.Hosting;
using BrickVolley.Engine.Rendering;
using BrickVolley.Engine.Tests.Ui;
using BrickVolley.Engine.Ui;

namespace BrickVolley.Engine.Tests.Input;

public sealed class PointerRoutingTests
{
    /// <summary>Records every pointer event it gets, as the aiming surface of the game would receive them.</summary>
    private sealed class PointerLog : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler, IPointerClickHandler
    {
        public List<string> Events { get; } = [];

        public void OnPointerDown(PointerEventData eventData) => Events.Add($"down {eventData.Position.X},{eventData.Position.Y}");

        /// <summary>
        /// Records the movement since the last drag rather than the position, so the deltas of a
        /// press should add up to the distance from press to release.
        /// </summary>
        public void OnDrag(PointerEventData eventData) => Events.Add($"drag {eventData.Delta.X},{eventData.Delta.Y}");

        public void OnPointerUp(PointerEventData eventData) =>
            Events.Add($"up {eventData.Position.X},{eventData.Position.Y} from {eventData.PressPosition.X},{eventData.PressPosition.Y}");

        public void OnPointerClick(PointerEventData eventData) => Events.Add("click");
    }

    /// <summary>
    /// The host must exist before the canvas, which joins the current engine. Callers dispose the
    /// host themselves and pass the list to their button callbacks.
    /// </summary>
    private static (HeadlessHost Host, Canvas Canvas, List<string> Clicks) NewScene()
    {
        var host = new HeadlessHost();
        return (host, UiTestKit.NewCanvas(), []);
    }

    /// <summary>
    /// "bottom" covers 50 to 200 on both axes and "top" 100 to 250. The point 150,150 lies in both
    /// and goes to the one added later; 60,60 lies in "bottom" alone and 300,300 in neither.
    /// </summary>
    [Theory]
    [InlineData(150, 150, "top")]
    [InlineData(60, 60, "bottom")]
    [InlineData(300, 300, "")]
    public void A_click_goes_to_the_topmost_button_under_the_pointer(float x, float y, string expected)
    {
        var (host, canvas, clicks) = NewScene();
        using var _ = host;
        UiTestKit.ButtonElement(canvas, "bottom", 50, 50, 150, 150, () => clicks.Add("bottom"));
        UiTestKit.ButtonElement(canvas, "top", 100, 100, 150, 150, () => clicks.Add("top"));

        host.Click(x, y);
        Assert.Equal(expected, string.Join(",", clicks));
    }

    [Fact]
    public void A_later_canvas_sorted_higher_is_hit_before_an_earlier_one()
    {
        var (host, canvas, clicks) = NewScene();
        using var _ = host;
        var overlay = UiTestKit.NewCanvas("overlay", sortingOrder: 5);
        UiTestKit.ButtonElement(overlay, "over", 0, 0, 100, 100, () => clicks.Add("over"));
        // "under" is added last but still loses the first click, so the canvas order counts before
        // the order of creation.
        UiTestKit.ButtonElement(canvas, "under", 0, 0, 100, 100, () => clicks.Add("under"));

        host.Click(50, 50);
        // The new order applies from the next click, with nothing rebuilt: at -1 the overlay falls
        // behind the first canvas.
        overlay.SortingOrder = -1;
        host.Click(50, 50);
        Assert.Equal(["over", "under"], clicks);
    }

    /// <summary>
    /// A group that does not block lets the click through to "bottom". One that blocks but is not
    /// interactable catches the click and does nothing with it, so the result is empty. An inactive
    /// "top" is skipped even though its group blocks.
    /// </summary>
    [Theory]
    [InlineData(true, true, false, "top")]
    [InlineData(false, true, false, "bottom")]
    [InlineData(true, false, false, "")]
    [InlineData(true, true, true, "bottom")]
    public void Groups_and_inactive_objects_decide_what_catches_the_pointer(bool blocks, bool interactable, bool topInactive, string expected)
    {
        var (host, canvas, clicks) = NewScene();
        using var _ = host;
        UiTestKit.ButtonElement(canvas, "bottom", 0, 0, 200, 200, () => clicks.Add("bottom"));
        var popup = UiTestKit.Element(canvas, "popup", 0, 0, 200, 200);
        var group = popup.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = blocks;
        group.Interactable = interactable;
        var top = UiTestKit.ButtonElement(popup, "top", 0, 0, 200, 200, () => clicks.Add("top"));
        top.GameObject.SetActive(!topInactive);

        host.Click(100, 100);
        Assert.Equal(expected, string.Join(",", clicks));
    }

    [Fact]
    public void Drags_and_the_release_go_to_the_pressed_element_and_a_click_needs_the_release_over_it()
    {
        var (host, canvas, _) = NewScene();
        using var __ = host;
        // The two elements split the width at x = 270, so the later move to x = 400 leaves
        // "surface" and lies over "other".
        var surface = UiTestKit.ImageElement(canvas, "surface", 0, 0, 270, 960, Color.Clear).GameObject.AddComponent<PointerLog>();
        var other = UiTestKit.ImageElement(canvas, "other", 270, 0, 270, 960).GameObject.AddComponent<PointerLog>();

        host.PointerDown(100, 500);
        host.Step();
        host.PointerMove(120, 480);
        host.Step();
        // A frame without movement must not produce a drag; the expected list has no "drag 0,0".
        host.Step();
        host.PointerMove(400, 480);
        host.Step();
        host.PointerUp();
        host.Step();

        Assert.Equal(["down 100,500", "drag 20,-20", "drag 280,0", "up 400,480 from 100,500"], surface.Events);
        Assert.Empty(other.Events);

        surface.Events.Clear();
        host.PointerDown(100, 500);
        host.Step();
        host.PointerMove(400, 480);
        host.Step();
        // Move and release share one frame here, so the drag has to be delivered before the
        // release. The delta is 110 - 400 = -290 and 490 - 480 = 10, and the pointer is back over
        // the pressed element, which earns the click.
        host.PointerMove(110, 490);
        host.PointerUp();
        host.Step();
        Assert.Equal(["down 100,500", "drag 300,-20", "drag -290,10", "up 110,490 from 100,500", "click"], surface.Events);
    }

    [Fact]
    public void A_child_label_does_not_take_the_click_from_its_button()
    {
        var (host, canvas, clicks) = NewScene();
        using var _ = host;
        var button = UiTestKit.ButtonElement(canvas, "play", 0, 0, 200, 100, () => clicks.Add("play"));
        var label = UiTestKit.Element(button, "label", 0, 0, 200, 100).AddComponent<Text>();
        label.Content = "PLAY";
        // Makes the label itself the topmost hit, as the RaycastUi check confirms. It has no click
        // handler, so the click has to travel up to the parent button; without this flag the test
        // could pass without that step.
        label.RaycastTarget = true;

        host.Click(100, 50);
        Assert.Equal(["play"], clicks);
        Assert.Same(label.GameObject, host.Context.Input.RaycastUi(new Vector2(100, 50)));
    }

    [Fact]
    public void A_held_button_is_darker_and_a_disabled_one_does_not_click()
    {
        var (host, canvas, clicks) = NewScene();
        using var _ = host;
        var button = UiTestKit.ButtonElement(canvas, "retry", 0, 0, 200, 100, () => clicks.Add("retry"));

        host.PointerDown(10, 10);
        host.Step();
        Assert.True(button.IsPressed);
        // The button's image is the first draw command of the frame, so its colour shows the tint
        // in use.
        Assert.Equal(button.PressedTint, host.BuildFrame().Commands[0].Color);
        host.PointerUp();
        host.Step();
        Assert.Equal(Color.White, host.BuildFrame().Commands[0].Color);
        Assert.Equal(["retry"], clicks);

        // The list still holds one "retry" after this click, and the tint changes to the disabled
        // one.
        button.Interactable = false;
        host.Click(10, 10);
        Assert.Equal(["retry"], clicks);
        Assert.Equal(button.DisabledTint, host.BuildFrame().Commands[0].Color);
    }

    [Fact]
    public void A_button_added_before_its_image_still_tints_it()
    {
        var (host, canvas, _) = NewScene();
        using var __ = host;
        var element = UiTestKit.Element(canvas, "pause", 0, 0, 100, 100);
        // The button has no image to find at this moment, so it must pick up its image later than
        // when it is added.
        var button = element.AddComponent<Button>();
        element.AddComponent<Image>();

        host.PointerDown(10, 10);
        host.Step();
        Assert.Equal(button.PressedTint, host.BuildFrame().Commands[0].Color);
    }

    [Fact]
    public void Destroying_the_pressed_element_drops_its_release()
    {
        var (host, canvas, _) = NewScene();
        using var __ = host;
        var log = UiTestKit.ImageElement(canvas, "surface", 0, 0, 100, 100).GameObject.AddComponent<PointerLog>();
        host.PointerDown(10, 10);
        host.Step();
        // The element goes away between press and release. Its event list is an ordinary object
        // that the test still holds, so it can be read afterwards and must contain just the press.
        GameObject.Destroy(log.GameObject);
        host.PointerUp();
        host.Step();
        Assert.Equal(["down 10,10"], log.Events);
    }

    [Fact]
    public void Pointer_state_and_the_back_key_are_readable_for_one_frame_each()
    {
        using var host = new HeadlessHost();
        var input = host.Context.Input;
        host.PointerDown(5, 6);
        host.PressBack();
        host.Step();
        Assert.True(input.PointerPressed);
        Assert.True(input.PointerHeld);
        Assert.True(input.BackPressed);
        Assert.Equal(new Vector2(5, 6), input.PointerPosition);

        // A step with no new input: the press and the back key were reported for the previous
        // frame and are now gone.
        host.Step();
        Assert.False(input.PointerPressed);
        Assert.False(input.BackPressed);
        host.PointerUp();
        host.Step();
        Assert.True(input.PointerReleased);
        // The release frame already counts as not held, so released and held do not overlap.
        Assert.False(input.PointerHeld);
    }
}
