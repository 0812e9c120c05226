/*
 * Drives NetworkManager's requests over real local HTTP, against either a raw server with scripted
 * replies or the embedded leaderboard server. A networked test starts its server first, then an
 * OnlineFixture, and points the game at the server with UseServer before it sends; disposal runs
 * in the reverse order. Answers arrive while the host is being stepped, so a test sends, lets the
 * fixture settle or steps frames itself, and then looks at the callback, the waiting count and the
 * loading indicator. NetworkManager.Clock and the game's time scale are shared static settings
 * that some tests replace.
 */
using BrickVolley.Engine.Diagnostics;
using BrickVolley.Engine.Timing;
using BrickVolley.Game.Tests.Support;
using BrickVolley.TestKit.Net;

namespace BrickVolley.Game.Tests.Ranking;

using BrickVolley.Game.Ranking;

/// <summary>
/// The raw server is used where the exact bytes sent or a bad reply matter, and the embedded one
/// where the answers have to make sense together.
/// </summary>
public sealed class NetworkManagerTests
{
    /// <summary>
    /// Moment is this many seconds plus 999 milliseconds. The requests must carry 1700000000;
    /// rounding to the nearest second would give 1700000001.
    /// </summary>
    private const long Transaction = 1_700_000_000;
    /// <summary>
    /// It ends in a slash, so the rows that append "/factors" or "/get-users" expect a double slash
    /// in the request. The target is compared as exact text, so tidying the slashes on one side
    /// alone makes these rows fail.
    /// </summary>
    private const string Board = "/leaderboard/v2.0/appkeys/" + OnlineFixture.AppKey + "/";

    /// <summary>Half a second short of the next whole second: the transaction id cuts the fraction off.</summary>
    private static readonly DateTimeOffset Moment = DateTimeOffset.FromUnixTimeMilliseconds((Transaction * 1000) + 999);

    /// <summary>
    /// Pairs an operation name, which Send turns into a call, with the exact method, target and
    /// body expected. The "no flag" rows show that the shorter overloads send ispast=false. The
    /// range row with start -5 and size 0 shows that the numbers go out as given, without clamping.
    /// </summary>
    [Theory]
    [InlineData("upload", "POST", Board + "/factors/2/users/abc123/score-with-extra", """{"extra":"us|Bo","score":57,"transactionId":1700000000}""")]
    [InlineData("own entry", "GET", Board + "factors/1/users?userId=abc123&transactionid=1700000000&ispast=false", "")]
    [InlineData("own entry, no flag", "GET", Board + "factors/2/users?userId=abc123&transactionid=1700000000&ispast=false", "")]
    [InlineData("own entry, past", "GET", Board + "factors/1/users?userId=abc123&transactionid=1700000000&ispast=true", "")]
    [InlineData("range", "GET", Board + "/factors/1/users?transactionid=1700000000&ispast=false&start=1&size=100", "")]
    [InlineData("range, no flag", "GET", Board + "/factors/2/users?transactionid=1700000000&ispast=false&start=-5&size=0", "")]
    [InlineData("count", "GET", Board + "factors/2/user-count", "")]
    [InlineData("several users", "POST", Board + "/get-users",
        """{"isPast":false,"transactionId":1700000000,"userIDsWithFactor":[{"factor":1,"userIds":["DEVICE"]},{"factor":2,"userIds":["DEVICE"]}]}""")]
    [InlineData("launching", "GET", "/launching/v2/application/" + OnlineFixture.LaunchingKey + "/launching", "")]
    [InlineData("geo-location", "GET", "/geo/v1/location", "")]
    [InlineData("server time", "GET", "/time/v1/utc", "")]
    public void Each_operation_sends_its_address_and_body_and_hands_the_answer_to_its_callback(string operation, string method, string target, string body)
    {
        // An empty object can be read as any of the response types, so one reply serves all the
        // rows.
        using var server = new RawHttpServer(RawReply.Answer("{}"));
        using var online = new OnlineFixture();
        OnlineFixture.UseServer(server.BaseAddress);
        NetworkManager.Clock = new FixedClock(Moment);
        var answers = new List<object>();

        Send(online.Network, operation, answers.Add);
        online.Settle();

        // Single also rules out a second request, such as a silent retry.
        var request = Assert.Single(server.Requests);
        Assert.Equal((method, target), (request.Method, request.Target));
        // The device id is put in at run time because an attribute argument has to be a
        // compile-time constant. For a GET the expected body is empty and the replacement changes
        // nothing.
        Assert.Equal(body.Replace("DEVICE", RankingManager.DeviceUserId, StringComparison.Ordinal), request.Body);
        if (method == "POST")
        {
            Assert.Equal("application/json", request.Headers["Content-Type"]);
        }

        var answer = Assert.Single(answers);
        // The answer's own type must match the type the manager holds for its latest request,
        // which shows that the body was read as the response class of that operation.
        Assert.Equal(online.Network.Type, answer.GetType());
        Assert.False(online.LoadingShown);
    }

