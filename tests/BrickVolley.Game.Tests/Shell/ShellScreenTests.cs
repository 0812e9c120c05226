/*
 * Checks what the result screen does with a finished game: which records it stores, how it shows a
 * new best and how its camera effect behaves. Each test sets the old records and the manager's
 * score before loading the scene, because the screen works from those values. It then steps frames
 * and compares the panel, the stored data and the sounds played.
 */
using BrickVolley.Engine.Ui;
using BrickVolley.Game.PlayUi;
using BrickVolley.Game.PlayUi.Scenes;
using BrickVolley.Game.Storage;
using BrickVolley.Game.Tests.Support;

namespace BrickVolley.Game.Tests.Shell;

public sealed class ShellScreenTests
{
    /// <summary>
    /// Score and turn are judged separately, but only the score makes a new best: 60 turns against
    /// 50 are stored while 80 points against 100 leave newBest false. Equal values beat nothing.
    /// </summary>
    [Theory]
    [InlineData(500, 40, 100, 50, true, 500, 50)]
    [InlineData(80, 60, 100, 50, false, 100, 60)]
    [InlineData(100, 50, 100, 50, false, 100, 50)]
    public void The_result_screen_stores_only_beaten_records(int score, int turn, int bestScore, int bestTurn, bool newBest, int storedScore, int storedTurn)
    {
        using var app = new AppHost(true, World.scene_home);
        // Data belongs to the current host, so the old records can be set only after the app
        // exists.
        Data.BestScore = bestScore;
        Data.BestTurn = bestTurn;
        app.Manager.score = score;
        app.Manager.turn = turn;

        app.LoadNow(World.scene_result);
        var result = app.Host.Context.Scenes.FindObjectOfType<PanelResult>()!;
        Assert.True(app.Host.StepUntil(() => result.IsPresentationDone, 600));
        app.Host.RunFor(0.5f);

        Assert.Equal((storedScore, storedTurn), (Data.BestScore, Data.BestTurn));
        Assert.Equal(newBest, result.IsRecord);
        Assert.Equal(newBest, result.objRibon!.ActiveSelf);
        Assert.Equal("Turn " + turn, result.textTurn!.Content);
        Assert.Equal(newBest, app.Manager.isCameraSound);

        ClickOn(app, result.buttonHome!.GetComponent<Button>()!);
        Assert.True(app.Host.StepUntil(() => app.ActiveSceneName == World.scene_home, 60));
        // Leaving for the home screen must switch the camera sound off again after a record.
        Assert.False(app.Manager.isCameraSound);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Every_shutter_sound_of_a_record_comes_with_a_flash_of_light_and_without_a_record_the_ribbons_place_closes_up(bool record)
    {
        using var app = new AppHost(true, World.scene_home);
        Data.BestScore = 100;
        app.Manager.score = record ? 500 : 80;
        app.LoadNow(World.scene_result);
        var result = app.Host.Context.Scenes.FindObjectOfType<PanelResult>()!;
        var flashes = app.Host.Context.Scenes.FindObjectOfType<CameraFlashes>()!;

        // Long after the presentation the shutter loop still runs, and each sound still has its flash.
        var lit = 0;
        for (var frame = 0; frame < 20 * 60; frame++)
        {
            app.Host.Step();
            // Counts frames in which some burst is brighter than half, not the bursts themselves,
            // so one flash can add several.
            lit += flashes.bursts.Any(b => b.Alpha > 0.5f) ? 1 : 0;
        }

        // The shutter has several takes, picked at random: count them all.
        var sounds = app.Audio.CountPlayed("sound_gameover_sfx_cameraflash");
        Assert.Equal(sounds, flashes.Shown);
        var title = result.title!.AnchoredPosition.Y;
        if (record)
        {
            // The loop runs 1200 frames, or 20 s at 60 frames a second, so the bounds of 60 and
            // 220 mean 3 to 11 shutter sounds a second.
            Assert.InRange(sounds, 20 * 3, 20 * 11);
            // More lit frames than sounds means that a flash stays visible for longer than one
            // frame on average.
            Assert.True(lit > sounds, "the flashes were not seen");
            Assert.Equal(ResultPanelBuilder.TitleY, title);
        }
        else
        {
            Assert.Equal(0, sounds);
            Assert.Equal(0, lit);
            Assert.Equal(ResultPanelBuilder.TitleYWithoutRibbon, title);
        }
    }

    private static void ClickOn(AppHost app, Button button)
    {
        var rect = button.GameObject.GetComponent<RectTransform>()!.ScreenRect;
        app.Host.Click(rect.Center.X, rect.Center.Y);
    }
}
