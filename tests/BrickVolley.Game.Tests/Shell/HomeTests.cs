/*
 * Checks the home screen as a player uses it: the score counting up, the play and settings
 * buttons, the back key and the volume bars. ShellApp supplies the running game, and AtHome brings
 * it to the home scene. Stored values such as Data.BestScore and World.VolumeMusic are set before
 * AtHome where the screen has to read them at its start. After that the tests press buttons or
 * keys, step frames and compare the screen with the recorded events, played sounds and opened
 * addresses.
 */
using BrickVolley.Engine.Timing;
using BrickVolley.Engine.Ui;
using BrickVolley.Game.Audio;
using BrickVolley.Game.Ranking;
using BrickVolley.Game.Shell;
using BrickVolley.Game.Shell.Scenes;
using BrickVolley.Game.Storage;

namespace BrickVolley.Game.Tests.Shell;

public sealed class HomeTests
{
    [Fact]
    public void A_fresh_installation_asks_for_a_nickname_counts_up_to_0_and_starts_the_home_music()
    {
        using var shell = new ShellApp().AtHome();
        Assert.NotNull(shell.NickName);
        Assert.NotNull(shell.Host.Context.Scenes.Find(NickNamePanelBuilder.TemplateName));
        Assert.Equal(60, shell.Host.Clock.TargetFrameRate);
        // The extra tenth of a second lets the count finish, so the final text is read and not a
        // value on the way.
        shell.Host.RunFor(CtrHome.CountUpSeconds + 0.1f);
        Assert.Equal("0", shell.Home.textBestScore!.Content);
        Assert.Equal(Sound.sound_home_bgm, SoundManager.Instance!.activeBGM!.Clip!.Name);
        Assert.False(RankingManager.Instance!.isDataLoadComplete);
    }

    [Fact]
    public void With_a_nickname_the_best_score_counts_up_and_no_panel_asks()
    {
        using var shell = new ShellApp("Player1");
        Data.BestScore = 12345;
        shell.AtHome();
        Assert.Null(shell.NickName);
        shell.Host.RunFor(0.25f);
        // The label groups its thousands, so the parser must allow separators, and it uses the
        // current culture to read the same sign the label shows.
        var midway = int.Parse(shell.Home.textBestScore!.Content, System.Globalization.NumberStyles.AllowThousands, System.Globalization.CultureInfo.CurrentCulture);
        // The range leaves out 0 and 12345, so the count must have begun and not ended after a
        // quarter of a second.
        Assert.InRange(midway, 1, 12344);
        shell.Host.RunFor(0.35f);
        Assert.Equal("12,345", shell.Home.textBestScore.Content);
    }

    /// <summary>
    /// The target is chosen once, at the start: the online score only when a completed load is still held and
    /// the home screen starts none (no nickname yet); with a nickname the new load clears the loaded state first.
    /// An online score below the device's best (an upload that never arrived) never hides the device's best.
    /// </summary>
    [Theory]
    [InlineData("Player1", true, 900, "300")]
    [InlineData("", true, 900, "900")]
    [InlineData("", false, 900, "300")]
    [InlineData("", true, 0, "300")]
    public void The_count_up_takes_its_target_from_the_online_board_only_while_a_completed_load_is_held(string nickname, bool loaded, int online, string shown)
    {
        using var shell = new ShellApp(nickname);
        Data.BestScore = 300;
        // Loading the play scene first gives a live RankingManager whose state can be set before
        // the home screen starts and chooses its target.
        shell.App.LoadNow(World.scene_play);
        var ranking = RankingManager.Instance!;
        ranking.isDataLoadComplete = loaded;
        ranking.rankingMyScore = new global::BrickVolley.Game.Ranking.Ranking { rank = 4, score = online, userName = "Player1", countryName = "us" };

        shell.AtHome();
        shell.Host.RunFor(CtrHome.CountUpSeconds + 0.1f);
        // The device's best is 300 in each row. An online 900 is shown only with a held load and
        // no nickname; an online 0 loses to 300 although its load is complete.
        Assert.Equal(shown, shell.Home.textBestScore!.Content);
    }

    [Fact]
    public void Play_loads_the_field_once_with_its_event_and_three_sounds_in_order()
    {
        using var shell = new ShellApp("Player1").AtHome();
        shell.Host.Step(20);
        shell.Click("Play button");
        shell.Click("Play button");
        // The third attempt calls the handler directly, so the guard against a second start must
        // be in ClickPlay and not only in the button.
        shell.Home.ClickPlay();

        Assert.Equal(1, shell.Analytics.Count(World.Key_Home_ClickPlay));
        // The home music is left out because it starts with the screen and is not part of the
        // press.
        var played = shell.App.Audio.Played.Where(n => n != Sound.sound_home_bgm).ToList();
        Assert.Equal([Sound.sound_home_btn_start, Sound.sound_common_btn_in, Sound.sound_play_sfx_in], played);
        // The scene changes some frames after the press, so the test steps up to 60 frames until
        // the field is active.
        Assert.True(shell.Host.StepUntil(() => shell.App.ActiveSceneName == World.scene_play, 60));
    }

