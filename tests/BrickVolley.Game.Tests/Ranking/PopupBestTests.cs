/*
 * Checks which best score the pause and continue popups show: the stored 777 while a ranking load
 * is incomplete, and 98765 from the server's own-entry answer once it has completed. One test runs
 * two loads in a row against a scripted server and cuts the second off at its last question.
 */
using BrickVolley.Game.Storage;
using BrickVolley.Game.Tests.PlayUi;
using BrickVolley.TestKit.Net;

namespace BrickVolley.Game.Tests.Ranking;

using BrickVolley.Game.Ranking;

public sealed class PopupBestTests
{
    [Fact]
    public void The_popups_show_the_stored_best_until_a_load_completes_then_the_online_best()
    {
        var failTurnEntry = false;
        // With the flag set, the connection is reset for the own turn entry alone; the own score
        // entry still answers 98765.
        using var server = new RawHttpServer(request =>
            request.Target.Contains("factors/2/users?userId", StringComparison.Ordinal) && failTurnEntry ? RawReply.Reset
            : request.Target.Contains("?userId", StringComparison.Ordinal) ? RawReply.Answer("""{"userInfo":{"rank":4,"score":98765,"extra":"kr|Ann"}}""")
            : RawReply.Answer("""{"userInfosByRange":{"factor":1,"userInfos":[]}}"""));
        using var hud = HudFixture.Start();
        OnlineFixture.UseServer(server.BaseAddress);
        Data.BestScore = 777;
        var ranking = RankingManager.Instance!;

        ranking.GetRankingData();
        Assert.Equal(World.ChangeCountFormat(777), PauseBest(hud));

        Assert.True(OnlineFixture.StepUntil(hud.Host, () => ranking.isDataLoadComplete));
        Assert.Equal(World.ChangeCountFormat(98765), PauseBest(hud));
        hud.Continue.Open();
        Assert.Equal(World.ChangeCountFormat(98765), hud.Continue.textBest!.Content);

        // A new load clears the flag at once, and while its last step never answers the stored best is back.
        failTurnEntry = true;
        ranking.GetRankingData();
        // Four requests of the completed load plus four of this one make 8, so the last question
        // has reached the server before the flag is checked.
        OnlineFixture.StepUntil(hud.Host, () => server.Requests.Count == 8, 600);
        Assert.False(ranking.isDataLoadComplete);
        Assert.Equal(World.ChangeCountFormat(777), PauseBest(hud));
    }

    /// <summary>
    /// The text is read right after Open, before a frame is stepped, so no answer can slip in
    /// between.
    /// </summary>
    private static string? PauseBest(HudFixture hud)
    {
        hud.Pause.Open();
        var shown = hud.Pause.textBest!.Content;
        hud.Pause.Close();
        hud.Host.Step();
        return shown;
    }
}
