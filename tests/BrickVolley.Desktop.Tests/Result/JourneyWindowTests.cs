using System.Numerics;
using BrickVolley.Desktop.Tests.Play;
using BrickVolley.Desktop.Tests.Support;
using BrickVolley.Engine.Ui;
using BrickVolley.Game.Play;
using BrickVolley.Game.PlayUi;
using BrickVolley.Game.Ranking;
using BrickVolley.Game.Shell;
using BrickVolley.Game.Storage;
using BrickVolley.Leaderboard;

namespace BrickVolley.Desktop.Tests.Result;

/// <summary>
/// The whole game in the real window on the game's own leaderboard server, driven only through the window's
/// input path (pointer presses, drags and typed text): splash, nickname, home, play with low volleys until the
/// continue offer, the continue, the result, home and the ranking panel on both tabs. Each stage is saved as
/// screenshots/journey-NN-STAGE.png for a look.
/// </summary>
[Collection(RaylibCollection.Name)]
public sealed class JourneyWindowTests(WindowFixture fixture)
{
    /// <summary>Volleys one game may take before the run counts as stuck (each row that is not cleared comes one line closer).</summary>
    private const int MaxVolleys = 80;

    [SkippableFact]
    public void Splash_to_the_player_s_row_on_both_boards_through_the_window()
    {
        var platform = fixture.Platform;
        var folder = Directory.CreateTempSubdirectory("bv-journey-boards-").FullName;
        // The game goes the verified way: a minute's wait for its check keeps a busy machine from answering pending.
        var server = EmbeddedLeaderboardServer.StartAsync(folder, options => options.Verification.WaitMilliseconds = 60_000).GetAwaiter().GetResult();
        try
        {
            // The window's run is pointed at the embedded server before the splash starts.
            var addresses = EmbeddedServerAddresses.Of(server);

            using var game = new PlayWindow(platform, host => OnlineAddresses.PublishedIn(host.Context).Addresses = addresses, firstScene: World.scene_splash);
            Assert.True(game.FramesUntil(() => Scene(game) == World.scene_home && game.Read(() => game.Host.Context.Scenes.FindObjectOfType<PanelNickName>()) is not null, 900), "the splash never led to the nickname");
            game.Frames(30);
            game.Save("journey-01-nickname.png");
            game.Type("Mia");
            game.Frames(2);
            game.Tap(Centre(game, "OK button"));
            Assert.Equal("Mia", game.Read(() => Data.NickName));

            var ranking = game.Read(() => RankingManager.Instance!);
            Assert.True(game.FramesUntil(() => ranking.isDataLoadComplete, 1200), "the registration and first load never completed");
            game.Frames(30);
            game.Save("journey-02-home.png");

            game.Tap(Centre(game, "Play button"));
            Assert.True(game.FramesUntil(() => Scene(game) == World.scene_play && game.Read(() => CtrGame.instance is { isStart: true }), 600), "play never started");
            PlayUntil(game, () => game.Read(() => game.Host.Context.Scenes.FindObjectOfType<PopupContinue>()) is { GameObject.ActiveSelf: true }, scoreFirst: true);
            game.Frames(90);
            game.Save("journey-03-continue.png");
            game.Tap(Centre(game, "Continue button"));

            PlayUntil(game, () => Scene(game) == World.scene_result);
            var panel = game.Find<PanelResult>();
            var (score, turn) = game.Read(() => (PlayManager.Instance!.score, PlayManager.Instance.turn));
            Assert.True(score > 0, "the game scored nothing");
            Assert.True(game.FramesUntil(() => panel.IsPresentationDone && !panel.IsUploadPending, 900), "the result never finished");
            game.Frames(40);
            game.Save("journey-04-result.png");

            game.Tap(Centre(game, "Home button"));
            Assert.True(game.FramesUntil(() => Scene(game) == World.scene_home, 300), "home never came back");
            Assert.True(game.FramesUntil(() => ranking.isDataLoadComplete, 1200), "the boards never loaded after the game");
            game.Tap(Centre(game, "Ranking button"));
            var board = game.Read(() => (PanelRanking)CtrHome.instance!.panelRanking!);
            Assert.True(game.FramesUntil(() => board.content!.ActiveSelf, 300), "the score tab never filled");
            game.Frames(30);
            game.Save("journey-05-ranking-score.png");
            AssertPlayer(game, board, score);

            game.Tap(Centre(game, "TURN tab"));
            Assert.True(game.FramesUntil(() => board.tapNum == 1 && board.content!.ActiveSelf, 300), "the turn tab never filled");
            game.Frames(30);
            game.Save("journey-06-ranking-turn.png");
            AssertPlayer(game, board, turn);
        }
        finally
        {
            server.StopAsync().GetAwaiter().GetResult();
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Aims at the lowest brick until the game has scored (when asked), then fires low volleys to the left that
    /// are called home at once, until <paramref name="done"/>: rows that are not cleared pile up quickly.
    /// </summary>
    internal static void PlayUntil(PlayWindow game, Func<bool> done, bool scoreFirst = false)
    {
        for (var volley = 0; volley < MaxVolleys; volley++)
        {
            Assert.True(game.FramesUntil(() => done() || game.Read(() => CtrGame.instance is { IsLock: false }), 1800), "the field never unlocked");
            if (done())
            {
                return;
            }

            var launcher = game.Read(() => game.Player.guideLine!.Transform.Position);
            if (scoreFirst && game.Read(() => PlayManager.Instance!.score) == 0 && game.Bricks() is { Count: > 0 } bricks)
            {
                // Straight at the lowest brick: a hit breaks a brick of the first turns, so the game scores.
                var target = game.Read(() => bricks.MinBy(b => b.Transform.Position.Y)!.Transform.Position);
                var aim = Vector2.Normalize(new Vector2(target.X - launcher.X, target.Y - launcher.Y));
                game.Press(new Vector2(launcher.X, launcher.Y) + (aim * 2.5f));
                game.DragTo(new Vector2(launcher.X, launcher.Y) + (aim * 2.6f), 2);
                game.Release();
                continue;
            }

            game.Press(new Vector2(launcher.X - 3f, launcher.Y + 0.6f));
            game.DragTo(new Vector2(launcher.X - 3.1f, launcher.Y + 0.6f), 2);
            game.Release();
            game.Frames(20);
            if (game.Read(() => game.Host.Context.Scenes.Find("Return all button") is { ActiveInHierarchy: true }))
            {
                game.Tap(Centre(game, "Return all button"));
            }
        }

        Assert.True(done(), $"still playing after {MaxVolleys} volleys");
    }

    private static void AssertPlayer(PlayWindow game, PanelRanking board, int value) => game.Read(() =>
    {
        var flag = board.GetLangFlag(Data.CountryCode)?.Name ?? "flag_default";
        foreach (var row in new[] { board.myRankingList!, board.rankingLists[0] })
        {
            Assert.Equal("Mia", row.textName!.Content);
            Assert.Equal(World.ChangeCountFormat(value), row.textScore!.Content);
            Assert.Equal(flag, row.imageFlag!.Sprite!.Name);
            Assert.True(row.medal[0].GameObject.ActiveSelf);
        }

        return 0;
    });

    internal static string Scene(PlayWindow game) => game.Read(() => game.Host.Context.Scenes.ActiveScene.Name);

    internal static Vector2 Centre(PlayWindow game, string name) => game.Read(() =>
    {
        var go = game.Host.Context.Scenes.Find(name) ?? throw new InvalidOperationException(name + " is not in the scene");
        return go.GetComponent<RectTransform>()!.ScreenRect.Center;
    });
}
