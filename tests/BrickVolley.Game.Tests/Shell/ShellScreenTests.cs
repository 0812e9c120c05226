/*
 * Runs the result screen to its end for a finished game and checks the stored records, the
 * new-best signs and the way back home. The finished game's score and turn go into the manager and
 * the old records into Data before the result scene loads.
 */
using BrickVolley.Engine.Ui;
using BrickVolley.Game.PlayUi;
using BrickVolley.Game.Storage;
using BrickVolley.Game.Tests.Support;

namespace BrickVolley.Game.Tests.Shell;

public sealed class ShellScreenTests
{
    /// <summary>
    /// Score and turn are compared separately: in the second case turn 60 replaces 50 while score
    /// 80 leaves 100. Only a beaten score counts as a new best, and a tie beats nothing.
    /// </summary>
    [Theory]
    [InlineData(500, 40, 100, 50, true, 500, 50)]
    [InlineData(80, 60, 100, 50, false, 100, 60)]
    [InlineData(100, 50, 100, 50, false, 100, 50)]
    public void The_result_screen_stores_only_beaten_records(int score, int turn, int bestScore, int bestTurn, bool newBest, int storedScore, int storedTurn)
    {
        using var app = new AppHost(true, World.scene_home);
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
        // The camera sound keeps running after a new best until the home scene has loaded.
        Assert.Equal(newBest, app.Manager.isCameraSound);

        ClickOn(app, result.buttonHome!.GetComponent<Button>()!);
        Assert.True(app.Host.StepUntil(() => app.ActiveSceneName == World.scene_home, 60));
        Assert.False(app.Manager.isCameraSound);
    }

    /// <summary>
    /// Clicks the centre of the button's screen rectangle, so the press goes through pointer input.
    /// </summary>
    private static void ClickOn(AppHost app, Button button)
    {
        var rect = button.GameObject.GetComponent<RectTransform>()!.ScreenRect;
        app.Host.Click(rect.Center.X, rect.Center.Y);
    }
}
