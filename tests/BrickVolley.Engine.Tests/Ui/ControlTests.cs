/*
 * Works an input field, a slider and a toggle through the simulated pointer and keyboard of a
 * HeadlessHost. Each test builds its control from plain elements on a test canvas, feeds in input
 * and checks the control's value, its events and the visuals it drives. Typed keys and raw pointer
 * moves take effect at the next Step, while a Click needs no Step after it. Caret tests look in
 * the built frame for a rectangle 3 units wide.
 */
using BrickVolley.Engine.Hosting;
using BrickVolley.Engine.Rendering;
using BrickVolley.Engine.Ui;

namespace BrickVolley.Engine.Tests.Ui;

public sealed class ControlTests
{
    /// <summary>
    /// Builds a field covering x 20 to 320 and 60 units down from y, with the label and the
    /// placeholder as children over the same area. The click points in the tests depend on these
    /// numbers: (100, 120) hits a field at y = 100 and (100, 320) one at y = 300.
    /// </summary>
    private static (InputField Field, Text Label, Text Placeholder) NewField(Canvas canvas, float y = 100)
    {
        var background = UiTestKit.ImageElement(canvas, "name field", 20, y, 300, 60);
        var field = background.GameObject.AddComponent<InputField>();
        var label = UiTestKit.Element(background, "text", 0, 0, 300, 60).AddComponent<Text>();
        label.HorizontalAlignment = HorizontalAlignment.Left;
        var placeholder = UiTestKit.Element(background, "placeholder", 0, 0, 300, 60).AddComponent<Text>();
        placeholder.Content = "Your name";
        field.TextComponent = label;
        field.Placeholder = placeholder;
        return (field, label, placeholder);
    }

    [Fact]
    public void Input_field_takes_focus_types_filters_limits_and_submits()
    {
        using var host = new HeadlessHost();
        var canvas = UiTestKit.NewCanvas();
        var (field, label, placeholder) = NewField(canvas);
        field.CharacterLimit = 5;
        var changes = new List<string>();
        var ended = new List<string>();
        // The listener assigns Text from inside the change event. That raises the event again if
        // the text differs, and the nested call ends there because assigning an equal text raises
        // nothing.
        field.OnValueChanged.AddListener(text =>
        {
            changes.Add(text);
            field.Text = new string(text.Where(char.IsLetter).ToArray());
        });
        field.OnEndEdit.AddListener(ended.Add);

        // Text typed without focus is dropped, not held back: it does not turn up once the field
        // is clicked.
        host.Type("ignored");
        host.Step();
        Assert.Equal(string.Empty, field.Text);
        Assert.True(placeholder.Enabled);

        host.Click(100, 120);
        Assert.True(field.IsFocused);
        host.Type("a1<b>");
        host.Step();
        Assert.Equal("ab", field.Text);
        Assert.Equal("ab", label.Content);
        // Rich text is off, so typed angle brackets are not read as tags.
        Assert.False(label.RichText);
        Assert.False(placeholder.Enabled);
        // Characters arrive one at a time. "a" and "b" pass with one event each, while "1", "<"
        // and ">" cause two: the raw text, then the filtered one.
        Assert.Equal(["a", "a1", "a", "a<", "a", "ab", "ab>", "ab"], changes);

        // Two characters are already there, so the limit of 5 lets "cde" in and drops the rest.
        host.Type("cdefg");
        host.Step();
        Assert.Equal("abcde", field.Text);

        host.PressBackspace();
        host.Step();
        Assert.Equal("abcd", field.Text);

        host.PressEnter();
        host.Step();
        Assert.False(field.IsFocused);
        Assert.Equal(["abcd"], ended);
        host.Type("zz");
        host.Step();
        Assert.Equal("abcd", field.Text);
    }

    [Fact]
    public void Pressing_elsewhere_ends_editing_and_another_field_takes_focus()
    {
        using var host = new HeadlessHost();
        var canvas = UiTestKit.NewCanvas();
        var (first, _, _) = NewField(canvas, 100);
        var (second, _, _) = NewField(canvas, 300);
        var ended = new List<string>();
        first.OnEndEdit.AddListener(t => ended.Add("first " + t));
        second.OnEndEdit.AddListener(t => ended.Add("second " + t));

        host.Click(100, 120);
        host.Type("x");
        host.Step();
        host.Click(100, 320);
        Assert.True(second.IsFocused);
        // This point is outside both fields, so the press leaves no field focused.
        host.Click(500, 900);
        Assert.Null(host.Context.Input.FocusedField);
        // Losing focus ends the edit without Enter, and it is reported even for the second field,
        // where nothing was typed.
        Assert.Equal(["first x", "second "], ended);
    }

