/*
 * Plays the result scene from prepared scores and checks what PanelResult shows, stores, sounds
 * and loads next. StartResult writes the stored values and the manager's score and turn before it
 * loads the scene, because the panel works from them as soon as it is loaded. Tests then either
 * step until IsPresentationDone or run for measured times to look inside the animation. Stored
 * results are read from the static Data class, and scene changes from the AppHost.
 */
using System.Numerics;
using BrickVolley.Engine.Ui;
using BrickVolley.Game.Audio;
using BrickVolley.Game.PlayUi;
using BrickVolley.Game.Storage;
using BrickVolley.Game.Tests.Support;

namespace BrickVolley.Game.Tests.PlayUi;

public sealed class PanelResultTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// The offer starts at turn 50, and halves are rounded down: turn 51 gives 25 and score 999
    /// gives 499. A negative score is stored as 0, not as a negative half. At turn 49 the earlier
    /// save of 7 and 70 is left alone.
    /// </summary>
    [Theory]
    [InlineData(49, 999, false, 7, 70)]
    [InlineData(50, 999, true, 25, 499)]
    [InlineData(51, 999, true, 25, 499)]
    [InlineData(51, -999, true, 25, 0)]
    public void A_game_of_fifty_turns_or_more_stores_and_offers_half_of_it_at_once(int turn, int score, bool offered, int savedTurn, int savedScore)
    {
        using var app = StartResult(score, turn, best: 0, prepare: () =>
        {
            Data.Save_Turn = 7;
            Data.Save_Score = 70;
        });
        var panel = Panel(app);

        // Checked before any frame is stepped, so the save cannot depend on the player watching
        // the presentation.
        Assert.Equal(offered, panel.IsReplayOffered);
        Assert.Equal((savedTurn, savedScore), (Data.Save_Turn, Data.Save_Score));
        Assert.Equal(offered, panel.buttonReplay!.ActiveSelf);
        Assert.Equal("Turn " + turn, panel.textTurn!.Content);
        if (offered)
        {
            Assert.Equal($"<size=18>TURN</size> {savedTurn} <size=18>SCORE</size> {savedScore}", panel.textReplay!.Content);
        }

        app.Host.StepUntil(() => panel.IsPresentationDone, 600);
        app.Host.RunFor(0.5f);
        // The replay button is scaled in rather than just switched on; without an offer its scale
        // stays at 0.
        Assert.Equal(offered ? 1f : 0f, panel.buttonReplay.Transform.LocalScale.X, 3);
        if (offered)
        {
            // The light pulses on for ever.
            var alpha = panel.replayLight!.Alpha;
            app.Host.RunFor(0.25f);
            Assert.NotEqual(alpha, panel.replayLight.Alpha);
        }

        // Checked again at the end, so that the presentation cannot halve or overwrite the save a
        // second time.
        Assert.Equal((savedTurn, savedScore), (Data.Save_Turn, Data.Save_Score));
    }

    /// <summary>
    /// A record needs a strictly higher score: 500 against 500 is none, 501 is. A first game with 0
    /// points against a best of 0 is none either.
    /// </summary>
    [Theory]
    [InlineData(500, 500, false, 500)]
    [InlineData(499, 500, false, 500)]
    [InlineData(501, 500, true, 501)]
    [InlineData(0, 0, false, 0)]
    public void Only_a_score_above_the_best_is_a_record(int score, int best, bool record, int storedBest)
    {
        using var app = StartResult(score, turn: 12, best);
        var panel = Panel(app);
        Assert.True(app.Host.StepUntil(() => panel.IsPresentationDone, 600));

        Assert.Equal(record, panel.IsRecord);
        Assert.Equal(record, panel.objRibon!.ActiveSelf);
        Assert.Equal(record, app.Manager.isCameraSound);
        Assert.Equal(record ? 1 : 0, app.Audio.CountPlayed(Sound.sound_gameover_sfx_newhighscore));
        // The default sound plays once with or without a record; the high-score sound comes on top
        // of it.
        Assert.Equal(1, app.Audio.CountPlayed(Sound.sound_gameover_sfx_default));
        Assert.Equal(storedBest, Data.BestScore);
        Assert.Equal(World.ChangeCountFormat(score), panel.textScore!.Content);
        Assert.Equal(World.ChangeCountFormat(storedBest), panel.textBestScore!.Content);
    }

    [Fact]
    public void The_score_counts_up_then_a_record_counts_the_best_from_the_old_to_the_new_after_a_pause()
    {
        using var app = StartResult(score: 2000, turn: 12, best: 1000);
        var panel = Panel(app);

        // Half-way through the score's count.
        app.Host.RunFor(0.25f);
        var shown = Parse(panel.textScore!.Content);
        Assert.InRange(shown, 1, 1999);
        Assert.Equal("1,000", panel.textBestScore!.Content);

        // The score phase is over and the ribbon grows; the best waits for the pause.
        app.Host.RunFor(0.25f + (3 * Frame));
        Assert.Equal("2,000", panel.textScore.Content);
        Assert.True(panel.objRibon!.ActiveSelf);
        Assert.Equal("1,000", panel.textBestScore.Content);
        app.Host.RunFor(0.1f);
        Assert.Equal("1,000", panel.textBestScore.Content);
        // The new best is written only when its own count has ended, so the store still holds the
        // old value here and half-way through that count.
        Assert.Equal(1000, Data.BestScore);

        // Half-way through the best's count.
        app.Host.RunFor(0.1f + 0.25f);
        Assert.InRange(Parse(panel.textBestScore.Content), 1001, 1999);
        Assert.Equal(1000, Data.BestScore);

        app.Host.RunFor(0.3f);
        Assert.Equal("2,000", panel.textBestScore.Content);
        Assert.Equal(2000, Data.BestScore);
    }

    /// <summary>
    /// With the boards loaded, the record is judged against the online score. A score of 800 beats
    /// 500 online, yet the device keeps its 1000. A score of 600 against 900 online is no record,
    /// so the device's 300 stays although 600 is higher. Equal scores, 900 and 900, are no record.
    /// </summary>
    [Theory]
    [InlineData(500, 1000, 800, true, 1000, 800)]
    [InlineData(500, 1000, 1200, true, 1200, 1200)]
    [InlineData(900, 300, 600, false, 300, 900)]
    [InlineData(900, 300, 900, false, 300, 900)]
    public void Once_the_boards_are_loaded_the_online_best_is_beaten_and_the_device_s_best_is_never_lowered(int online, int device, int score, bool record, int storedBest, int onlineAfter)
    {
        using var app = StartResult(score, turn: 12, device, prepare: () =>
        {
            var ranking = Game.Ranking.RankingManager.Instance!;
            ranking.rankingMyScore = new Game.Ranking.Ranking { rank = 3, score = online };
            ranking.rankingMyTurn = new Game.Ranking.Ranking { rank = 3, score = 10 };
            // Set before the scene loads, so that the panel finds the boards ready when it
            // compares the scores.
            ranking.isDataLoadComplete = true;
        });
        var panel = Panel(app);
        Assert.True(app.Host.StepUntil(() => panel.IsPresentationDone, 600));

        Assert.Equal(record, panel.IsRecord);
        Assert.Equal(storedBest, Data.BestScore);
        Assert.Equal(onlineAfter, Game.Ranking.RankingManager.Instance!.rankingMyScore!.score);
        // The panel shows the online best, which can be lower than the device's: 800 in the first
        // row, where the device holds 1000.
        Assert.Equal(World.ChangeCountFormat(onlineAfter), panel.textBestScore!.Content);
    }

    /// <summary>
    /// The stored turn becomes the larger of the two: 30 against 40 keeps 40, and 60 against 40
    /// stores 60.
    /// </summary>
    [Theory]
    [InlineData(30, 40, 40)]
    [InlineData(40, 40, 40)]
    [InlineData(60, 40, 60)]
    public void The_best_turn_only_grows(int turn, int bestTurn, int stored)
    {
        using var app = StartResult(score: 10, turn, best: 100, prepare: () => Data.BestTurn = bestTurn);
        Assert.True(app.Host.StepUntil(() => Panel(app).IsPresentationDone, 600));
        Assert.Equal(stored, Data.BestTurn);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_buttons_stay_hidden_through_the_presentation_and_scale_in_home_before_play(bool replay)
    {
        // Turn 80 brings the replay offer and turn 20 does not. A score of 300 over a best of 100
        // is a record, so the presentation includes the best's count.
        using var app = StartResult(score: 300, turn: replay ? 80 : 20, best: 100);
        var panel = Panel(app);
        var home = panel.buttonHome!.Transform;
        var play = panel.buttonPlay!.Transform;

        // Score phase, ribbon, pause and best count take 1.2 s; nothing to press until then.
        app.Host.RunFor(1.15f);
        Assert.Equal(Vector3.Zero, home.LocalScale);
        Assert.Equal(Vector3.Zero, play.LocalScale);
        Assert.Equal(Vector3.Zero, panel.buttonReplay!.Transform.LocalScale);

        Assert.True(app.Host.StepUntil(() => home.LocalScale.X > 0f, 200));
        // In the first frame in which home has begun to grow, play must still be at 0; this is
        // what proves the order.
        Assert.Equal(0f, play.LocalScale.X);
        if (replay)
        {
            // The replay button is nearly full size by the time home starts, so it comes in ahead
            // of both.
            Assert.True(panel.buttonReplay.Transform.LocalScale.X > 0.9f);
        }

        app.Host.RunFor(0.5f);
        Assert.Equal(1f, home.LocalScale.X, 3);
        Assert.Equal(1f, play.LocalScale.X, 3);
    }

    [Fact]
    public void Home_and_new_game_pressed_in_one_frame_load_only_home_and_record_one_event()
    {
        RecordingAnalytics? recording = null;
        // The recorder is created in the prepare callback because its constructor needs a running
        // engine, which exists only once StartResult has made the AppHost.
        using var app = StartResult(score: 50, turn: 5, best: 100, () => recording = new RecordingAnalytics());
        var analytics = recording!;
        var panel = Panel(app);
        Assert.True(app.Host.StepUntil(() => panel.IsPresentationDone, 600));

        panel.Click_Home();
        // No step separates the three calls, so the first one has to block the others before any
        // scene has changed.
        panel.Click_Play();
        panel.ClickReplay();
        Assert.True(app.Host.StepUntil(() => app.ActiveSceneName == World.scene_home, 60));

        Assert.Equal(1, analytics.Count(World.Key_Result_ClickHome));
        Assert.Equal(0, analytics.Count(World.Key_Result_ClickReplay));
        Assert.Equal(1, app.Audio.CountPlayed(Sound.sound_common_btn_in));
        // ClickReplay would have set this flag, so false shows that it was ignored as well.
        Assert.False(app.Manager.isSaveGameStart);
    }

    [Fact]
    public void The_replay_offer_resumes_from_the_stored_half_and_new_game_starts_afresh()
    {
        // Each half runs in its own block, so the first AppHost is disposed before the second is
        // made.
        using (var app = StartResult(score: 999, turn: 51, best: 100))
        {
            var panel = Panel(app);
            Assert.True(app.Host.StepUntil(() => panel.IsPresentationDone, 600));
            // Gives the buttons time to reach full scale before one is clicked on screen.
            app.Host.RunFor(0.5f);
            Click(app, panel.buttonReplay!);
            Assert.True(app.Host.StepUntil(() => app.ActiveSceneName == World.scene_play, 60));
            Assert.True(app.Manager.isSaveGameStart);
            // The score of 999 was a record, which sets this flag; it must be cleared on the way
            // to the play scene.
            Assert.False(app.Manager.isCameraSound);
        }

        using (var app = StartResult(score: 999, turn: 51, best: 100))
        {
            var panel = Panel(app);
            Assert.True(app.Host.StepUntil(() => panel.IsPresentationDone, 600));
            app.Host.RunFor(0.5f);
            Click(app, panel.buttonPlay!);
            Assert.True(app.Host.StepUntil(() => app.ActiveSceneName == World.scene_play, 60));
            // Turn 51 has stored a half game here too, but a new game must not resume from it.
            Assert.False(app.Manager.isSaveGameStart);
        }
    }

    /// <summary>
    /// Order matters: the AppHost comes first, then the best score, then prepare, which may
    /// override it, and the scene last. Loading earlier would show the panel old values. The caller
    /// owns the returned host and disposes it.
    /// </summary>
    private static AppHost StartResult(int score, int turn, int best, Action? prepare = null)
    {
        var app = new AppHost(true, World.scene_home, World.scene_play);
        Data.BestScore = best;
        prepare?.Invoke();
        app.Manager.score = score;
        app.Manager.turn = turn;
        app.LoadNow(World.scene_result);
        return app;
    }

    private static PanelResult Panel(AppHost app) => app.Host.Context.Scenes.FindObjectOfType<PanelResult>()!;

    /// <summary>
    /// Reads grouped text with the invariant culture, so "1,000" becomes 1000 on any machine.
    /// </summary>
    private static int Parse(string formatted) => int.Parse(formatted, System.Globalization.NumberStyles.AllowThousands, System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Clicks the middle of the button's screen rectangle through the host's pointer, so the press
    /// goes by way of the UI instead of calling the handler directly.
    /// </summary>
    private static void Click(AppHost app, Engine.Core.GameObject button)
    {
        var rect = button.GetComponent<RectTransform>()!.ScreenRect;
        app.Host.Click(rect.Center.X, rect.Center.Y);
    }
}
