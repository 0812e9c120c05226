using BrickVolley.Engine.Diagnostics;
using BrickVolley.Game.Play;
using BrickVolley.Game.Play.Autoplay;
using BrickVolley.Game.Play.Record;
using BrickVolley.Game.PlayUi;
using BrickVolley.Game.Shell;
using BrickVolley.Game.Storage;
using BrickVolley.Game.Tests.Support;
using BrickVolley.Leaderboard.Hosting;
using BrickVolley.Leaderboard.Verification;
using BrickVolley.TestKit.Net;

namespace BrickVolley.Game.Tests.Ranking;

using BrickVolley.Game.Ranking;

/// <summary>
/// Whole games played headless through the play manager, the result screen and the real leaderboard client, on the
/// game's own leaderboard server over HTTP: a game on the server's ticket is ranked verified; a refused one goes the
/// plain way where the board takes plain scores and is shown as not ranked where it does not; pending counts as sent;
/// with no ticket in time a game is played offline on the device's seed and sent plain, as before tickets.
/// </summary>
public sealed class VerifiedGameTests
{
    [Fact]
    public void A_game_on_the_servers_ticket_is_ranked_verified_on_both_boards_and_the_next_ticket_comes_on_the_result_screen()
    {
        using var boards = new EmbeddedBoards();
        using var app = new AppHost(true, World.scene_home);
        OnlineFixture.UseServer(boards.Server);
        Data.NickName = "Mia";
        Data.CountryCode = "jp";
        using var log = Log.Capture();
        var tickets = HeldTicket(app);
        var dealt = tickets.Held!;

        var (record, panel) = PlayToResult(app, 21);
        Assert.Equal(dealt.Seed, record.Seed);
        Assert.Same(dealt, GameRecordLog.Of(app.Host.Context).LastTicket);
        Assert.True(OnlineFixture.StepUntil(app.Host, () => panel.VerifiedOutcome is not null), "the verified game was never answered");
        Assert.Equal(UploadOutcome.Verified, panel.VerifiedOutcome);
        Assert.False(panel.IsUploadPending);

        // Used once: the next game's ticket is another, asked for while the result shows.
        Assert.True(OnlineFixture.StepUntil(app.Host, () => tickets.Held is not null), "no ticket for the next game");
        Assert.NotEqual(dealt.Token, tickets.Held!.Token);

        var ranking = Loaded(app);
        Assert.Equal((record.FinalScore, true, "Mia"), (ranking.rankingMyScore!.score, ranking.rankingMyScore.verified, ranking.rankingScore[0].userName));
        Assert.Equal((record.FinalTurns, true), (ranking.rankingMyTurn!.score, ranking.rankingMyTurn.verified));
        Assert.True(ranking.rankingScore[0].verified && ranking.rankingTurn[0].verified);

        // Whoever holds a token could send a game on it: the answers are logged without them.
        Assert.Contains(log.Entries, entry => entry.Message.Contains("\"ticket\":\"(token)\"", StringComparison.Ordinal));
        Assert.DoesNotContain(log.Entries, entry => entry.Message.Contains(dealt.Token, StringComparison.Ordinal) || entry.Message.Contains(tickets.Held.Token, StringComparison.Ordinal));
    }

