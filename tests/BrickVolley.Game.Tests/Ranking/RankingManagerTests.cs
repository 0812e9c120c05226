/*
 * Checks the ranking manager against a local HTTP server: how it packs country and nickname into
 * an entry's extra text, what it sends for uploads, and how a full load chains four questions into
 * two board lists and two own entries. Most tests script the server's answers, point the game at
 * it, call the manager, step frames until the answers are in, and compare requests or results. One
 * test uses the game's own leaderboard server instead, with two device ids. Line and Lines turn
 * rankings into tuples so that they compare by value.
 */
using BrickVolley.Game.Storage;
using BrickVolley.TestKit.Net;

namespace BrickVolley.Game.Tests.Ranking;

using BrickVolley.Game.Ranking;

public sealed class RankingManagerTests
{
    /// <summary>
    /// Ends in a slash, while the list and upload targets add "/factors/..." after it, so those
    /// requests are expected with a double slash; the own-entry targets add "factors/..." and have
    /// a single one.
    /// </summary>
    private const string Board = "/leaderboard/v2.0/appkeys/" + OnlineFixture.AppKey + "/";

    /// <summary>
    /// The text is cut at the bars and the first two pieces are kept untrimmed: "kr|Ann|x" gives
    /// "kr" and "Ann", and "|" gives two empty strings. Without a bar, or when null or blank, both
    /// values fall back together to "kr" and "testName", so "Bo" alone is not taken as a name.
    /// </summary>
    [Theory]
    [InlineData("us|Bo", "us", "Bo")]
    [InlineData("kr|Ann|x", "kr", "Ann")]
    [InlineData("|Ann", "", "Ann")]
    [InlineData("us|", "us", "")]
    [InlineData("|", "", "")]
    [InlineData(" us|Bo ", " us", "Bo ")]
    [InlineData("jp|미아", "jp", "미아")]
    [InlineData("Bo", "kr", "testName")]
    [InlineData("", "kr", "testName")]
    [InlineData("   ", "kr", "testName")]
    [InlineData("\t\n", "kr", "testName")]
    [InlineData(null, "kr", "testName")]
    public void An_entry_takes_country_and_name_from_its_extra_or_the_fallback(string? extra, string country, string name)
    {
        var ranking = RankingManager.ToRanking(new UserInfo { rank = 7, score = 1200, extra = extra, userId = "u", preRank = 3 });

        Assert.Equal((7, country, name, 1200), (ranking.rank, ranking.countryName, ranking.userName, ranking.score));
    }

    /// <summary>
    /// A bar inside the nickname is not escaped: "A|B" is stored as "jp|A|B", which the reading
    /// rule above would turn back into the name "A".
    /// </summary>
    [Theory]
    [InlineData("kr", "Ann", "kr|Ann")]
    [InlineData("", "Ann", "|Ann")]
    [InlineData("us", "", "us|")]
    [InlineData("jp", "A|B", "jp|A|B")]
    public void The_extra_joins_country_and_nickname_with_a_bar(string country, string nickname, string extra)
    {
        Assert.Equal(extra, RankingManager.getExtraData(country, nickname));
    }

    [Theory]
    [InlineData(Leaderboard.Score, "/factors/1/")]
    [InlineData(Leaderboard.Turn, "/factors/2/")]
    public void An_upload_sends_the_stored_country_and_nickname_with_the_device_id_and_calls_back_whatever_the_header_says(Leaderboard board, string factor)
    {
        // The answer reports a failure in its header, yet the callback is still expected once: an
        // answer that arrives is enough.
        using var server = new RawHttpServer(RawReply.Answer("""{"header":{"resultCode":-4,"isSuccessful":false},"transactionId":1}"""));
        using var online = new OnlineFixture();
        OnlineFixture.UseServer(server.BaseAddress);
        Data.CountryCode = "jp";
        Data.NickName = "Mia";
        // Differs from the uploaded 120, so the body check shows that the value passed in is sent
        // and not the stored best.
        Data.BestScore = 5000;
        var called = 0;

        if (board == Leaderboard.Score)
        {
            online.Ranking.SetRankingScore(120, () => called++);
        }
        else
        {
            online.Ranking.SetRankingTurn(120, () => called++);
        }

        online.Settle();

        var request = Assert.Single(server.Requests);
        Assert.Equal(Board + factor + "users/" + RankingManager.DeviceUserId + "/score-with-extra", request.Target);
        // Compared as a prefix because the transaction id that follows is not fixed here.
        Assert.StartsWith("""{"extra":"jp|Mia","score":120,"transactionId":""", request.Body, StringComparison.Ordinal);
        Assert.Equal(1, called);
    }

