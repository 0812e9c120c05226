/*
 * Follows a game across its larger steps: new and resumed starts, game over and continue, the move
 * to the result scene, and the limit on hit sounds. Load takes a callback that prepares saved data
 * or scenes, and Started then brings the game into play, so the callback is the place for anything
 * the start must read. The last test checks that the static accessors don't keep the controllers
 * alive after their scene is gone.
 */
using System.Runtime.CompilerServices;
using BrickVolley.Game.Play;
using BrickVolley.Game.PlayUi;
using BrickVolley.Game.Shell;
using BrickVolley.Game.Storage;

namespace BrickVolley.Game.Tests.Play;

public sealed class GameFlowTests
{
    [Fact]
    public void A_second_game_over_after_the_continue_goes_straight_to_the_result_scene()
    {
        using var play = PlayFixture.Load(static host =>
        {
            // An empty scene is enough to be the target of the load; it is added only if the host
            // doesn't have one already.
            if (!host.Context.Scenes.HasScene(World.scene_result))
            {
                host.Context.Scenes.Register(World.scene_result, static _ => { });
            }
        }).Started();
        play.Game.turnCount = 7;
        play.Game.GameOver();
        // Uses up the one continue, so the next game over has nothing to offer and leads to the
        // results.
        play.Game.Continue();
        play.Host.RunFor(0.5f);
        Assert.Equal(World.scene_play, play.Host.Context.Scenes.ActiveScene.Name);

        play.Game.GameOver();
        Assert.Equal(7, PlayManager.Instance!.turn);
        Assert.True(play.Host.StepUntil(() => play.Host.Context.Scenes.ActiveScene.Name == World.scene_result, 600));
    }

    [Fact]
    public void At_most_three_hit_sounds_play_at_once_and_a_voice_frees_when_its_clip_ends()
    {
        using var play = PlayFixture.Load().Started();
        var game = play.Game;
        var source = game.audio!;
        var before = source.OneShotCount;
        for (var i = 0; i < 4; i++)
        {
            game.ShotSound();
        }

        // The fourth call came while three voices were still busy, so it was dropped and not
        // queued.
        Assert.Equal(3, game.num);
        if (game.clip is not null)
        {
            Assert.Equal(before + 3, source.OneShotCount);
        }

        // Without a usable clip a voice is expected to be free again after 0.1 s; the extra 0.05 s
        // covers the step in which it frees.
        var length = game.clip is { Length: > 0f } c ? c.Length : 0.1f;
        play.Host.RunFor(length + 0.05f);
        Assert.Equal(0, game.num);
        game.ShotSound();
        Assert.Equal(1, game.num);
    }

    [Fact]
    public void A_resumed_game_starts_with_the_saved_turn_score_and_ball_count()
    {
        using var play = PlayFixture.Load(static _ =>
        {
            Data.Save_Turn = 25;
            Data.Save_Score = 12_345;
            PlayManager.Instance!.isSaveGameStart = true;
        }).Started();
        // Starting clears the flag, so the saved game isn't picked up again by a later start.
        Assert.False(PlayManager.Instance!.isSaveGameStart);
        Assert.Equal(25, play.Game.turnCount);
        Assert.Equal(12_345, PlayManager.Instance.score);
        // The ball count isn't among the saved values set here; it follows the turn, 25 balls on
        // turn 25.
        Assert.Equal(25, play.Player.ballMaxCount);
        Assert.Equal(25, play.Player.ballCount);
        var row = Assert.Single(play.Field.blockGroups);
        Assert.All(row.blockBases.OfType<BrickVolley.Game.Play.Block>(), static b => Assert.Equal(25, b.blockHealth));
    }

    [Fact]
    public void A_new_game_starts_from_nothing()
    {
        // A leftover score from an earlier game, which a new start must wipe.
        using var play = PlayFixture.Load(static _ => PlayManager.Instance!.score = 999).Started();
        Assert.Equal(0, PlayManager.Instance!.score);
        Assert.Equal(1, play.Game.turnCount);
        Assert.Equal(1, play.Player.ballMaxCount);
    }

    [Fact]
    public void Leaving_the_play_scene_lets_go_of_its_controllers()
    {
        using var play = PlayFixture.Load(static host =>
        {
            if (!host.Context.Scenes.HasScene(World.scene_result))
            {
                host.Context.Scenes.Register(World.scene_result, static _ => { });
            }
        }).Started();
        var left = WatchControllers();
        play.Host.Context.Scenes.LoadSceneImmediate(World.scene_result);
        play.Host.Step(3);
        // The second collection takes objects that the first one only released to their
        // finalizers.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.All(left, static kept => Assert.False(kept.Reference.IsAlive, kept.Name + " outlived its scene"));
    }

    // Apart, so no local of the test keeps the scene's objects alive.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static List<(string Name, WeakReference Reference)> WatchControllers()
    {
        // Looked up through the controllers' own accessors, which cache what they find.
        (string, object?)[] found =
        [
            ("CtrGame", CtrGame.instance), ("Player", Player.instance), ("CtrBlock", CtrBlock.instance),
            ("CtrBallSlot", CtrBallSlot.instance), ("CtrUI", CtrUI.instance),
        ];
        var watched = new List<(string Name, WeakReference Reference)>();
        foreach (var (name, target) in found)
        {
            // A weak reference to null counts as dead, so a controller that was never found would
            // otherwise pass as let go.
            Assert.NotNull(target);
            watched.Add((name, new WeakReference(target)));
        }

        return watched;
    }
}
