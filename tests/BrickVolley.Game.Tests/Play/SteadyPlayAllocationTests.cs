using BrickVolley.Engine.Core;
using BrickVolley.Game.Play;
using BrickVolley.Game.Storage;
using BrickVolley.TestKit.Diagnostics;

namespace BrickVolley.Game.Tests.Play;

/// <summary>
/// The play loop allocates nothing per frame in steady play: with a volley bouncing among a full field of
/// numbered bricks (every hit changes a number, moves balls, plays hit sounds and effects), whole frames on the
/// headless host, drawing included, allocate no bytes once pools and caches have grown.
/// </summary>
public sealed class SteadyPlayAllocationTests
{
    /// <summary>More hits than land on one brick in the run (warm-up and every measured run), so none breaks; within the cached number labels.</summary>
    private const int BrickHealth = 2_000;

    [Fact]
    public void A_frame_of_a_volley_among_the_bricks_allocates_nothing_once_warm()
    {
        using var play = PlayFixture.Load().Started();
        for (var i = 0; i <= BrickHealth; i++)
        {
            _ = World.ChangeCountFormat(i);
        }

        var bricks = FillField(play);
        RemoveBottomLine(play);
        play.Player.ballMaxCount = play.Player.ballCount = 60;
        play.Fire(25f);
        Assert.True(play.Host.StepUntil(() => play.Player.ballCount == 0, 60 * 10), "the volley never left");

        // Warm-up: buffers grow to the volley, effect and tween pools fill, hit-sound voices are made.
        for (var i = 0; i < 300; i++)
        {
            Frame(play);
        }

        var numbersBefore = bricks.Sum(static b => b.blockHealth);
        var allocated = ThreadAllocations.Fewest(() =>
        {
            for (var i = 0; i < 300; i++)
            {
                Frame(play);
            }
        });

        Assert.True(numbersBefore - bricks.Sum(static b => b.blockHealth) > 100, "too few hits landed during the measured frames");
        Assert.Equal(60, play.Player.activeBall.Count);
        Assert.All(bricks, b => Assert.False(b.isDestory, "a brick broke, so the frames measured were not steady play"));
        Assert.True(allocated == 0, $"{allocated} B allocated over 300 frames of steady play");
    }

    private static void Frame(PlayFixture play)
    {
        play.Host.Step();
        _ = play.Host.BuildFrame();
    }

    /// <summary>Six-cell rows on lines 1 to 6 (every row is full from turn 301 on), numbered high.</summary>
    private static List<BlockBase> FillField(PlayFixture play)
    {
        var turn = play.Game.turnCount;
        play.Game.turnCount = 301;
        var bricks = new List<BlockBase>();
        for (var line = 1; line < play.Field.transfomY.Length - 3; line++)
        {
            play.Field.SpwanBlock(line, BrickHealth);
            bricks.AddRange(play.Field.blockGroups[^1].blockBases.Where(static c => c is Block));
        }

        play.Game.turnCount = turn;
        return bricks;
    }

    /// <summary>Without the bottom line's volume the balls bounce off the floor for ever and the volley never ends.</summary>
    private static void RemoveBottomLine(PlayFixture play)
    {
        var volumes = new List<SetTriggerPos>();
        play.Host.Context.Scenes.FindObjectsOfType(volumes);
        foreach (var volume in volumes.Where(static v => v.triggerType == SetTriggerPos.TriggerType.Bot))
        {
            GameObject.Destroy(volume.GameObject);
        }

        play.Host.Step();
    }
}