    /// <summary>
    /// The first case sets 22:00:00.999 at nine hours ahead of UTC and expects 13:00:00 UTC, so
    /// both the offset and the fraction drop out. The second sets one millisecond before 1970 and
    /// expects -1: the value is rounded down, where cutting towards zero would give 0.
    /// </summary>
    [Fact]
    public void The_transaction_id_is_whole_utc_seconds_taken_when_each_request_is_built()
    {
        // The clock belongs to the running engine.
        using var app = new AppHost();
        NetworkManager.Clock = new FixedClock(new DateTimeOffset(2026, 12, 25, 22, 0, 0, 999, TimeSpan.FromHours(9)));
        Assert.Equal(new DateTimeOffset(2026, 12, 25, 13, 0, 0, TimeSpan.Zero).ToUnixTimeSeconds(), NetworkManager.GetTransactionId());
        NetworkManager.Clock = new FixedClock(DateTimeOffset.UnixEpoch.AddMilliseconds(-1));
        Assert.Equal(-1, NetworkManager.GetTransactionId());

        // With the real clock the second may change between the two readings, so the id is checked
        // against a range taken before and after it, not one value.
        NetworkManager.Clock = WallClock.Provider;
        var before = WallClock.UtcNow.ToUnixTimeSeconds();
        var now = NetworkManager.GetTransactionId();
        Assert.InRange(now, before, WallClock.UtcNow.ToUnixTimeSeconds());
    }

    /// <summary>
    /// The upload is settled before the reads are sent, because they expect to find its score of
    /// 1234 on the board. The log is captured before the first request, so the search for the keys
    /// covers all the traffic of the test.
    /// </summary>
    [Fact]
    public void Every_operation_round_trips_with_the_real_server_and_no_key_reaches_the_log()
    {
        using var boards = new EmbeddedBoards();
        using var online = new OnlineFixture();
        var server = boards.Server;
        OnlineFixture.UseServer(server);
        using var log = Log.Capture();
        var network = online.Network;
        var device = RankingManager.DeviceUserId;

        ResponseUserScore? stored = null;
        network.SetRankingSingleUserScoreWithExtra(Leaderboard.Score, device, 1234, "kr|Ann", answer => stored = answer);
        online.Settle();
        Assert.True(stored!.header!.isSuccessful);
        Assert.Equal(device, stored.resultInfo!.userId);

        ResponseUserInfo? mine = null;
        ResponseUserInfoByRange? range = null;
        ResponseUserCount? count = null;
        ResponseMultipleUserInfo? several = null;
        network.GetRankingSingleUserInfo(Leaderboard.Score, device, answer => mine = answer);
        online.Settle();
        network.GetRankingMultipleUserInfoByRange(Leaderboard.Score, 1, 100, answer => range = answer);
        online.Settle();
        network.GetRankingUserCountInFactor(Leaderboard.Score, answer => count = answer);
        online.Settle();
        network.GetRankingMultipleUserInfo(answer => several = answer);
        online.Settle();

        Assert.Equal((1234, 1, "kr|Ann"), (mine!.userInfo!.score, mine.userInfo.rank, mine.userInfo.extra));
        // A page lists other players under public ids: the entry is there, the device's own id is not.
        Assert.Equal([(1234, "kr|Ann")], range!.userInfosByRange!.userInfos!.Select(u => (u.score, u.extra)));
        Assert.DoesNotContain(device, range.userInfosByRange.userInfos!.Select(u => u.userId));
        Assert.Equal(1, count!.resultInfo!.totalCount);
        // The combined request answers for both boards in factor order. Leaderboard.Score is
        // factor 1, so the uploaded 1234 is looked for in the first entry.
        Assert.Equal([1, 2], several!.userInfosWithFactor!.Select(b => b.factor));
        Assert.Equal(1234, several.userInfosWithFactor![0].userInfos!.Single().score);

        ResponseLaunching? launching = null;
        ResponseGeoLocation? geo = null;
        ResponseServerTime? time = null;
        // These three are sent together and settled once, since none depends on another's answer.
        network.GetLaunching(answer => launching = answer);
        network.GetGeoLocation(answer => geo = answer);
        network.GetServerTime(answer => time = answer);
        online.Settle();
        Assert.True(launching!.header!.isSuccessful);
        Assert.NotNull(geo);
        Assert.False(string.IsNullOrEmpty(time!.currentDateTime));

        // Shows that responses really were logged. Without it, the search for keys below would
        // also pass on an empty log.
        Assert.True(log.Contains(LogLevel.Info, "[NetworkManager] Response: {"));
        Assert.DoesNotContain(log.Entries, entry => entry.Message.Contains(server.AppKey, StringComparison.Ordinal)
            || entry.Message.Contains(server.LaunchingAppKey, StringComparison.Ordinal));
    }

