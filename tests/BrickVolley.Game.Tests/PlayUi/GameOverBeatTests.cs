using BrickVolley.Engine;
using BrickVolley.Engine.Diagnostics;
using BrickVolley.Engine.Timing;
using BrickVolley.Game.Play;
using BrickVolley.Game.PlayUi;
using BrickVolley.Game.Shell;
using BrickVolley.Game.Storage;

namespace BrickVolley.Game.Tests.PlayUi;

/// <summary>The moment a brick reaches the bottom line: the game ends at once, what is shown waits for the player to see it.</summary>
public sealed class GameOverBeatTests
{
    /// <summary>Plays empty turns, with points to count, until the first row reaches the bottom line; stops on that frame.</summary>
    private static void RunToGameOver(HudFixture hud)
    {
        for (var turn = 0; turn < 12 && !hud.Game.isGameOver; turn++)
        {
            hud.Game.turnScore = 1000;
            hud.Game.NextTurn();
            hud.Host.StepUntil(() => hud.Game.isGameOver || !hud.Game.IsLock, 120);
        }

        Assert.True(hud.Game.isGameOver, "no row reached the bottom line");
    }

    [Fact]
    public void The_crossing_bricks_flash_in_view_and_the_score_finishes_counting_before_the_continue_offer()
    {
        using var hud = HudFixture.Start();
        using var log = Log.Capture();
        var marks = hud.Game.crossingMarks!;
        RunToGameOver(hud);

        // The game is over at once, in the usual order; the bricks have left the field.
        var lines = log.Entries.Select(e => e.Message).ToList();
        Assert.True(lines.IndexOf("InTrigger") < lines.IndexOf("GameOver"), "InTrigger must be logged before GameOver");
        Assert.Equal(hud.Game.turnCount, PlayManager.Instance!.turn);
        Assert.DoesNotContain(hud.Play.Field.blockGroups, g => g.blockBases.Exists(b => b is Block && b.Transform.Position.Y < PlayLayout.BottomLine + 0.6f));
        Assert.True(marks.Shown > 0, "no crossing brick is kept in view");
        var shown = marks.marks[0];
        Assert.True(shown.GameObject.ActiveSelf);
        Assert.NotEmpty(shown.number!.Text);

        // Through the beat the popup waits while the mark flashes red, and then for a count-up still running.
        var start = Time.GameTime;
        var brightest = 0f;
        var lateCount = float.NaN;
        while (!hud.Continue.GameObject.ActiveSelf)
        {
            Assert.True(Time.GameTime - start < CrossingMarks.BeatSeconds + 2f, "the continue offer never opened");
            brightest = MathF.Max(brightest, shown.flash!.Alpha);
            if (float.IsNaN(lateCount) && Time.GameTime - start >= CrossingMarks.BeatSeconds - 0.2f)
            {
                lateCount = Time.GameTime - start;
                hud.Ui.AddScore(5000);
            }

            hud.Host.Step();
        }

        var opened = Time.GameTime - start;
        Assert.True(opened >= lateCount + CtrUI.ScoreCountSeconds - 1e-3f, $"the offer opened {opened:F3} s after the game over, during a count-up begun at {lateCount:F3} s");
        Assert.True(brightest > 0.8f, $"the mark never flashed: brightest red {brightest:F2}");
        Assert.False(hud.Ui.IsScoreAnimating);
        Assert.Equal(World.ChangeCountFormat(PlayManager.Instance.score), hud.Ui.textScore!.Content);
        Assert.True(shown.GameObject.ActiveSelf, "the crossing brick should stay in view under the offer");

        // The continue clears the stand-ins with the rows it removes.
        hud.Continue.Click_Continue();
        hud.Host.RunFor(0.3f);
        Assert.False(hud.Game.isGameOver);
        Assert.Equal(0, marks.Shown);
        Assert.False(shown.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_second_game_over_shows_the_beat_before_the_result_scene_loads()
    {
        using var hud = HudFixture.Start();
        hud.Game.isContinue = true;
        RunToGameOver(hud);
        var scenes = EngineContext.RequireCurrent().Scenes;
        var start = Time.GameTime;
        Assert.True(hud.Host.StepUntil(() => PlayManager.Instance!.isLoadScene || scenes.ActiveScene.Name == World.scene_result, 600), "the result scene was never asked for");
        Assert.True(Time.GameTime - start >= CrossingMarks.BeatSeconds - 1e-3f, $"the result scene was asked for {Time.GameTime - start:F3} s after the game over");
        Assert.False(hud.Continue.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_back_key_does_nothing_through_the_beat_and_the_continue_offer()
    {
        using var hud = HudFixture.Start();
        RunToGameOver(hud);
        hud.Host.PressBack();
        hud.Host.Step();
        Assert.False(hud.Pause.isOn);

        Assert.True(hud.Host.StepUntil(() => hud.Continue.GameObject.ActiveSelf, 300));
        hud.Host.PressBack();
        hud.Host.Step();
        Assert.False(hud.Pause.isOn);
        Assert.Equal(1f, Time.TimeScale);

        // Once play goes on, the key pauses again.
        hud.Continue.Click_Continue();
        hud.Host.RunFor(0.5f);
        hud.Host.PressBack();
        hud.Host.Step();
        Assert.True(hud.Pause.isOn);
    }
}