    [Fact]
    public void The_settings_panel_slides_up_behind_a_dim_layer_locks_the_home_screen_and_slides_back()
    {
        using var shell = new ShellApp("Player1").AtHome();
        var home = shell.Home;
        var panel = home.panelSetting!;
        Assert.Equal(home.posCloseY, panel.AnchoredPosition.Y);
        Assert.False(home.lockScreen!.ActiveSelf);
        Assert.False(home.settingDim!.GameObject.ActiveSelf);

        shell.Click("Settings button");
        Assert.True(home.isOpenSetting);
        Assert.True(home.lockScreen.ActiveSelf);
        // After 0.2 s the panel has arrived and the dim layer is fully visible, while the lock was
        // already on at the press.
        shell.Host.RunFor(0.2f);
        Assert.Equal(home.posOpenY, panel.AnchoredPosition.Y, 2);
        Assert.Equal(1f, home.settingDim.Alpha, 2);
        Assert.Equal(1, shell.Analytics.Count(World.Key_Home_ClickSetting));

        // The lock screen takes presses meant for the screen behind the panel.
        var rankingButton = shell.Object("Ranking button").GetComponent<RectTransform>()!.ScreenRect;
        // The press goes to the button's place on the screen, so it hits whatever lies on top
        // there. With the panel open that is the lock screen, and no ranking event is recorded.
        shell.Host.Click(rankingButton.Center.X, rankingButton.Center.Y);
        Assert.Equal(0, shell.Analytics.Count(World.Key_Home_ClickRanking));

        shell.Click("Close settings button");
        Assert.False(home.isOpenSetting);
        // The lock goes off at once, while the panel and the dim layer still need their time to
        // leave.
        Assert.False(home.lockScreen.ActiveSelf);
        shell.Host.RunFor(0.25f);
        Assert.Equal(home.posCloseY, panel.AnchoredPosition.Y, 2);
        Assert.False(home.settingDim.GameObject.ActiveSelf);
        Assert.Equal(1, shell.App.Audio.CountPlayed(Sound.sound_common_btn_close));

        // One button sound for the ranking button and the panel it opens, not one from each at once.
        var before = shell.App.Audio.CountPlayed(Sound.sound_common_btn_in);
        shell.Click("Ranking button");
        Assert.Equal(1, shell.Analytics.Count(World.Key_Home_ClickRanking));
        Assert.Equal(before + 1, shell.App.Audio.CountPlayed(Sound.sound_common_btn_in));
    }

    [Theory]
    [InlineData("Review button", World.Key_Setting_ClickReview, GameConfig.DefaultUrlApp)]
    [InlineData("Other games button", World.Key_Setting_ClickOtherGames, GameConfig.DefaultUrlOtherGames)]
    [InlineData("Social button", World.Key_Setting_ClickFacebook, GameConfig.DefaultUrlSocial)]
    public void The_address_buttons_open_the_configured_addresses(string button, string eventName, string address)
    {
        using var shell = new ShellApp("Player1").AtHome();
        shell.Click("Settings button");
        // The address buttons are on the settings panel, which needs this time to slide into
        // place.
        shell.Host.RunFor(0.3f);
        shell.Click(button);
        Assert.Equal([address], shell.Opened);
        Assert.Equal(1, shell.Analytics.Count(eventName));
        // One sound comes from the settings button and one from the address button.
        Assert.Equal(2, shell.App.Audio.CountPlayed(Sound.sound_common_btn_in));
    }

    /// <summary>Escape is the back key: a second press within 2 s quits, a later one arms the exit again.</summary>
    [Theory]
    [InlineData(1.9f, true)]
    [InlineData(2.1f, false)]
    public void Two_back_presses_quit_only_within_two_seconds(float apart, bool quits)
    {
        using var shell = new ShellApp("Player1").AtHome();
        shell.Host.PressBack();
        shell.Host.Step();
        Assert.Equal(CtrHome.QuitToast, CommonUI.instance!.textToast!.Content);
        Assert.False(shell.Host.Context.QuitRequested);

        // The step after the first press has already used one frame, so it is taken off to put the
        // two presses exactly the given time apart.
        shell.Host.RunFor(apart - shell.Host.FrameSeconds);
        shell.Host.PressBack();
        shell.Host.Step();
        Assert.Equal(quits, shell.Host.Context.QuitRequested);
        Assert.Equal(quits, shell.Home.isQuit);
        if (!quits)
        {
            // After 2.1 s the first press has lapsed. The second counts as a first one again, and
            // backCount is back at the full window.
            Assert.Equal(CtrHome.BackWindowSeconds, shell.Home.backCount, 2);
        }
    }

