using BrickVolley.Engine.Ui;
using BrickVolley.Game.Play.Autoplay;
using BrickVolley.Game.PlayUi;
using BrickVolley.Game.Ranking.Art;
using BrickVolley.Game.Shell;
using BrickVolley.Game.Storage;
using BrickVolley.Game.Tests.Support;

namespace BrickVolley.Game.Tests.Ranking;

using BrickVolley.Game.Ranking;

/// <summary>
/// The whole game headless on the game's own leaderboard server: launch, nickname, a seeded game played to its
/// end with the continue taken, the result, home, and the ranking panel showing the player on both boards.
/// </summary>
public sealed class JourneyTests
{
    [Fact]
    public void From_launch_to_the_player_s_row_on_both_boards()
    {
        using var boards = new EmbeddedBoards();
        using var app = new AppHost(gameScenes: true);
        OnlineFixture.UseServer(boards.Server);
        var host = app.Host;

        // Launch: the splash stores the country and leads home, where a player without a name is asked for one.
        app.LoadNow(World.scene_splash);
        var country = Data.CountryCode;
        Assert.True(host.StepUntil(() => app.ActiveSceneName == World.scene_home && host.Context.Scenes.FindObjectOfType<PanelNickName>() is not null, 600));
        host.Type("Mia");
        host.Step();
        Click(app, "OK button");
        Assert.Equal("Mia", Data.NickName);

        // The registration (turns 0, then score 0) and the reload reach the server.
        var ranking = RankingManager.Instance!;
        Assert.True(OnlineFixture.StepUntil(host, () => ranking.isDataLoadComplete), "the first load never completed");
        Assert.Equal(0, ranking.rankingMyScore!.score);

        // A seeded game, played by the bot through the play scene's own input, with the continue taken.
        var game = new AutoPlayer(host, new AutoPlayOptions(Seed: 11, TakeContinue: true)).PlayGame();
        Assert.True(game.Continued);
        Assert.True(host.StepUntil(() => app.ActiveSceneName == World.scene_result, 300));
        var panel = host.Context.Scenes.FindObjectOfType<PanelResult>()!;
        var score = app.Manager.score;
        var turn = app.Manager.turn;
        Assert.True(score > 0);

        Assert.True(OnlineFixture.StepUntil(host, () => panel.IsPresentationDone && !panel.IsUploadPending && NetworkManager.Instance!.WaitingCount == 0));
        host.RunFor(0.5f);
        Assert.Equal(score, Data.BestScore);
        Assert.Equal(turn, Data.BestTurn);
        Click(app, "Home button");
        Assert.True(host.StepUntil(() => app.ActiveSceneName == World.scene_home, 120));

        // Home reloads the boards; the ranking button opens the panel on the score tab.
        Assert.True(OnlineFixture.StepUntil(host, () => ranking.isDataLoadComplete), "the load after the game never completed");
        Click(app, "Ranking button");
        var board = (PanelRanking)CtrHome.instance!.panelRanking!;
        Assert.True(host.StepUntil(() => board.content!.ActiveSelf, 120));
        AssertPlayerShown(board, country, score);

        Click(app, "TURN tab");
        Assert.True(host.StepUntil(() => board.tapNum == 1 && board.content!.ActiveSelf, 120));
        AssertPlayerShown(board, country, turn);
    }

    /// <summary>The player is the only one on the board: first place (a medal), their flag, name and value, in both rows.</summary>
    private static void AssertPlayerShown(PanelRanking board, string country, int value)
    {
        var expectedFlag = board.GetLangFlag(country)?.Name ?? RankingArt.DefaultFlag;
        foreach (var row in new[] { board.myRankingList!, board.rankingLists[0] })
        {
            Assert.True(row.GameObject.ActiveSelf);
            Assert.True(row.medal[0].GameObject.ActiveSelf);
            Assert.Equal(expectedFlag, row.imageFlag!.Sprite!.Name);
            Assert.Equal("Mia", row.textName!.Content);
            Assert.Equal(World.ChangeCountFormat(value), row.textScore!.Content);
        }

        Assert.Single(board.rankingLists, r => r.GameObject.ActiveSelf);
    }

    private static void Click(AppHost app, string name)
    {
        var go = app.Host.Context.Scenes.Find(name) ?? throw new InvalidOperationException(name + " is not shown");
        var rect = go.GetComponent<RectTransform>()!.ScreenRect;
        app.Host.Click(rect.Center.X, rect.Center.Y);
    }
}