    /// <summary>
    /// The manager's Type and requestWrapper hold one request's details and are overwritten by the
    /// next send. An answer must therefore be matched with the callback and type of its own
    /// request, or the first reader would get the second's data.
    /// </summary>
    [Fact]
    public void Two_requests_sent_in_one_frame_each_get_their_own_answer_while_the_slot_describes_the_newer()
    {
        using var boards = new EmbeddedBoards();
        using var online = new OnlineFixture();
        var server = boards.Server;
        OnlineFixture.UseServer(server);
        var network = online.Network;
        var read = new List<ResponseUserInfo>();
        var stored = new List<ResponseUserScore>();

        network.GetRankingSingleUserInfo(Leaderboard.Turn, "someone", read.Add);
        network.SetRankingSingleUserScoreWithExtra(Leaderboard.Turn, "other", 9, "us|Bo", stored.Add);
        // Read before any frame is stepped, so it shows the state that the second send left
        // behind.
        Assert.Equal(typeof(ResponseUserScore), network.Type);
        Assert.Equal(NetworkManager.RequestWrapperType.PostWithObjectBody, network.requestWrapper!.type);
        online.Settle();

        // No score was uploaded for "someone", so an answer without an entry is accepted; an entry
        // for another user would fail.
        Assert.Equal("someone", Assert.Single(read).userInfo?.userId ?? "someone");
        Assert.Equal("other", Assert.Single(stored).resultInfo!.userId);
        Assert.False(online.LoadingShown);
    }

    /// <remarks>
    /// The routine's first step (at the send) counts one frame, each later frame one more, and the limit is checked
    /// before each addition. With 0.02 s frames the frame that finds 9.98 s waits on and the one that finds 10.02 s
    /// fails (the one between finds 10.00 give or take rounding). With 1/16 s frames, which add up exactly, the
    /// frame that finds exactly 10 s still waits: the limit is strictly greater.
    /// </remarks>
    [Theory]
    [InlineData(0.02f, 498, 2)]
    [InlineData(0.0625f, 160, 1)]
    public void A_request_without_an_answer_fails_on_the_first_step_past_ten_seconds_of_game_time_and_hides_the_indicator(
        float frameSeconds, int framesStillWaiting, int framesMoreToFail)
    {
        // The server never replies, so the time limit alone can end the wait.
        using var server = new RawHttpServer(RawReply.Silence);
        using var online = new OnlineFixture(frameSeconds);
        OnlineFixture.UseServer(server.BaseAddress);
        var called = 0;

        online.Network.GetRankingUserCountInFactor(Leaderboard.Score, _ => called++);
        online.Host.Step(framesStillWaiting);
        Assert.Equal(1, online.Network.WaitingCount);
        Assert.True(online.LoadingShown);

        online.Host.Step(framesMoreToFail);
        Assert.Equal(0, online.Network.WaitingCount);
        // The indicator is checked a little after the request ends, which leaves it time to go
        // away. The callback count stays 0: a timeout is not reported to the caller through it.
        online.Host.RunFor(0.3f);
        Assert.Equal(0, called);
        Assert.False(online.LoadingShown);
    }

    /// <summary>
    /// At 0.02 seconds a frame, 1000 frames would be 20 seconds, twice the limit, yet the request
    /// still waits because the scaled time is 0. The 510 frames after that make 10.2 seconds of
    /// game time and end it.
    /// </summary>
    [Fact]
    public void A_paused_game_holds_the_time_limit()
    {
        using var server = new RawHttpServer(RawReply.Silence);
        using var online = new OnlineFixture(frameSeconds: 0.02f);
        OnlineFixture.UseServer(server.BaseAddress);
        online.Network.GetRankingUserCountInFactor(Leaderboard.Score, _ => { });

        BrickVolley.Engine.Timing.Time.TimeScale = 0f;
        online.Host.Step(1000);
        Assert.Equal(1, online.Network.WaitingCount);
        BrickVolley.Engine.Timing.Time.TimeScale = 1f;
        online.Host.Step(510);
        Assert.Equal(0, online.Network.WaitingCount);
    }

