/*
 * Checks which button Enter presses when buttons carry a DefaultButton component, and who gets the
 * key when none qualifies or a text field has focus. The scenes are built with UiTestKit in a
 * HeadlessHost, and a button's click handler records the press. Enter is queued on the host and
 * takes effect in the next Step, after which the tests also look at whether the input state still
 * reports the key.
 */
using System.Numerics;
using BrickVolley.Engine.Hosting;
using BrickVolley.Engine.Input;
using BrickVolley.Engine.Ui;

namespace BrickVolley.Engine.Tests.Ui;

/// <summary>Enter presses the default button a player can see and reach, and only that one.</summary>
public sealed class DefaultButtonTests
{
    /// <summary>
    /// Both buttons qualify in the unchanged scene, and the popup wins because it comes later in
    /// the canvas. The other rows take one button out of reach in a different way, and the
    /// remaining one must be pressed.
    /// </summary>
    [Theory]
    [InlineData("none", "popup")]
    [InlineData("popup closed", "panel")]
    [InlineData("popup scaled away", "panel")]
    [InlineData("popup not interactable", "panel")]
    [InlineData("popup disabled", "panel")]
    [InlineData("panel covered", "popup")]
    public void Enter_presses_the_last_enabled_default_button_that_a_click_would_reach(string change, string expected)
    {
        using var host = new HeadlessHost();
        var clicks = new List<string>();
        var canvas = UiTestKit.NewCanvas();
        var panel = UiTestKit.ButtonElement(canvas, "panel ok", 20, 20, 200, 80, () => clicks.Add("panel"));
        panel.GameObject.AddComponent<DefaultButton>();
        var popupRoot = UiTestKit.Element(canvas, "popup", 0, 300, 540, 400);
        var group = popupRoot.AddComponent<CanvasGroup>();
        var popup = UiTestKit.ButtonElement(popupRoot, "popup ok", 170, 150, 200, 80, () => clicks.Add("popup"));
        popup.GameObject.AddComponent<DefaultButton>();
        switch (change)
        {
            case "popup closed":
                popupRoot.SetActive(false);
                break;
            case "popup scaled away":
                // The button stays active and enabled here, but at zero scale it has no area left
                // to click.
                popup.Transform.LocalScale = Vector3.Zero;
                break;
            case "popup not interactable":
                group.Interactable = false;
                break;
            case "popup disabled":
                popup.Interactable = false;
                break;
            case "panel covered":
                popupRoot.SetActive(false);
                // Added after the popup, so it is drawn on top. It spans y 0 to 200 and hides the
                // panel button (20 to 100), but not the popup button, which sits at 300 + 150 =
                // 450.
                UiTestKit.ImageElement(canvas, "cover", 0, 0, 540, 200);
                popupRoot.SetActive(true);
                break;
            default:
                break;
        }

        // Enter is sent through both host calls before a single step, and the one recorded click
        // shows that together they count as one press.
        host.PressEnter();
        host.TapKey(Key.Enter);
        host.Step();

        Assert.Equal([expected], clicks);

        // The press is taken: nothing else reads this Enter.
        Assert.False(host.Context.Input.SubmitPressed);
        Assert.False(host.Context.Input.GetKeyDown(Key.Enter));
    }

    [Fact]
    public void Enter_with_no_default_button_reachable_is_left_to_the_game()
    {
        using var host = new HeadlessHost();
        var clicks = 0;
        var canvas = UiTestKit.NewCanvas();
        var button = UiTestKit.ButtonElement(canvas, "ok", 20, 20, 200, 80, () => clicks++);
        // Only the DefaultButton component is switched off. The button itself could still be
        // clicked, but it is no longer a candidate for Enter, so the key stays readable after the
        // step.
        button.GameObject.AddComponent<DefaultButton>().Enabled = false;
        host.TapKey(Key.Enter);
        host.Step();
        Assert.Equal(0, clicks);
        Assert.True(host.Context.Input.SubmitPressed);
    }

    [Fact]
    public void A_focused_text_field_takes_enter_before_any_default_button()
    {
        using var host = new HeadlessHost();
        var clicks = 0;
        var submitted = 0;
        var canvas = UiTestKit.NewCanvas();
        var button = UiTestKit.ButtonElement(canvas, "ok", 20, 20, 200, 80, () => clicks++);
        button.GameObject.AddComponent<DefaultButton>();
        var fieldObject = UiTestKit.Element(canvas, "name", 20, 200, 300, 80);
        fieldObject.AddComponent<Image>();
        var field = fieldObject.AddComponent<InputField>();
        field.OnSubmit.AddListener(_ => submitted++);
        host.Click(100, 240);
        Assert.Same(field, host.Context.Input.FocusedField);

        host.PressEnter();
        host.TapKey(Key.Enter);
        host.Step();
        Assert.Equal(0, clicks);
        Assert.Equal(1, submitted);
    }
}