    [Fact]
    public void The_load_asks_one_board_question_at_a_time_and_completes_with_the_last_answer()
    {
        using var server = new RawHttpServer(request => RawReply.Answer(ScriptedBoards(request.Target)));
        using var online = new OnlineFixture();
        OnlineFixture.UseServer(server.BaseAddress);
        var ranking = online.Ranking;
        // Highest number of requests seen waiting at once, sampled each time the condition below
        // is evaluated; 1 at the end means the questions were never seen overlapping.
        var mostWaiting = 0;

        ranking.GetRankingData();
        Assert.False(ranking.isDataLoadComplete);
        Assert.True(online.StepUntil(() =>
        {
            mostWaiting = Math.Max(mostWaiting, online.Network.WaitingCount);
            // The own turn entry is the last of the four answers, so it must not be seen set while
            // the load still counts as incomplete.
            Assert.True(ranking.isDataLoadComplete || ranking.rankingMyTurn is null);
            return ranking.isDataLoadComplete;
        }));

        Assert.Equal(1, mostWaiting);
        var device = RankingManager.DeviceUserId;
        // The order matters: score list, turn list, own score entry, own turn entry. The lists
        // start their query with the transaction id, the own entries with the user id.
        Assert.Collection(
            server.Requests.Select(r => r.Target),
            t => Assert.StartsWith(Board + "/factors/1/users?transactionid=", t, StringComparison.Ordinal),
            t => Assert.StartsWith(Board + "/factors/2/users?transactionid=", t, StringComparison.Ordinal),
            t => Assert.StartsWith(Board + "factors/1/users?userId=" + device + "&transactionid=", t, StringComparison.Ordinal),
            t => Assert.StartsWith(Board + "factors/2/users?userId=" + device + "&transactionid=", t, StringComparison.Ordinal));
        Assert.All(server.Requests, r => Assert.Contains("ispast=false", r.Target, StringComparison.Ordinal));
        Assert.All(server.Requests.Take(2), r => Assert.EndsWith("&start=1&size=100", r.Target, StringComparison.Ordinal));

        // The second entry's extra is "Bo", without a bar, so it shows the fallback country and
        // name but keeps its rank 2 and score 500.
        Assert.Equal([("us", "Bo", 1, 900), ("kr", "testName", 2, 500), ("kr", "Ann", 3, 100)], Lines(ranking.rankingScore));
        Assert.Equal([("kr", "testName", 1, 40)], Lines(ranking.rankingTurn));
        Assert.Equal(("kr", "Ann", 3, 100), Line(ranking.rankingMyScore!));
        // The scripted own turn entry has no rank, score or extra, which gives zeros and the
        // fallback names rather than null.
        Assert.Equal(("kr", "testName", 0, 0), Line(ranking.rankingMyTurn!));
        Assert.True(ranking.isDataLoadComplete);
    }

    [Fact]
    public void A_load_whose_second_step_fails_replaces_only_the_first_list_and_stays_incomplete()
    {
        var failTurnList = false;
        // Matches the turn list and not the own turn entry, whose query starts with userId, so the
        // second load breaks exactly at its second step.
        using var server = new RawHttpServer(request => failTurnList && request.Target.Contains("/factors/2/users?transactionid", StringComparison.Ordinal)
            ? RawReply.Answer("<html>gateway</html>", status: 502)
            : RawReply.Answer(ScriptedBoards(request.Target)));
        using var online = new OnlineFixture();
        OnlineFixture.UseServer(server.BaseAddress);
        var ranking = online.Ranking;
        ranking.GetRankingData();
        Assert.True(online.StepUntil(() => ranking.isDataLoadComplete));
        // Keeps the references themselves, so that the checks below can tell a replaced object
        // from one with equal contents.
        var (oldScore, oldTurn, oldMine, oldMyTurn) = (ranking.rankingScore, ranking.rankingTurn, ranking.rankingMyScore, ranking.rankingMyTurn);

        failTurnList = true;
        ranking.GetRankingData();
        Assert.False(ranking.isDataLoadComplete);
        // Four requests of the first load plus two of the second; the load stops at the failed
        // answer and does not ask for the own entries.
        Assert.True(online.StepUntil(() => server.Requests.Count == 6 && online.Network.WaitingCount == 0));
        // The condition is never true, so this just runs up to 120 more frames, giving a retry or
        // a late request the chance to show up in the counts below.
        online.StepUntil(() => false, 120);

        Assert.NotSame(oldScore, ranking.rankingScore);
        Assert.Equal(Lines(oldScore), Lines(ranking.rankingScore));
        Assert.Same(oldTurn, ranking.rankingTurn);
        Assert.Same(oldMine, ranking.rankingMyScore);
        Assert.Same(oldMyTurn, ranking.rankingMyTurn);
        Assert.False(ranking.isDataLoadComplete);
        Assert.Equal(6, server.Requests.Count);

        // A later load starts afresh beside the stuck one and completes.
        failTurnList = false;
        ranking.GetRankingData();
        Assert.True(online.StepUntil(() => ranking.isDataLoadComplete));
        Assert.NotSame(oldTurn, ranking.rankingTurn);
    }

