using BrickVolley.Engine.Hosting;
using BrickVolley.Game.PlayUi;
using BrickVolley.Game.Ranking;
using BrickVolley.Game.Storage;
using BrickVolley.Game.Tests.Support;
using BrickVolley.TestKit.Net;

namespace BrickVolley.Game.Tests.Ranking;

/// <summary>The result screen's uploads over real HTTP: to a server that never answers, and to the game's own leaderboard server.</summary>
public sealed class ResultUploadTests
{
    [Fact]
    public void A_server_that_never_answers_leaves_the_buttons_shown_and_the_turns_never_sent()
    {
        using var silent = new RawHttpServer(RawReply.Silence);
        using var app = new AppHost(true, World.scene_home, World.scene_play);
        OnlineFixture.UseServer(silent.BaseAddress);
        Data.BestScore = 100;
        app.Manager.score = 300;
        app.Manager.turn = 20;
        app.LoadNow(World.scene_result);
        var panel = app.Host.Context.Scenes.FindObjectOfType<PanelResult>()!;

        // One score upload at the start, one from the presentation.
        Assert.True(StepUntilReceived(app.Host, silent, () => silent.Requests.Count >= 2 && panel.IsPresentationDone), "the score uploads never reached the server");

        // Past the client's 10 s limit: both uploads have failed, silently.
        app.Host.RunFor(12f);
        Assert.True(panel.IsUploadPending);
        Assert.Equal(1f, panel.buttonHome!.Transform.LocalScale.X, 3);
        Assert.Equal(1f, panel.buttonPlay!.Transform.LocalScale.X, 3);
        Assert.Equal(2, silent.Requests.Count(r => r.Target.Contains("/factors/1/users/", StringComparison.Ordinal)));
        Assert.DoesNotContain(silent.Requests, r => r.Target.Contains("/factors/2/", StringComparison.Ordinal));
        Assert.Contains("/factors/1/", NetworkManager.Instance!.requestWrapper!.url, StringComparison.Ordinal);
    }

    [Fact]
    public void A_result_puts_the_score_and_turns_on_both_boards_with_the_stored_country_and_name()
    {
        using var boards = new EmbeddedBoards();
        using var app = new AppHost(true, World.scene_home, World.scene_play);
        OnlineFixture.UseServer(boards.Server);
        Data.NickName = "Mia";
        Data.CountryCode = "jp";
        Data.BestScore = 100;
        app.Manager.score = 4321;
        app.Manager.turn = 33;
        app.LoadNow(World.scene_result);
        var panel = app.Host.Context.Scenes.FindObjectOfType<PanelResult>()!;
        Assert.True(OnlineFixture.StepUntil(app.Host, () => panel.IsPresentationDone && !panel.IsUploadPending));

        // Let the turn uploads land, then read both boards back through the manager.
        var manager = RankingManager.Instance!;
        Assert.True(OnlineFixture.StepUntil(app.Host, () => NetworkManager.Instance!.WaitingCount == 0));
        manager.GetRankingData();
        Assert.True(OnlineFixture.StepUntil(app.Host, () => manager.isDataLoadComplete), "the boards never loaded");

        Assert.Equal((1, 4321, "jp", "Mia"), (manager.rankingMyScore!.rank, manager.rankingMyScore.score, manager.rankingMyScore.countryName, manager.rankingMyScore.userName));
        Assert.Equal((1, 33), (manager.rankingMyTurn!.rank, manager.rankingMyTurn.score));
        Assert.Single(manager.rankingScore);
        Assert.Single(manager.rankingTurn);
        Assert.Equal(4321, Data.BestScore);
    }

    /// <summary>Steps frames, letting the server's threads work between them, until <paramref name="done"/>; bounded in frames.</summary>
    /// <summary>
    /// Steps until <paramref name="done"/>; after each frame waits (up to 10 s of real time) until every request the
    /// game has in flight has reached the server, which never answers, so the client's limit, counted in game time,
    /// cannot run out before a request has even arrived on a busy machine.
    /// </summary>
    private static bool StepUntilReceived(HeadlessHost host, RawHttpServer server, Func<bool> done, int maxFrames = 2000)
    {
        for (var i = 0; i < maxFrames && !done(); i++)
        {
            host.Step();
            SpinWait.SpinUntil(() => NetworkManager.Instance is not { } network || server.Requests.Count >= network.WaitingCount, TimeSpan.FromSeconds(10));
        }

        return done();
    }
}