    /// <summary>
    /// The clock moves on five minutes between the two sends. A rebuilt request would carry
    /// 1700000300, so finding 1700000000 again proves that TrayAgain resends the stored body.
    /// </summary>
    [Fact]
    public void TrayAgain_sends_the_same_address_and_body_again_to_the_current_callback_with_the_limit_back_at_ten_seconds()
    {
        var served = 0;
        // The first reply is a 503 and later ones succeed. The counter is raised atomically, so it
        // stays right even if replies are made on different threads.
        using var server = new RawHttpServer(_ => Interlocked.Increment(ref served) == 1
            ? RawReply.Answer("""{"header":{"isSuccessful":false}}""", status: 503)
            : RawReply.Answer("""{"header":{"isSuccessful":true},"resultInfo":{"userId":"abc123"}}"""));
        using var online = new OnlineFixture();
        OnlineFixture.UseServer(server.BaseAddress);
        NetworkManager.Clock = new FixedClock(Moment);
        var answers = new List<ResponseUserScore>();
        online.Network.MaxTimeOut = 2f;

        online.Network.SetRankingSingleUserScoreWithExtra(Leaderboard.Turn, "abc123", 57, "us|Bo", answers.Add);
        online.Settle();
        Assert.Empty(answers);

        NetworkManager.Clock = new FixedClock(Moment.AddMinutes(5));
        online.Network.TrayAgain();
        // Checked before settling, because the limit has to be back at its default from the moment
        // of the resend, not after the answer.
        Assert.Equal(NetworkManager.DefaultTimeOut, online.Network.MaxTimeOut);
        online.Settle();

        Assert.Equal("abc123", Assert.Single(answers).resultInfo!.userId);
        var requests = server.Requests;
        Assert.Equal(2, requests.Count);
        Assert.Equal((requests[0].Method, requests[0].Target, requests[0].Body), (requests[1].Method, requests[1].Target, requests[1].Body));
        Assert.Contains("\"transactionId\":1700000000", requests[1].Body, StringComparison.Ordinal);
    }

    /// <summary>
    /// The rows cover bodies that cannot be read, failed statuses, broken connections and a request
    /// sent before any address is set. They share one outcome: no callback, no exception out of the
    /// stepping, and no indicator left on screen.
    /// </summary>
    [Theory]
    [InlineData("empty body")]
    [InlineData("html")]
    [InlineData("truncated json")]
    [InlineData("invalid json")]
    [InlineData("wrong types")]
    [InlineData("json null")]
    [InlineData("http error with a valid body")]
    [InlineData("body cut short")]
    [InlineData("huge body")]
    [InlineData("connection reset")]
    [InlineData("connection refused")]
    [InlineData("no address yet")]
    public void A_hostile_or_missing_answer_calls_nothing_throws_nothing_and_leaves_no_indicator(string answer)
    {
        // Some rows isolate one cause. "json null" parses without error but yields no object, and
        // the status 500 row has a readable body, so the status alone must reject it. The huge
        // body is valid JSON of over two million characters, refused although the test with
        // 200,000 characters gets its answer whole. The last arm is a good answer for the two rows
        // that never address this server.
        using var server = new RawHttpServer(answer switch
        {
            "empty body" => RawReply.Answer(string.Empty),
            "html" => RawReply.Answer("<!doctype html><html><body>Sign in to the hotel network</body></html>", contentType: "text/html"),
            "truncated json" => RawReply.Answer("""{"header":{"isSuccessful":true},"userInfo":{"score":"""),
            "invalid json" => RawReply.Answer("""{header: true}"""),
            "wrong types" => RawReply.Answer("""{"header":"yes","transactionId":"5","userInfo":[1,2,3]}"""),
            "json null" => RawReply.Answer("null"),
            "http error with a valid body" => RawReply.Answer("""{"userInfo":{"score":5}}""", status: 500),
            "body cut short" => RawReply.CutShort("""{"userInfo":""", 4000),
            "huge body" => RawReply.Answer("""{"userInfo":{"extra":" """ + new string('x', 2 * 1024 * 1024) + "\"}}"),
            "connection reset" => RawReply.Reset,
            _ => RawReply.Answer("""{"userInfo":{"score":5}}"""),
        });
        using var online = new OnlineFixture();
        switch (answer)
        {
            case "connection refused":
                OnlineFixture.UseServer($"http://127.0.0.1:{RawHttpServer.ClosedPort()}/");
                break;
            case "no address yet":
                break;
            default:
                OnlineFixture.UseServer(server.BaseAddress);
                break;
        }

        var called = 0;
        online.Network.GetRankingSingleUserInfo(Leaderboard.Score, "abc123", _ => called++);
        online.Settle();

        Assert.Equal(0, called);
        Assert.False(online.LoadingShown);
    }

