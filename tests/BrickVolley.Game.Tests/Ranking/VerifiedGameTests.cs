using BrickVolley.Game.Play;
using BrickVolley.Game.Play.Autoplay;
using BrickVolley.Game.Play.Record;
using BrickVolley.Game.PlayUi;
using BrickVolley.Game.Storage;
using BrickVolley.Game.Tests.Support;
using BrickVolley.TestKit.Net;

namespace BrickVolley.Game.Tests.Ranking;

using BrickVolley.Game.Ranking;

/// <summary>
/// Whole games played headless through the play manager, the result screen and the real leaderboard client: with
/// no ticket in time a game is played offline on the device's seed and sent plain, as before tickets.
/// </summary>
public sealed class VerifiedGameTests
{
    public static TheoryData<string> Unreachable => new() { "no server", "a server that never answers" };

    /// <summary>Frames the deal may hold a new game's start: the wait (at 60 frames a second) and the scene's load.</summary>
    private static int StartFrames => (int)(GameTickets.StartWaitSeconds * 60f) + 30;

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
