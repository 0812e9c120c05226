/*
 * Exercises panels, press feedback, a toggled menu and a turning decoration on a headless host,
 * with no real window or player. A test registers a scene whose callback builds the objects and
 * hands the component out through a captured local, so that local stays null until LoadNow runs
 * the callback. After that the test drives the component by direct calls or pointer input. Time
 * moves on only when the host steps, which lets a test look at an animation at a chosen moment.
 */
using System.Numerics;
using BrickVolley.Engine.Core;
using BrickVolley.Engine.Diagnostics;
using BrickVolley.Engine.Timing;
using BrickVolley.Engine.Ui;
using BrickVolley.Game.Audio;
using BrickVolley.Game.Look;
using BrickVolley.Game.Shell;
using BrickVolley.Game.Tests.Support;

namespace BrickVolley.Game.Tests.Shell;

public sealed class PanelTests
{
    private const string Scene = "Panel test";

    [Theory]
    [InlineData(PanelBase.PanelType.Settings, true)]
    [InlineData(PanelBase.PanelType.Ranking, true)]
    [InlineData(PanelBase.PanelType.Get, false)]
    public void Back_hides_a_shown_panel_with_the_back_sound_unless_it_is_a_get_panel(PanelBase.PanelType type, bool sounds)
    {
        using var app = new AppHost();
        using var log = Log.Capture();
        PanelBase? panel = null;
        app.Host.Context.Scenes.Register(Scene, _ =>
        {
            var go = new GameObject("Panel");
            panel = go.AddComponent<PanelBase>();
            panel.panelType = type;
            go.SetActive(false);
        });
        app.LoadNow(Scene);

        // Back and Close on a panel that was never opened must stay silent, so the count below
        // starts from zero.
        panel!.Back();
        panel.Close();
        Assert.Equal(0, app.Audio.CountPlayed(Sound.sound_common_btn_in));

        panel.Open();
        // Opening twice must not stack: the single Back below has to hide the panel and clear
        // isOpen.
        panel.Open();
        Assert.True(panel.GameObject.ActiveSelf);
        Assert.True(panel.isOpen);

        panel.Back();
        Assert.False(panel.GameObject.ActiveSelf);
        Assert.False(panel.isOpen);
        app.Host.Step();
        // The count covers the whole test so far. A Get panel gives 0, although the checks above
        // show that Back hid it like the others.
        Assert.Equal(sounds ? 1 : 0, app.Audio.CountPlayed(Sound.sound_common_btn_in));
        Assert.Equal(sounds, log.Contains(LogLevel.Info, "sound_common_btn_default_back"));

        panel.Open();
        panel.Close();
        Assert.False(panel.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_panels_back_button_calls_back()
    {
        using var app = new AppHost();
        PanelBase? panel = null;
        Button? back = null;
        app.Host.Context.Scenes.Register(Scene, _ =>
        {
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<RectTransform>();
            canvas.AddComponent<Canvas>();
            var go = new GameObject("Panel");
            go.Transform.SetParent(canvas.Transform, keepWorld: false);
            go.AddComponent<RectTransform>().Stretch();
            go.AddComponent<Image>();
            back = go.AddComponent<Button>();
            panel = go.AddComponent<PanelBase>();
            panel.button = back;
            go.SetActive(false);
        });
        app.LoadNow(Scene);
        panel!.Open();
        app.Host.Step();
        // The button is stretched over the whole canvas, so the press lands on it without any
        // layout arithmetic.
        app.Host.Click(270f, 480f);
        Assert.False(panel.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_button_pressed_in_the_paused_game_shrinks_and_springs_back(bool otherTarget)
    {
        using var app = new AppHost();
        ButtonScale? feedback = null;
        app.Host.Context.Scenes.Register(Scene, _ =>
        {
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<RectTransform>();
            canvas.AddComponent<Canvas>();
            var go = new GameObject("Button");
            // The object stays inactive while it is built, so the feedback becomes active only
            // once the picture child and isOtherTarget are in place.
            go.SetActive(false);
            go.Transform.SetParent(canvas.Transform, keepWorld: false);
            go.AddComponent<RectTransform>().SizeDelta = new Vector2(300f, 300f);
            go.AddComponent<Image>();
            go.AddComponent<Button>();
            var picture = new GameObject("Picture");
            picture.Transform.SetParent(go.Transform, keepWorld: false);
            picture.AddComponent<RectTransform>().Stretch();
            feedback = go.AddComponent<ButtonScale>();
            feedback.isOtherTarget = otherTarget;
            go.SetActive(true);
        });
        app.LoadNow(Scene);
        var target = feedback!.target!;
        Assert.Equal(otherTarget ? "Picture" : "Button", target.GameObject.Name);

        // With game time stopped, the shrink and the return can finish only if they run on
        // unscaled time.
        Time.TimeScale = 0f;
        app.Host.PointerDown(270f, 480f);
        app.Host.RunFor(0.15f);
        Assert.Equal(0.95f, target.LocalScale.X, 3);

        app.Host.PointerUp();
        app.Host.Step();
        app.Host.RunFor(0.1f);
        // A tenth of a second after release the scale only has to have left 0.95. The value on the
        // way is left open, and 1 is required after 0.5 s in all.
        Assert.NotEqual(0.95f, target.LocalScale.X, 3);
        app.Host.RunFor(0.4f);
        Assert.Equal(1f, target.LocalScale.X, 3);
    }

    [Fact]
    public void A_switch_shows_its_menu_while_its_toggle_is_on()
    {
        using var app = new AppHost();
        Toggle? toggle = null;
        GameObject? menu = null;
        app.Host.Context.Scenes.Register(Scene, _ =>
        {
            menu = new GameObject("Menu");
            menu.SetActive(false);
            var go = new GameObject("Switch");
            toggle = go.AddComponent<Toggle>();
            go.AddComponent<SwitchPanels>().Menu = menu;
        });
        app.LoadNow(Scene);
        // No frame is stepped between the change and the check, so the menu must follow the toggle
        // at once.
        toggle!.IsOn = true;
        Assert.True(menu!.ActiveSelf);
        toggle.IsOn = false;
        Assert.False(menu.ActiveSelf);
    }

    [Theory]
    [InlineData(false, 180f)]
    [InlineData(true, -180f)]
    public void A_turning_decoration_makes_a_full_turn_per_period_on_game_time_from_zero_each_time_it_shows(bool isRight, float halfTurn)
    {
        using var app = new AppHost();
        RotateObject? turn = null;
        app.Host.Context.Scenes.Register(Scene, _ =>
        {
            var go = new GameObject("Ring");
            go.SetActive(false);
            turn = go.AddComponent<RotateObject>();
            turn.time = 2f;
            turn.isRight = isRight;
            // A leftover angle that must be discarded: counting on from 33 would give 213 instead
            // of 180 after half a period.
            go.Transform.LocalRotation = 33f;
            go.SetActive(true);
        });
        app.LoadNow(Scene);
        // Loading has already run one frame, so this run is a frame shorter to end at 1 s. With a
        // period of 2 s that is half a turn, compared in whole degrees.
        app.Host.RunFor(1f - app.Host.FrameSeconds);
        Assert.Equal(halfTurn, turn!.Transform.LocalRotation, 0);

        Time.TimeScale = 0f;
        app.Host.RunFor(0.5f);
        Assert.Equal(halfTurn, turn.Transform.LocalRotation, 0);
        Time.TimeScale = 1f;

        // Hiding and showing again must reset the angle to exactly zero, before another frame
        // runs.
        turn.GameObject.SetActive(false);
        turn.GameObject.SetActive(true);
        Assert.Equal(0f, turn.Transform.LocalRotation);
    }
}