    /// <summary>
    /// The body holds an escaped line break, which turns into a real one in the decoded text. The
    /// log line must not contain it, so that one response stays one line, while the callback gets
    /// the text uncut.
    /// </summary>
    [Fact]
    public void A_large_answer_is_delivered_whole_but_logged_only_in_part()
    {
        var extra = "kr|" + new string('n', 200_000);
        using var server = new RawHttpServer(RawReply.Answer("""{"userInfo":{"score":5,"extra":"line1\nline2 """ + extra + "\"}}"));
        using var online = new OnlineFixture();
        OnlineFixture.UseServer(server.BaseAddress);
        using var log = Log.Capture();
        ResponseUserInfo? got = null;

        online.Network.GetRankingSingleUserInfo(Leaderboard.Score, "abc123", answer => got = answer);
        online.Settle();

        Assert.EndsWith(extra, got!.userInfo!.extra, StringComparison.Ordinal);
        var line = Assert.Single(log.Entries, entry => entry.Message.StartsWith("[NetworkManager] Response: ", StringComparison.Ordinal)).Message;
        // The 100 characters above the limit leave room for the prefix and the closing note about
        // how much was left out.
        Assert.InRange(line.Length, NetworkManager.MaxLoggedBodyChars, NetworkManager.MaxLoggedBodyChars + 100);
        Assert.DoesNotContain('\n', line);
        Assert.EndsWith("more characters)", line, StringComparison.Ordinal);
    }

    /// <summary>
    /// The exception is not swallowed: it comes out of the frame that delivers the answer, here
    /// through StepUntil. The waiting count and the indicator must still be cleared, or the loading
    /// display would stay up after a failing screen.
    /// </summary>
    [Fact]
    public void A_callback_that_throws_still_hides_the_indicator()
    {
        using var server = new RawHttpServer(RawReply.Answer("{}"));
        using var online = new OnlineFixture();
        OnlineFixture.UseServer(server.BaseAddress);

        online.Network.GetRankingUserCountInFactor(Leaderboard.Score, _ => throw new InvalidOperationException("screen gone"));
        var thrown = Assert.Throws<InvalidOperationException>(() => online.StepUntil(() => online.Network.WaitingCount == 0));
        Assert.Equal("screen gone", thrown.Message);
        online.Host.RunFor(0.3f);

        Assert.Equal(0, online.Network.WaitingCount);
        Assert.False(online.LoadingShown);
    }

    /// <summary>
    /// Turns a row's operation name into the call it stands for. One Action&lt;object&gt; fits all
    /// the callbacks because Action is contravariant: a delegate that takes any object can stand in
    /// for one that takes a given response class.
    /// </summary>
    private static void Send(NetworkManager network, string operation, Action<object> answers)
    {
        switch (operation)
        {
            case "upload":
                network.SetRankingSingleUserScoreWithExtra(Leaderboard.Turn, "abc123", 57, "us|Bo", answers);
                break;
            case "own entry":
                network.GetRankingSingleUserInfo(Leaderboard.Score, "abc123", false, answers);
                break;
            case "own entry, no flag":
                network.GetRankingSingleUserInfo(Leaderboard.Turn, "abc123", answers);
                break;
            case "own entry, past":
                network.GetRankingSingleUserInfo(Leaderboard.Score, "abc123", true, answers);
                break;
            case "range":
                network.GetRankingMultipleUserInfoByRange(Leaderboard.Score, false, 1, 100, answers);
                break;
            case "range, no flag":
                network.GetRankingMultipleUserInfoByRange(Leaderboard.Turn, -5, 0, answers);
                break;
            case "count":
                network.GetRankingUserCountInFactor(Leaderboard.Turn, answers);
                break;
            case "several users":
                network.GetRankingMultipleUserInfo(answers);
                break;
            case "launching":
                network.GetLaunching(answers);
                break;
            case "geo-location":
                network.GetGeoLocation(answers);
                break;
            case "server time":
                network.GetServerTime(answers);
                break;
            default:
                // A row whose name matches no case fails loudly here instead of sending nothing.
                throw new ArgumentOutOfRangeException(nameof(operation), operation, null);
        }
    }
}
