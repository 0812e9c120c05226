/*
 * Opens and closes the play scene's continue and pause popups on a headless host and checks what
 * they show, play, record and load. Each test starts its own HudFixture, sets the score or volumes
 * first where they matter, calls the popup's Open, Close or Click methods directly, and then
 * advances time with RunFor, Step or StepUntil before reading the result. The popups, PlayManager,
 * SoundManager, World and Time share state, so the order of calls is part of each test. The
 * fixture's Audio and Analytics recorders count what was played, stopped and logged.
 */
using BrickVolley.Engine;
using BrickVolley.Engine.Timing;
using BrickVolley.Game.Audio;
using BrickVolley.Game.Shell;
using BrickVolley.Game.Storage;

namespace BrickVolley.Game.Tests.PlayUi;

public sealed class PopupTests
{
    /// <summary>
    /// The checks fall at 0.25, 0.55, 0.75, 1.45 and 2.05 seconds after Open, since the RunFor
    /// calls add up. The zero row shows that a count with nothing to count still starts the tick,
    /// stops it and brings in the button.
    /// </summary>
    [Theory]
    [InlineData(12345)]
    [InlineData(0)]
    public void The_continue_popup_counts_the_score_up_in_half_a_second_and_shows_no_thanks_a_second_later(int score)
    {
        using var hud = HudFixture.Start();
        PlayManager.Instance!.score = score;
        Data.BestScore = 777;
        var popup = hud.Continue;
        var noThanks = popup.btnNoThanks!.Transform;

        popup.Open();
        Assert.True(hud.Game.isGameOver);
        Assert.Equal("0", popup.textScore!.Content);
        Assert.Equal("Turn 1", popup.textTurn!.Content);
        Assert.Equal(World.ChangeCountFormat(777), popup.textBest!.Content);
        Assert.Equal(1, hud.Audio.Count(Sound.sound_continue_sfx_default));
        Assert.Equal(1, hud.Audio.Count(Sound.sound_result_sfx_score));

        hud.Host.RunFor(0.25f);
        // With a score of 0 the range would be 1 to -1, which no number satisfies, so the halfway
        // check is skipped. For 12345 the text must lie strictly between the two ends, which
        // proves it is counting and not jumping.
        if (score > 0)
        {
            // The text carries group separators, so parsing has to allow them and use the current
            // culture.
            var shown = int.Parse(popup.textScore.Content, System.Globalization.NumberStyles.AllowThousands, System.Globalization.CultureInfo.CurrentCulture);
            Assert.InRange(shown, 1, score - 1);
        }

        hud.Host.RunFor(0.3f);
        Assert.Equal(World.ChangeCountFormat(score), popup.textScore.Content);
        hud.Host.RunFor(0.2f);
        Assert.Contains(Sound.sound_result_sfx_score, hud.Audio.Stopped);
        Assert.Equal(1f, popup.canvasGroup!.Alpha);

        // The button is held back by a zero scale: still 0 at 1.45 seconds and full size by 2.05,
        // after the count has ended at about half a second.
        hud.Host.RunFor(0.7f);
        Assert.Equal(0f, noThanks.LocalScale.X);
        hud.Host.RunFor(0.6f);
        Assert.Equal(1f, noThanks.LocalScale.X, 3);
    }

    /// <summary>
    /// The count takes half a second and has run for 0.2 when the pause opens. A full second under
    /// the pause would finish it if it were not held; the 0.5 seconds after closing bring its own
    /// running time to 0.7, enough to end it and stop the tick.
    /// </summary>
    [Fact]
    public void A_pause_during_the_continue_count_pauses_its_tick_and_resuming_lets_it_finish()
    {
        using var hud = HudFixture.Start();
        PlayManager.Instance!.score = 500;
        hud.Continue.Open();
        hud.Host.RunFor(0.2f);
        // The voice is taken before the pause popup opens, so the later check reads the tick
        // itself whatever else starts playing.
        var tick = SoundManager.Instance!.activeVoice!;
        Assert.True(tick.IsPlaying);

        hud.Ui._PopupPause!.Open();
        hud.Host.RunFor(1f);
        Assert.True(tick.IsPaused);
        Assert.NotEqual(World.ChangeCountFormat(500), hud.Continue.textScore!.Content);

        hud.Ui._PopupPause.Close();
        hud.Host.RunFor(0.5f);
        Assert.Equal(World.ChangeCountFormat(500), hud.Continue.textScore.Content);
        Assert.Contains(Sound.sound_result_sfx_score, hud.Audio.Stopped);
    }

