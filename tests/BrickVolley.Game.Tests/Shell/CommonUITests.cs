/*
 * Checks the overlay shared by the scenes: the toast, the loading mark and the cover that fades
 * away when a scene is entered. Overlay loads a scene made by CommonUIBuilder and hands out its
 * CommonUI. The tests then run the host for set times and read positions, alpha and active flags
 * at chosen moments of each animation. A toast is in view at Y 0 and out of view at ToastHiddenY.
 */
using BrickVolley.Engine.Timing;
using BrickVolley.Game.Shell;
using BrickVolley.Game.Shell.Scenes;
using BrickVolley.Game.Tests.Support;

namespace BrickVolley.Game.Tests.Shell;

public sealed class CommonUITests
{
    private const string Scene = "Overlay test";

    [Fact]
    public void A_second_toast_replaces_the_first_at_once_and_gets_its_own_full_time()
    {
        using var app = Overlay(out var ui);
        ui.SetToast("first", 1.5f);
        app.Host.RunFor(0.3f);
        Assert.Equal(0f, ToastY(ui), 1);

        app.Host.RunFor(0.2f);
        ui.SetToast("<color=#ff0000>second</color>", 1.5f);
        // No frame has run since the call, so the jump back to the hidden position must happen
        // inside SetToast.
        Assert.Equal(CommonUI.ToastHiddenY, ToastY(ui));
        Assert.Equal("<color=#ff0000>second</color>", ui.textToast!.Content);

        app.Host.RunFor(0.25f);
        Assert.Equal(0f, ToastY(ui), 1);

        // Past the end of the first toast's time the second still shows; it leaves after its own 1.5 s.
        app.Host.RunFor(1.1f);
        // The second toast began at 0.5 s, so this is 1.35 s into its time and 1.85 s after the
        // first began, when the first one's 1.5 s are over.
        Assert.Equal(0f, ToastY(ui), 1);
        app.Host.RunFor(0.2f + 0.3f);
        Assert.Equal(CommonUI.ToastHiddenY, ToastY(ui), 1);
    }

    [Fact]
    public void A_toast_asked_for_while_the_last_one_slides_out_stays_its_full_time()
    {
        using var app = Overlay(out var ui);
        ui.SetToast("first", 1f);
        // At 1.1 s the first toast's second is up and it is on its way out.
        app.Host.RunFor(1.1f);
        ui.SetToast("second", 1f);
        app.Host.RunFor(0.5f);
        // Had the first toast's exit kept running, it would have moved or deactivated the panel
        // under the second by now.
        Assert.True(ui.toast!.GameObject.ActiveSelf);
        Assert.Equal(0f, ToastY(ui), 1);
        Assert.Equal("second", ui.textToast!.Content);
        app.Host.RunFor(1f);
        Assert.False(ui.toast.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_toast_comes_and_goes_in_a_paused_game()
    {
        using var app = Overlay(out var ui);
        // A scale of 0 stops game time, so the toast can only move and run out on real time.
        Time.TimeScale = 0f;
        ui.SetToast("paused", 1.5f);
        app.Host.RunFor(0.3f);
        Assert.Equal(0f, ToastY(ui), 1);
        app.Host.RunFor(1.5f);
        Assert.Equal(CommonUI.ToastHiddenY, ToastY(ui), 1);
    }

    [Fact]
    public void The_loading_mark_fades_in_spins_on_real_time_once_however_often_it_is_shown_and_hides_after_fading_out()
    {
        using var app = Overlay(out var ui);
        var group = ui.canvasGroupLoading!;
        Assert.False(group.GameObject.ActiveSelf);

        Time.TimeScale = 0f;
        ui.Loading(true);
        app.Host.RunFor(0.1f);
        // Hidden and shown again with no frame between, which must neither leave the mark fading
        // out nor start a second spin.
        ui.Loading(false);
        ui.Loading(true);
        app.Host.RunFor(0.4f);
        Assert.True(group.GameObject.ActiveSelf);
        Assert.Equal(1f, group.Alpha, 3);

        // One turn a second, clockwise: whatever the repeated calls, half a second more is half a turn more.
        var before = ui.loading!.LocalRotation;
        app.Host.RunFor(0.5f);
        var turned = before - ui.loading.LocalRotation;
        // Clockwise lowers the angle, and the remainder brings the difference into 0 to 360 even
        // if the angle wraps. From 10 to 190 gives -180, then 180. Two spins at once would make a
        // full turn and give 0.
        Assert.Equal(180f, ((turned % 360f) + 360f) % 360f, 0);

        ui.Loading(false);
        app.Host.RunFor(0.1f);
        Assert.True(group.GameObject.ActiveSelf);
        app.Host.RunFor(0.1f);
        Assert.Equal(0f, group.Alpha, 3);
        Assert.False(group.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_scene_entered_with_the_fade_flag_starts_covered_and_uncovers_while_the_flag_stays(bool isFade)
    {
        using var app = new AppHost();
        // Set before the scene is loaded, because the overlay decides at its start whether to
        // cover the screen.
        app.Manager.isFade = isFade;
        app.Host.Context.Scenes.Register(Scene, _ => CommonUIBuilder.Build());
        app.Host.Context.Scenes.LoadSceneImmediate(Scene);
        var ui = app.Host.Context.Scenes.FindObjectOfType<CommonUI>()!;
        Assert.Equal(isFade, ui.fade!.GameObject.ActiveSelf);
        if (isFade)
        {
            Assert.Equal(1f, ui.fade.Alpha);
        }

        app.Host.Step();
        app.Host.RunFor(CommonUI.SceneFadeSeconds);
        Assert.False(ui.fade.GameObject.ActiveSelf);
        // The fade reads the flag but does not clear it, so the value stays as it was set.
        Assert.Equal(isFade, app.Manager.isFade);
        Assert.Same(ui, CommonUI.instance);
    }

    [Fact]
    public void UIReset_hides_toast_and_loading_mark_at_once()
    {
        using var app = Overlay(out var ui);
        ui.SetToast("hello", 1.5f);
        ui.Loading(true);
        app.Host.RunFor(0.5f);
        ui.UIReset();
        Assert.Equal(CommonUI.ToastHiddenY, ToastY(ui));
        Assert.Equal(0f, ui.canvasGroupLoading!.Alpha);
        // One more frame shows that no animation left over from before the reset moves the toast
        // back.
        app.Host.Step();
        Assert.Equal(CommonUI.ToastHiddenY, ToastY(ui));
    }

    private static AppHost Overlay(out CommonUI ui)
    {
        var app = new AppHost();
        app.Host.Context.Scenes.Register(Scene, _ => CommonUIBuilder.Build());
        app.LoadNow(Scene);
        ui = CommonUI.instance!;
        return app;
    }

    private static float ToastY(CommonUI ui) => ui.toast!.AnchoredPosition.Y;
}
