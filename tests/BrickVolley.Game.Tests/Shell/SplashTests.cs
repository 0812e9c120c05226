/*
 * Follows the splash screen from its first frame to the home screen, and checks that input cannot
 * shorten it. The timing test advances in small runs placed around the splash's own constants, so
 * the checks depend on the order and the sum of those runs. Two manager flags, isFade and
 * isLoadScene, show when home has been asked for.
 */
using BrickVolley.Game.Audio;
using BrickVolley.Game.Services;
using BrickVolley.Game.Shell;
using BrickVolley.Game.Storage;
using BrickVolley.Game.Tests.Support;

namespace BrickVolley.Game.Tests.Shell;

public sealed class SplashTests
{
    [Fact]
    public void The_splash_fades_the_mark_in_holds_it_fades_it_out_and_then_loads_home_with_the_fade_set()
    {
        using var app = new AppHost(gameScenes: true);
        // A value the splash must replace with the system language letter while it starts.
        Data.CountryCode = "xx";
        app.LoadNow(World.scene_splash);
        var splash = app.Host.Context.Scenes.FindObjectOfType<CtrSplash>()!;
        var mark = splash.imageMirevane!;

        Assert.True(GameManager.Instance!.isActive);
        Assert.Equal(World.GetSystemLanguageLetter(), Data.CountryCode);
        Assert.InRange(mark.Alpha, 0f, 0.35f);

        app.Host.RunFor(CtrSplash.FadeInSeconds);
        Assert.Equal(1f, mark.Alpha, 2);
        // Stops 0.05 s before the hold ends, where the mark must still be fully shown.
        app.Host.RunFor(CtrSplash.HoldUntilSeconds - CtrSplash.FadeInSeconds - 0.05f);
        Assert.Equal(1f, mark.Alpha, 2);

        // The fade-out and the closing wait run together: home is asked for 1.78 s after the start, not before.
        app.Host.RunFor(0.15f);
        Assert.InRange(mark.Alpha, 0.05f, 0.99f);
        app.Host.RunFor(0.07f);
        // The runs now add up to 0.17 s past the hold, and neither flag may be set yet. The next
        // 0.05 s must set both, which pins the request to a narrow window.
        Assert.False(app.Manager.isLoadScene);
        Assert.False(app.Manager.isFade);
        app.Host.RunFor(0.05f);
        Assert.Equal(0f, mark.Alpha, 2);
        Assert.True(app.Manager.isFade);
        Assert.True(app.Manager.isLoadScene);

        Assert.True(app.Host.StepUntil(() => app.ActiveSceneName == World.scene_home, 60));
        app.Host.Step();
        Assert.Equal(Sound.sound_home_bgm, SoundManager.Instance!.activeBGM!.Clip!.Name);

        // The home screen starts covered and uncovers; the flag stays for every later scene.
        var overlay = CommonUI.instance!;
        Assert.True(overlay.fade!.GameObject.ActiveSelf);
        app.Host.RunFor(CommonUI.SceneFadeSeconds + 0.05f);
        Assert.False(overlay.fade.GameObject.ActiveSelf);
        Assert.True(app.Manager.isFade);
    }

    [Fact]
    public void Pressing_during_the_splash_changes_nothing()
    {
        using var app = new AppHost(gameScenes: true);
        app.LoadNow(World.scene_splash);
        for (var i = 0; i < 4; i++)
        {
            app.Host.Click(270f, 480f);
            app.Host.PressBack();
            app.Host.Step();
        }

        Assert.False(app.Host.Context.QuitRequested);
        Assert.True(app.Host.StepUntil(() => app.ActiveSceneName == World.scene_home, 150));
        // The lower bound shows that the presses did not skip the splash, the upper one that they
        // did not hold it up.
        Assert.InRange(app.Host.Clock.UnscaledTime, CtrSplash.HoldUntilSeconds + CtrSplash.EndWaitSeconds - 0.05f, 1.95f);
    }
}