    /// <summary>
    /// The guard lies between the click and the game: both presses are recorded as analytics
    /// events, but the second one no longer sets isContinue.
    /// </summary>
    [Fact]
    public void Two_continue_presses_give_one_continue()
    {
        using var hud = HudFixture.Start();
        hud.Continue.Open();
        hud.Host.Step();

        hud.Continue.Click_Continue();
        Assert.True(hud.Game.isContinue);

        // Were the second press to reach the referee, it would continue again.
        hud.Game.isContinue = false;
        hud.Continue.Click_Continue();

        Assert.False(hud.Game.isContinue);
        Assert.Equal(2, hud.Analytics.Count(World.Key_Continue_ClickContinue));
        hud.Host.RunFor(0.3f);
        Assert.False(hud.Continue.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Two clocks are at work. The popup's fade and scale finish while the time scale is 0, whereas
    /// the return-ball button grows on game time and so stays at scale 0 until the pause closes.
    /// </summary>
    [Fact]
    public void The_pause_popup_freezes_game_time_while_its_own_fade_runs()
    {
        using var hud = HudFixture.Start();
        var pause = hud.Pause;
        var button = hud.Ui.btnReturnBall!.Transform;

        hud.Ui.Click_Pause();
        // Asking for the button after the pause has opened starts its growth under frozen time,
        // which makes it a probe for game time.
        hud.Ui.SetReturnBallButton(true);
        var gameTime = Time.GameTime;
        hud.Host.RunFor(0.3f);

        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(gameTime, Time.GameTime);
        Assert.Equal(0f, button.LocalScale.X);
        Assert.Equal(1f, pause.canvasGroup!.Alpha);
        Assert.Equal(1f, pause.popupBg!.Transform.LocalScale.X, 3);

        pause.Close();
        hud.Host.RunFor(0.3f);
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(Time.GameTime > gameTime);
        Assert.False(pause.GameObject.ActiveSelf);
        Assert.Equal(1f, button.LocalScale.X, 3);
    }

    /// <summary>
    /// A frame is stepped after each change before the guide is read. The last check comes after
    /// the continue popup has appeared, to show that its opening does not bring the path back.
    /// </summary>
    [Fact]
    public void The_aims_path_hides_under_the_pause_popup_and_at_game_over_and_comes_back_with_the_game()
    {
        using var hud = HudFixture.Start();
        var guide = hud.Player.guideLine!;
        Assert.True(guide.IsGuideShown);

        hud.Ui.Click_Pause();
        hud.Host.Step();
        Assert.False(guide.IsGuideShown);
        hud.Pause.Close();
        hud.Host.Step();
        Assert.True(guide.IsGuideShown);

        hud.Game.GameOver();
        hud.Host.Step();
        Assert.False(guide.IsGuideShown);
        hud.Host.RunFor(2f);
        Assert.True(hud.Continue.GameObject.ActiveSelf);
        Assert.False(guide.IsGuideShown);
    }

    /// <summary>
    /// Open and Close act on a change of state, so a repeated call adds no event and no sound. The
    /// first Close comes before any Open and must leave both counts at 0.
    /// </summary>
    [Fact]
    public void Opening_twice_records_one_event_and_closing_when_closed_does_nothing()
    {
        using var hud = HudFixture.Start();
        var pause = hud.Pause;

        pause.Close();
        Assert.Equal(0, hud.Audio.Count(Sound.sound_common_btn_in));
        Assert.Equal(0, hud.Analytics.Count(World.Key_Play_ClickResume));

        pause.Open();
        pause.Open();
        Assert.True(pause.isOn);
        Assert.Equal(1, hud.Analytics.Count(World.Key_Play_ClickPause));

        pause.Close();
        pause.Close();
        Assert.Equal(1, hud.Analytics.Count(World.Key_Play_ClickResume));
        Assert.Equal(1, hud.Audio.Count(Sound.sound_common_btn_in));
    }

    /// <summary>
    /// Muting silences the output without touching World.VolumeMusic and World.VolumeEffect; that
    /// is how unmuting can return to 0.6 and 0.8. Code that wrote 0 into the stored volumes would
    /// lose the player's setting.
    /// </summary>
    [Fact]
    public void The_sound_button_mutes_and_unmutes_music_and_effects_and_keeps_the_stored_volumes()
    {
        using var hud = HudFixture.Start();
        World.VolumeMusic = 0.6f;
        World.VolumeEffect = 0.8f;
        var sound = SoundManager.Instance!;
        sound.SetBgmVolume();
        var music = sound.activeBGM!;
        var musicClip = music.Clip!.Name;
        hud.Host.Step(10);
        Assert.Equal(0.6f, hud.Audio.LastVolume(musicClip), 3);
        var pause = hud.Pause;
        var on = pause.spriteSoundButton[0];
        var off = pause.spriteSoundButton[1];
        pause.Open();
        Assert.Same(on, pause.soundButton!.Sprite);

        pause.Click_Sound();
        Assert.True(sound.isMute);
        Assert.Same(off, pause.soundButton.Sprite);
        Assert.Equal(0f, hud.Audio.LastVolume(musicClip));
        sound.PlayEffect(Sound.sound_play_sfx_addball);
        Assert.Equal(0f, hud.Audio.LastVolume(Sound.sound_play_sfx_addball));
        Assert.Equal((0.6f, 0.8f), (World.VolumeMusic, World.VolumeEffect));

        // Muted it stays, through the resume, the ball-hit sound, a game-over pause of the music and the next popup.
        pause.Close();
        hud.Host.RunFor(0.3f);
        // The ball-hit sound plays through the game's own audio source, so its volume is checked
        // apart from the music and effects.
        hud.Game.ShotSound();
        Assert.Equal(0f, hud.Game.audio!.Volume);
        sound.PauseBGM();
        sound.ResumeBGM();
        hud.Host.RunFor(0.3f);
        Assert.Equal(0f, hud.Audio.LastVolume(musicClip));
        pause.Open();
        Assert.Same(off, pause.soundButton.Sprite);

        pause.Click_Sound();
        Assert.False(sound.isMute);
        Assert.Same(on, pause.soundButton.Sprite);
        Assert.Equal(0.6f, hud.Audio.LastVolume(musicClip), 3);
        sound.PlayEffect(Sound.sound_play_sfx_addball);
        Assert.Equal(0.8f, hud.Audio.LastVolume(Sound.sound_play_sfx_addball), 3);
        Assert.Equal((0.6f, 0.8f), (World.VolumeMusic, World.VolumeEffect));
    }

    /// <summary>
    /// The count has run for 0.35 of its 0.5 seconds when the volume is read, so the tick is still
    /// in use and its resumed voice must respect the mute. Unmuting then restores it to 1 without
    /// another frame.
    /// </summary>
    [Fact]
    public void The_score_tick_muted_during_a_pause_stays_silent_when_the_count_resumes_and_sounds_again_when_unmuted()
    {
        using var hud = HudFixture.Start();
        PlayManager.Instance!.score = 500;
        hud.Continue.Open();
        hud.Host.RunFor(0.2f);
        hud.Pause.Open();
        hud.Pause.Click_Sound();
        hud.Pause.Close();
        hud.Host.RunFor(0.15f);
        Assert.Equal(0f, hud.Audio.LastVolume(Sound.sound_result_sfx_score));

        SoundManager.Instance!.SetMute(false);
        Assert.Equal(1f, hud.Audio.LastVolume(Sound.sound_result_sfx_score));
    }

    /// <summary>
    /// Both buttons are pressed while the time scale is 0, so the load must go through under frozen
    /// time and leave the next scene running at 1.
    /// </summary>
    [Theory]
    [InlineData(false, World.scene_home, World.Key_Pause_ClickHome)]
    [InlineData(true, World.scene_play, World.Key_Play_ClickReplay)]
    public void Home_and_replay_from_the_pause_load_the_next_scene_at_normal_speed(bool replay, string scene, string eventName)
    {
        using var hud = HudFixture.Start();
        hud.Ui.Click_Pause();
        hud.Host.Step();
        Assert.Equal(0f, Time.TimeScale);

        if (replay)
        {
            hud.Pause.Click_Again();
            Assert.Equal(1, hud.Audio.Count(Sound.sound_play_sfx_in));
        }
        else
        {
            hud.Pause.Click_Home();
        }

        var scenes = EngineContext.RequireCurrent().Scenes;
        // A replay ends in scene_play, a name the scene being left may share, so the wait compares
        // the scene itself and also requires isLoadScene to be cleared.
        var before = scenes.ActiveScene;
        Assert.True(hud.Host.StepUntil(() => scenes.ActiveScene != before && !PlayManager.Instance!.isLoadScene, 600), "the scene never changed");
        Assert.Equal(scene, scenes.ActiveScene.Name);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(1, hud.Analytics.Count(eventName));
    }

    /// <summary>
    /// Both presses are recorded, and the second must not keep the result scene from loading.
    /// </summary>
    [Fact]
    public void No_thanks_goes_to_the_result_scene()
    {
        using var hud = HudFixture.Start();
        hud.Continue.Open();
        hud.Continue.Click_NoThanks();
        hud.Continue.Click_NoThanks();

        var scenes = EngineContext.RequireCurrent().Scenes;
        Assert.True(hud.Host.StepUntil(() => scenes.ActiveScene.Name == World.scene_result, 600), "the result scene never came");
        Assert.Equal(2, hud.Analytics.Count(World.Key_Continue_ClickNothanks));
    }
}