    [Fact]
    public void An_upload_during_a_load_step_leaves_both_their_answers_to_their_own_callbacks()
    {
        using var server = new RawHttpServer(request => RawReply.Answer(request.Method == "POST"
            ? """{"header":{"isSuccessful":true},"resultInfo":{"userId":"x"}}"""
            : ScriptedBoards(request.Target)));
        using var online = new OnlineFixture();
        OnlineFixture.UseServer(server.BaseAddress);
        var ranking = online.Ranking;
        var uploaded = 0;

        ranking.GetRankingData();
        // Sent while the first question of the load has not been answered yet, so both requests
        // are under way together.
        ranking.SetRankingScore(10, () => uploaded++);
        Assert.True(online.StepUntil(() => ranking.isDataLoadComplete && online.Network.WaitingCount == 0));

        Assert.Equal(1, uploaded);
        // Three entries are the scripted score list; had the upload's answer reached the load's
        // callback, there would be no list to take them from.
        Assert.Equal(3, ranking.rankingScore.Count);
    }

    [Theory]
    [InlineData(37)]
    [InlineData(0)]
    public void A_board_list_keeps_every_entry_of_the_answer_in_its_order(int entries)
    {
        // Entry 1 becomes rank 1, score 999, extra "us|P1". With 0 entries the joined text is
        // empty and the answer holds an empty list.
        var infos = string.Join(',', Enumerable.Range(1, entries).Select(i => $$"""{"rank":{{i}},"score":{{1000 - i}},"extra":"us|P{{i}}"}"""));
        using var server = new RawHttpServer(RawReply.Answer("""{"userInfosByRange":{"factor":2,"userInfos":[""" + infos + "]}}"));
        using var online = new OnlineFixture();
        OnlineFixture.UseServer(server.BaseAddress);
        List<Ranking>? list = null;

        online.Ranking.GetRankingListTurn(false, got => list = got);
        online.Settle();

        // For 0 entries the callback must still have been made with an empty list: if it were
        // skipped, list would stay null and Lines would throw.
        Assert.Equal(Enumerable.Range(1, entries).Select(i => ((string?)"us", (string?)("P" + i), i, 1000 - i)), Lines(list!));
    }

    /// <summary>
    /// Three ways for the list to be absent: no range object, a null one, and one without
    /// userInfos. An empty list is a different case and does call back.
    /// </summary>
    [Theory]
    [InlineData("""{"header":{"isSuccessful":true}}""")]
    [InlineData("""{"userInfosByRange":null}""")]
    [InlineData("""{"userInfosByRange":{"factor":1}}""")]
    public void A_board_answer_without_its_list_calls_nothing(string body)
    {
        using var server = new RawHttpServer(RawReply.Answer(body));
        using var online = new OnlineFixture();
        OnlineFixture.UseServer(server.BaseAddress);
        var called = 0;

        // All three get the same body, which also lacks the own entry's userInfo and the count's
        // resultInfo, so one counter covers them.
        online.Ranking.GetRankingListScore(false, _ => called++);
        online.Ranking.GetMyRankingScore(false, _ => called++);
        online.Ranking.GetRankingTotalCountScore(_ => called++);
        online.Settle();

        Assert.Equal(0, called);
    }

    [Fact]
    public void The_counts_read_the_total_of_their_board()
    {
        using var server = new RawHttpServer(request => RawReply.Answer(request.Target.Contains("/factors/1/", StringComparison.Ordinal)
            ? """{"resultInfo":{"totalCount":12}}"""
            : """{"resultInfo":{"totalCount":3}}"""));
        using var online = new OnlineFixture();
        OnlineFixture.UseServer(server.BaseAddress);
        var counts = new List<int>();

        online.Ranking.GetRankingTotalCountScore(counts.Add);
        // Settling between the two calls keeps the answers in call order, so 12 comes from the
        // score board and 3 from the turn board.
        online.Settle();
        online.Ranking.GetRankingTotalCountTurn(counts.Add);
        online.Settle();

        Assert.Equal([12, 3], counts);
    }