    [Fact]
    public void Caret_blinks_in_real_time_while_focused()
    {
        using var host = new HeadlessHost();
        var canvas = UiTestKit.NewCanvas();
        var (field, label, _) = NewField(canvas);
        // A rate of 1 is one full blink a second: half a second shown, half a second hidden.
        field.CaretBlinkRate = 1f;
        host.Click(100, 120);
        // Game time stands still from here on, so only a caret driven by real time can still
        // blink.
        host.Clock.TimeScale = 0f;

        bool CaretShown() => host.BuildFrame().Commands.ToArray().Any(c => c.Kind == DrawKind.Rect && c.Size.X == 3f);

        host.Step();
        Assert.True(CaretShown());
        host.RunFor(0.5f);
        Assert.False(CaretShown());
        host.RunFor(0.5f);
        Assert.True(CaretShown());

        host.Type("w");
        host.Step();
        var caret = host.BuildFrame().Commands.ToArray().Single(c => c.Kind == DrawKind.Rect && c.Size.X == 3f);
        // The sum starts at the field's left edge, 20, which works because NewField aligns the
        // label to the left.
        Assert.Equal(20 + 18 + 3, caret.Position.X, 2);

        field.DeactivateInputField();
        host.Step();
        Assert.False(CaretShown());
        Assert.False(label.ShowCaret);
    }

    [Fact]
    public void An_empty_fields_caret_stands_before_its_placeholder_not_inside_it()
    {
        using var host = new HeadlessHost();
        var canvas = UiTestKit.NewCanvas();
        var (field, label, placeholder) = NewField(canvas);
        // An empty centred label has its insertion point in the middle of the field, so the caret
        // has to take its place from the placeholder's text instead.
        label.HorizontalAlignment = HorizontalAlignment.Center;
        field.ActivateInputField();
        host.Step();

        var commands = host.BuildFrame().Commands.ToArray();
        var caret = commands.Single(c => c.Kind == DrawKind.Rect && c.Size.X == 3f);
        var hint = commands.Single(c => c.Kind == DrawKind.Text && c.Text == "Your name");
        // The caret's position is its centre, so adding half its width of 3 gives its right edge,
        // which may touch the hint's left edge but not pass it.
        Assert.True(caret.Position.X + 1.5f <= hint.Position.X, $"caret at {caret.Position.X}, placeholder from {hint.Position.X}");

        host.Type("w");
        host.Step();
        commands = host.BuildFrame().Commands.ToArray();
        Assert.DoesNotContain(commands, c => c.Kind == DrawKind.Text && c.Text == "Your name");
        var typed = commands.Single(c => c.Kind == DrawKind.Text && c.Text == "w");
        caret = commands.Single(c => c.Kind == DrawKind.Rect && c.Size.X == 3f);
        Assert.True(caret.Position.X > typed.Position.X, "after typing, the caret follows the text");
        Assert.False(placeholder.ShowCaret);
    }

    [Fact]
    public void Slider_follows_a_press_and_drag_along_its_rect()
    {
        using var host = new HeadlessHost();
        var canvas = UiTestKit.NewCanvas();
        var track = UiTestKit.ImageElement(canvas, "music", 100, 100, 200, 40);
        var fill = UiTestKit.ImageElement(track, "fill", 0, 0, 200, 40);
        var slider = track.GameObject.AddComponent<Slider>();
        slider.FillImage = fill;
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);

        // The track runs from x = 100 to 300, so 150 gives (150 - 100) / 200 = 0.25 and 250 gives
        // 0.75. The drag goes on when the pointer leaves the track's height, and x = 900 is held
        // at 1.
        host.PointerDown(150, 120);
        host.Step();
        host.PointerMove(250, 300);
        host.Step();
        host.PointerMove(900, 120);
        host.Step();
        host.PointerUp();
        host.Step();

        // Releasing the pointer adds no further value.
        Assert.Equal([0.25f, 0.75f, 1f], values);
        Assert.Equal(1f, fill.FillAmount);

        // The fill follows a silent change as well; only the event is left out.
        slider.SetValueWithoutNotify(0.4f);
        Assert.Equal(0.4f, fill.FillAmount, 5);
        Assert.Equal(3, values.Count);
    }

    [Fact]
    public void Toggle_flips_on_click_and_shows_its_checkmark_while_on()
    {
        using var host = new HeadlessHost();
        var canvas = UiTestKit.NewCanvas();
        var box = UiTestKit.ImageElement(canvas, "sound", 0, 0, 50, 50);
        var check = UiTestKit.ImageElement(box, "check", 10, 10, 30, 30);
        var toggle = box.GameObject.AddComponent<Toggle>();
        toggle.Checkmark = check;
        var values = new List<bool>();
        toggle.OnValueChanged.AddListener(values.Add);
        // Assigning the checkmark is enough to hide it while the toggle is off, before any click
        // or frame.
        Assert.False(check.Enabled);

        host.Click(25, 25);
        Assert.True(toggle.IsOn);
        Assert.True(check.Enabled);
        host.Click(25, 25);
        Assert.Equal([true, false], values);
        Assert.False(check.Enabled);
    }
}
