using BrickVolley.Desktop.Tests.Play;
using BrickVolley.Desktop.Tests.Support;
using BrickVolley.Game.Play.Record;
using BrickVolley.Game.PlayUi;
using BrickVolley.Game.Ranking;
using BrickVolley.Game.Shell;
using BrickVolley.Game.Storage;
using BrickVolley.Leaderboard;
using static BrickVolley.Desktop.Tests.Result.JourneyWindowTests;

namespace BrickVolley.Desktop.Tests.Result;

/// <summary>
/// A game played in the real window on the game's own leaderboard server, with its boards as a fresh install has
/// them: the home screen fetches a ticket, the game plays its seed, the result screen sends it the verified way, and
/// the ranking panel shows the player's row with the verified badge (screenshots/verified-NN-STAGE.png).
/// </summary>
[Collection(RaylibCollection.Name)]
public sealed class VerifiedGameWindowTests(WindowFixture fixture)
{
    [SkippableFact]
    public void A_game_in_the_window_is_played_on_the_servers_ticket_and_ranked_verified()
    {
        var folder = Directory.CreateTempSubdirectory("bv-verified-window-").FullName;
        // Boards as a fresh install has them, waiting longer for a check so a busy machine does not answer pending.
        var server = EmbeddedLeaderboardServer.StartAsync(folder, options => options.Verification.WaitMilliseconds = 60_000).GetAwaiter().GetResult();
        try
        {
            var addresses = EmbeddedServerAddresses.Of(server);

            using var game = new PlayWindow(fixture.Platform, host =>
            {
                OnlineAddresses.PublishedIn(host.Context).Addresses = addresses;
                using (host.Context.MakeCurrent())
                {
                    Data.NickName = "Ivy";
                    Data.CountryCode = "fr";
                }
            }, firstScene: World.scene_home);

            // The home screen asks for the first game's ticket before PLAY is pressed.
            Assert.True(game.FramesUntil(() => game.Read(() => TicketDealer.Instance!.Held) is not null, 900), "home never fetched a ticket");
            var ticket = game.Read(() => TicketDealer.Instance!.Held!);
            game.Tap(Centre(game, "Play button"));
            Assert.True(game.FramesUntil(() => game.Read(() => GameRecorder.instance?.Ticket) is not null, 600), "the game was not dealt the ticket");
            Assert.Same(ticket, game.Read(() => GameRecorder.instance!.Ticket));

            PlayUntil(game, () => Scene(game) == World.scene_result || game.Read(() => game.Host.Context.Scenes.FindObjectOfType<PopupContinue>()) is { GameObject.ActiveSelf: true }, scoreFirst: true);
            if (Scene(game) != World.scene_result)
            {
                // The offer's buttons come in after a moment; the decline ends the game.
                game.Frames(90);
                game.Tap(Centre(game, "No thanks button"));
            }

            Assert.True(game.FramesUntil(() => Scene(game) == World.scene_result, 900), "the result never came");
            var panel = game.Find<PanelResult>();
            var record = game.Read(() => GameRecordLog.Of(game.Host.Context).LastFinished!);
            Assert.Equal(ticket.Seed, record.Seed);
            Assert.True(game.FramesUntil(() => panel.VerifiedOutcome is not null && panel.IsPresentationDone, 1200), "the verified game was never answered");
            Assert.Equal(UploadOutcome.Verified, panel.VerifiedOutcome);
            game.Save("verified-01-result.png");

            game.Tap(Centre(game, "Home button"));
            Assert.True(game.FramesUntil(() => Scene(game) == World.scene_home, 300), "home never came back");
            var ranking = game.Read(() => RankingManager.Instance!);
            Assert.True(game.FramesUntil(() => ranking.isDataLoadComplete, 1200), "the boards never loaded after the game");
            game.Tap(Centre(game, "Ranking button"));
            var board = game.Read(() => (PanelRanking)CtrHome.instance!.panelRanking!);
            Assert.True(game.FramesUntil(() => board.content!.ActiveSelf, 300), "the score tab never filled");
            game.Frames(30);
            game.Save("verified-02-ranking.png");
            game.Read(() =>
            {
                Assert.True(ranking.rankingMyScore!.verified, "the read of the player's score is not verified");
                Assert.Equal(record.FinalScore, ranking.rankingMyScore.score);
                Assert.True(board.myRankingList!.verifiedMark!.ActiveInHierarchy, "the own row shows no verified badge");
                Assert.True(board.rankingLists[0].verifiedMark!.ActiveInHierarchy, "the top row shows no verified badge");
                return 0;
            });
        }
        finally
        {
            server.StopAsync().GetAwaiter().GetResult();
            Directory.Delete(folder, recursive: true);
        }
    }
}