    [Fact]
    public void Two_devices_upload_to_one_server_and_each_load_shows_both_boards_in_order_with_its_own_entries()
    {
        // The scores are chosen so that each device leads one board: Bo has the higher score (900
        // to 500), Ann the higher turns (40 to 20). A mix-up of boards or devices would change the
        // ranks.
        using var boards = new EmbeddedBoards();
        Play(boards, "device-a", "kr", "Ann", score: 500, turns: 40);
        Play(boards, "device-b", "us", "Bo", score: 900, turns: 20);

        foreach (var (device, myScore, myTurn) in new[] { ("device-a", ("kr", "Ann", 2, 500), ("kr", "Ann", 1, 40)), ("device-b", ("us", "Bo", 1, 900), ("us", "Bo", 2, 20)) })
        {
            using var online = new OnlineFixture();
            OnlineFixture.UseServer(boards.Server);
            var ranking = online.Ranking;
            // Set before the load, because the own entries are asked for by user id; both devices
            // read the same boards and differ in these entries alone.
            ranking.userIdOverride = device;

            ranking.GetRankingData();
            Assert.True(online.StepUntil(() => ranking.isDataLoadComplete));

            Assert.Equal([("us", "Bo", 1, 900), ("kr", "Ann", 2, 500)], Lines(ranking.rankingScore));
            Assert.Equal([("kr", "Ann", 1, 40), ("us", "Bo", 2, 20)], Lines(ranking.rankingTurn));
            Assert.Equal(myScore, Line(ranking.rankingMyScore!));
            Assert.Equal(myTurn, Line(ranking.rankingMyTurn!));
        }
    }

    /// <summary>
    /// Uploads one device's score and turns through a fixture of its own. Country and nickname are
    /// stored first, since an upload takes them from storage, and both callbacks must have run
    /// before the fixture is disposed.
    /// </summary>
    private static void Play(EmbeddedBoards boards, string device, string country, string nickname, int score, int turns)
    {
        using var online = new OnlineFixture();
        OnlineFixture.UseServer(boards.Server);
        Data.CountryCode = country;
        Data.NickName = nickname;
        var ranking = online.Ranking;
        ranking.userIdOverride = device;
        var answered = 0;

        ranking.SetRankingScore(score, () => answered++);
        ranking.SetRankingTurn(turns, () => answered++);
        online.Settle();

        Assert.Equal(2, answered);
    }

    /// <summary>Answers of a small pair of boards; odd extras on purpose, converted alike in lists and own entries.</summary>
    private static string ScriptedBoards(string target)
    {
        // "?transactionid" directly after "users" marks a list question; the own-entry questions
        // carry it later, after "&", and so fall through to the end.
        if (target.Contains("/factors/1/users?transactionid", StringComparison.Ordinal))
        {
            return """
                {"header":{"isSuccessful":true},"userInfosByRange":{"factor":1,"userInfos":[
                  {"rank":1,"score":900,"extra":"us|Bo"},{"rank":2,"score":500,"extra":"Bo"},{"rank":3,"score":100,"extra":"kr|Ann"}]}}
                """;
        }

        if (target.Contains("/factors/2/users?transactionid", StringComparison.Ordinal))
        {
            // The extra is blank, so this entry is read with the fallback country and name.
            return """{"userInfosByRange":{"factor":2,"userInfos":[{"rank":1,"score":40,"extra":"  "}]}}""";
        }

        // Whatever is not matched here, in a load the own turn entry, gets a userInfo without the
        // fields of an entry.
        return target.Contains("factors/1/users?userId", StringComparison.Ordinal)
            ? """{"userInfo":{"rank":3,"score":100,"extra":"kr|Ann"}}"""
            : """{"userInfo":{"resultCode":0}}""";
    }

    /// <summary>
    /// Leaves out the other fields, such as verified, so equal tuples mean equal country, name,
    /// rank and score and no more.
    /// </summary>
    private static (string?, string?, int, int) Line(Ranking r) => (r.countryName, r.userName, r.rank, r.score);

    private static List<(string?, string?, int, int)> Lines(List<Ranking> list) => [.. list.Select(Line)];
}