    [Fact]
    public void The_back_key_closes_the_open_panel_before_it_arms_the_exit()
    {
        // Without a nickname the screen opens with the nickname panel, which the first back press
        // has to close.
        using var shell = new ShellApp().AtHome();
        Assert.NotNull(shell.NickName);
        shell.Host.PressBack();
        shell.Host.Step();
        Assert.Null(shell.NickName);
        Assert.Equal(string.Empty, Data.NickName);

        shell.Click("Settings button");
        shell.Host.PressBack();
        shell.Host.Step();
        Assert.False(shell.Home.isOpenSetting);
        // A backCount of 0 shows that the press was used up by the panel and did not also arm the
        // exit.
        Assert.Equal(0f, shell.Home.backCount);

        // Pressed while the ranking panel is still opening, too.
        shell.Click("Ranking button");
        // No time has run since the click, so the panel counts as open from the press on, and the
        // back key must be able to close it during its slide.
        Assert.True(shell.Home.panelRanking!.isOpen);
        shell.Host.PressBack();
        shell.Host.Step();
        Assert.False(shell.Home.panelRanking.isOpen);
        Assert.Equal(0f, shell.Home.backCount);
        shell.Host.RunFor(0.5f);

        shell.Host.PressBack();
        shell.Host.Step();
        // With nothing left open, the first press arms the exit and this second one, a frame
        // later, quits.
        shell.Host.PressBack();
        shell.Host.Step();
        Assert.True(shell.Host.Context.QuitRequested);
    }

    [Fact]
    public void The_music_bar_sets_the_playing_music_at_once_shows_the_mute_mark_at_0_and_records_its_release()
    {
        using var shell = new ShellApp("Player1").AtHome();
        shell.Click("Settings button");
        shell.Host.RunFor(0.3f);
        var music = SoundManager.Instance!.activeBGM!;
        var mute = shell.Host.Context.Scenes.Find("Music bar")!.GetComponent<AudioBar>()!.iconMude!;
        Assert.False(mute.GameObject.ActiveSelf);

        // The drag ends below the low end of the track, and the volume stops at 0 without going
        // negative.
        shell.DragBar("Music track", 0.8f, -0.2f);
        Assert.Equal(0f, World.VolumeMusic);
        Assert.Equal(0f, music.Volume);
        Assert.True(mute.GameObject.ActiveSelf);
        // Dragging changes the volume at once but records nothing. The event belongs to the
        // release, so one drag gives one event however far it goes.
        Assert.Equal(0, shell.Analytics.Count(World.Key_Play_ClickBGM));

        shell.Host.PointerUp();
        shell.Host.Step();
        Assert.Equal(1, shell.Analytics.Count(World.Key_Play_ClickBGM));

        shell.DragBar("Effects track", 0.9f, 0.5f);
        shell.Host.PointerUp();
        shell.Host.Step();
        Assert.Equal(0.5f, World.VolumeEffect, 1);
        // The effects bar must leave the muted music alone.
        Assert.Equal(0f, music.Volume);
        Assert.Equal(1, shell.Analytics.Count(World.Key_Play_ClickSound));
    }

    [Fact]
    public void Turning_a_bar_after_muting_in_the_pause_popup_brings_the_sound_back_at_the_new_volume()
    {
        using var shell = new ShellApp("Player1").AtHome();
        SoundManager.Instance!.SetMute(true);
        var music = SoundManager.Instance.activeBGM!;
        // Muting silences the playing source itself.
        Assert.Equal(0f, music.Volume);
        shell.Click("Settings button");
        shell.Host.RunFor(0.3f);

        shell.DragBar("Music track", 0.8f, 0.5f);
        Assert.False(SoundManager.Instance.isMute);
        // Moving the bar ends the mute, and the source takes the new stored volume, not the one
        // from before.
        Assert.Equal(World.VolumeMusic, music.Volume);
        // The range is wide because the pointer's position on the track need not give exactly 0.5.
        Assert.InRange(music.Volume, 0.3f, 0.7f);
    }

    [Fact]
    public void The_bars_show_the_stored_volumes_clamped()
    {
        using var shell = new ShellApp("Player1");
        World.VolumeMusic = 0f;
        // A stored 7 lies outside the range of 0 to 1 and must show as a full bar. A stored 0 is
        // valid and shows the mute mark.
        World.VolumeEffect = 7f;
        shell.AtHome();
        var music = shell.Host.Context.Scenes.Find("Music bar")!.GetComponent<AudioBar>()!;
        var effects = shell.Host.Context.Scenes.Find("Effects bar")!.GetComponent<AudioBar>()!;
        Assert.Equal(0f, music.slider!.Value);
        Assert.True(music.iconMude!.GameObject.ActiveSelf);
        Assert.Equal(1f, effects.slider!.Value);
        Assert.False(effects.iconMude!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Buttons_shrink_while_pressed_on_the_home_screen()
    {
        using var shell = new ShellApp("Player1").AtHome();
        var button = shell.Object("Settings button");
        var rect = button.GetComponent<RectTransform>()!.ScreenRect;
        // With game time stopped the button still has to shrink and recover, so its animation must
        // run on real time.
        Time.TimeScale = 0f;
        shell.Host.PointerDown(rect.Center.X, rect.Center.Y);
        shell.Host.RunFor(0.15f);
        // A held button rests at 95 percent of its size and returns to full size only after the
        // release.
        Assert.Equal(0.95f, button.Transform.LocalScale.X, 2);
        shell.Host.PointerUp();
        shell.Host.RunFor(0.5f);
        Assert.Equal(1f, button.Transform.LocalScale.X, 2);
    }
}