    public static TheoryData<string, string, UploadOutcome> Refusals => new()
    {
        // A refused ticket is logged and the values go the plain way: ranked, without the mark.
        { "mark", "a forged ticket", UploadOutcome.SentPlain },
        // ... which a board of verified games only refuses too: nothing is ranked, and the player is told.
        { "require", "a forged ticket", UploadOutcome.NotRanked },
        // The check outlasts the request's wait: pending counts as sent, and the mark comes with the check.
        { "mark", "a check that outlasts the wait", UploadOutcome.Pending },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_game_the_server_does_not_verify_at_once_is_ranked_as_its_boards_allow(string mode, string trouble, UploadOutcome expected)
    {
        using var boards = new EmbeddedBoards(options =>
        {
            var verification = mode == "require" ? VerificationMode.Require : VerificationMode.Mark;
            options.Boards = [new BoardOptions { Factor = 1, Verification = verification }, new BoardOptions { Factor = 2, Verification = verification }];
            if (trouble == "a check that outlasts the wait")
            {
                options.Verification.WaitMilliseconds = 0;
            }
        });
        using var app = new AppHost(true, World.scene_home);
        OnlineFixture.UseServer(boards.Server);
        Data.NickName = "Bo";
        var tickets = HeldTicket(app);
        if (trouble == "a forged ticket")
        {
            tickets.Held = tickets.Held! with { Token = "Zm9yZ2VkLXRpY2tldC10b2tlbg" };
        }

        var (record, panel) = PlayToResult(app, 5);
        Assert.True(OnlineFixture.StepUntil(app.Host, () => panel.VerifiedOutcome is not null && NetworkManager.Instance!.WaitingCount == 0), "the upload never ended");
        Assert.Equal(expected, panel.VerifiedOutcome);
        Assert.False(panel.IsUploadPending);
        Assert.Equal(expected == UploadOutcome.NotRanked, CommonUI.instance!.textToast!.Content == PanelResult.NotRankedToast);

        var ranking = Loaded(app);
        for (var tries = 0; expected == UploadOutcome.Pending && !ranking.rankingMyScore!.verified && tries < 1000; tries++)
        {
            ranking = Loaded(app);
        }

        var mine = (ranking.rankingMyScore!.score, ranking.rankingMyScore.verified, ranking.rankingMyTurn!.score);
        Assert.Equal(expected switch
        {
            UploadOutcome.SentPlain => (record.FinalScore, false, record.FinalTurns),
            UploadOutcome.NotRanked => (0, false, 0),
            _ => (record.FinalScore, true, record.FinalTurns),
        }, mine);
    }

    [Fact]
    public void A_held_ticket_that_has_run_out_is_dropped_and_the_game_is_dealt_a_new_one()
    {
        using var boards = new EmbeddedBoards();
        using var app = new AppHost(true, World.scene_home);
        OnlineFixture.UseServer(boards.Server);
        var tickets = HeldTicket(app);

        // Fetched long ago: too little of it is left to carry a game.
        var stale = tickets.Held! with { ExpiresAt = BrickVolley.Engine.Timing.WallClock.UtcNow + TicketDealer.ExpiryMargin - TimeSpan.FromSeconds(1) };
        tickets.Held = stale;
        app.Manager.LoadScene(World.scene_play, false);
        Assert.True(OnlineFixture.StepUntil(app.Host, () => GameRecorder.instance is not null), "the game never started");
        var dealt = GameRecorder.instance!.Ticket;
        Assert.NotNull(dealt);
        Assert.NotEqual(stale.Token, dealt.Token);
        Assert.Equal(dealt.Seed, GameRandom.GameSeed);
    }

    public static TheoryData<string, UploadOutcome> HalfGames => new()
    {
        // The replay offer's start: half of a game the server verified.
        { "half", UploadOutcome.Verified },
        // A start the earlier game does not cover twice over: taken, without the mark.
        { "more than half", UploadOutcome.Unverified },
    };

    /// <summary>A game from the replay offer carries its start and the game it came from, and goes the verified way too.</summary>
    [Theory]
    [MemberData(nameof(HalfGames))]
    public void A_game_from_the_replay_offer_goes_the_verified_way_and_is_marked_only_when_its_first_half_was(string start, UploadOutcome expected)
    {
        using var boards = new EmbeddedBoards();
        using var app = new AppHost(true, World.scene_home);
        OnlineFixture.UseServer(boards.Server);
        Data.NickName = "Kai";
        var tickets = HeldTicket(app);
        var (first, firstPanel) = PlayToResult(app, 31);
        Assert.True(OnlineFixture.StepUntil(app.Host, () => firstPanel.VerifiedOutcome is not null && tickets.Held is not null));
        Assert.Equal(UploadOutcome.Verified, firstPanel.VerifiedOutcome);

        // What the result screen's replay offer stores and starts.
        Data.Save_Turn = start == "half" ? first.FinalTurns / 2 : first.FinalTurns;
        Data.Save_Score = first.FinalScore / 2;
        app.Manager.isSaveGameStart = true;
        var (resumed, panel) = PlayToResult(app, 32);
        Assert.Equal((Data.Save_Turn, first.Id), (resumed.StartTurn, resumed.SourceGame));
        Assert.True(OnlineFixture.StepUntil(app.Host, () => panel.VerifiedOutcome is not null), "the replay-offer game was never answered");
        Assert.Equal(expected, panel.VerifiedOutcome);
    }

    /// <summary>
    /// A server of other rules would refuse every game on its tickets (a newer server, an older game): the game stops
    /// asking for them and plays offline, sending plain, until it is started again. No build of the project's server
    /// plays other rules than its game, so a scripted one stands in.
    /// </summary>
    [Fact]
    public void Tickets_for_other_rules_are_not_played_on_and_the_games_go_plain()
    {
        var otherRules = RulesVersion.Text == "0123456789abcdef" ? "fedcba9876543210" : "0123456789abcdef";
        using var server = new RawHttpServer(request =>
            request.Target.EndsWith("/launching", StringComparison.Ordinal) ? RawReply.Answer("""{"header":{"resultCode":0},"launching":{"verifiedGames":true}}""")
            : request.Target.EndsWith("/games", StringComparison.Ordinal) ? RawReply.Answer("""{"header":{"resultCode":0},"ticket":{"ticket":"dGlja2V0","seed":7,"rulesVersion":"RULES","expiresAt":"2099-01-01T00:00:00Z"}}""".Replace("RULES", otherRules, StringComparison.Ordinal))
            : RawReply.Answer("""{"header":{"resultCode":0},"resultInfo":{"resultCode":0}}"""));
        using var app = new AppHost(true, World.scene_home);
        OnlineFixture.UseServer(server.BaseAddress);
        using var log = Log.Capture();
        var tickets = TicketDealer.Instance!;
        tickets.Prepare();
        Assert.True(OnlineFixture.StepUntil(app.Host, () => server.Requests.Any(r => r.Target.EndsWith("/games", StringComparison.Ordinal)) && NetworkManager.Instance!.WaitingCount == 0));
        Assert.Null(tickets.Held);
        Assert.False(tickets.IsOffered);
        Assert.True(log.Contains(LogLevel.Warning, otherRules));

        var (_, panel) = PlayToResult(app, 3);
        Assert.Null(GameRecordLog.Of(app.Host.Context).LastTicket);
        Assert.True(SpinWait.SpinUntil(() => server.Requests.Any(r => r.Target.EndsWith("/score-with-extra", StringComparison.Ordinal)), TimeSpan.FromSeconds(10)));
        Assert.Null(panel.VerifiedOutcome);
        Assert.Single(server.Requests, r => r.Target.EndsWith("/games", StringComparison.Ordinal));
    }

    public static TheoryData<string> Unreachable => new() { "no server", "a server that never answers" };

    /// <summary>Frames the deal may hold a new game's start: the wait (at 60 frames a second) and the scene's load.</summary>
    private static int StartFrames => (int)(TicketDealer.StartWaitSeconds * 60f) + 30;

    [Theory]
    [MemberData(nameof(Unreachable))]
    public void Without_a_server_in_time_a_game_starts_after_a_short_wait_offline_and_is_sent_plain(string server)
    {
        using var silent = new RawHttpServer(RawReply.Silence);
        using var app = new AppHost(true, World.scene_home);
        OnlineFixture.UseServer(server == "no server" ? "http://127.0.0.1:" + RawHttpServer.ClosedPort() + "/" : silent.BaseAddress);
        Data.NickName = "Ann";

        // The start waits for the probe on its way, at most a short moment, and never by holding a frame up.
        var started = app.Host.Clock.FrameCount;
        app.Manager.LoadScene(World.scene_play, false);
        Assert.True(app.Host.StepUntil(() => CtrGame.instance is not null, StartFrames), "the game's start waited too long");
        Assert.True(app.Host.Clock.FrameCount - started > 1, "the start did not wait for the ticket on its way");

        var (record, panel) = PlayToResult(app, 11);
        Assert.Null(GameRecordLog.Of(app.Host.Context).LastTicket);
        Assert.Null(panel.VerifiedOutcome);
        if (server != "no server")
        {
            // Sent when the result screen started; the server only has to have read it.
            Assert.True(SpinWait.SpinUntil(() => silent.Requests.Any(r => r.Target.EndsWith("/score-with-extra", StringComparison.Ordinal)), TimeSpan.FromSeconds(10)));
            Assert.DoesNotContain(silent.Requests, r => r.Target.Contains("verified-game", StringComparison.Ordinal));
            Assert.Contains(silent.Requests, r => r.Body.Contains("\"score\":" + record.FinalScore, StringComparison.Ordinal));
        }
    }

    /// <summary>Asks for the next game's ticket as the home screen does and steps until it is held.</summary>
    private static TicketDealer HeldTicket(AppHost app)
    {
        var tickets = TicketDealer.Instance!;
        tickets.Prepare();
        Assert.True(OnlineFixture.StepUntil(app.Host, () => tickets.Held is not null), "the server dealt no ticket");
        return tickets;
    }

    /// <summary>Loads both boards through the ranking manager.</summary>
    private static RankingManager Loaded(AppHost app)
    {
        var ranking = RankingManager.Instance!;
        ranking.GetRankingData();
        Assert.True(OnlineFixture.StepUntil(app.Host, () => ranking.isDataLoadComplete), "the boards never loaded");
        return ranking;
    }

    /// <summary>Plays a new game to its end and steps until the result screen's presentation is done.</summary>
    internal static (GameRecord Record, PanelResult Panel) PlayToResult(AppHost app, int seed)
    {
        var before = GameRecordLog.Of(app.Host.Context).LastFinished;
        new AutoPlayer(app.Host, new AutoPlayOptions(seed, TakeContinue: false)).PlayGame();

        Assert.True(app.Host.StepUntil(() => app.Host.Context.Scenes.FindObjectOfType<PanelResult>() is { IsPresentationDone: true }, 2000), "the result screen never finished");
        var record = GameRecordLog.Of(app.Host.Context).LastFinished;
        Assert.NotNull(record);
        Assert.NotSame(before, record);
        return (record, app.Host.Context.Scenes.FindObjectOfType<PanelResult>()!);
    }
}
