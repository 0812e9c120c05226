using BrickVolley.Engine.Core;
using BrickVolley.Engine.Scenes;
using BrickVolley.Game.Play;

namespace BrickVolley.Bench.Play;

/// <summary>
/// Turns a started play scene into steady play for measuring: a full field of six-cell rows, no bottom line
/// (so the balls bounce for ever), and a volley fired with each ball on its own path. Call with the scene's
/// engine current.
/// </summary>
internal static class EndlessVolley
{
    /// <summary>Widest launch angle from straight up while the volley is spread, degrees.</summary>
    private const float SpreadDegrees = 70f;

    /// <summary>Fills lines 1 to 6 with rows whose bricks carry <paramref name="health"/>, and returns those bricks.</summary>
    public static List<BlockBase> FillField(int health)
    {
        var game = CtrGame.instance!;
        var field = CtrBlock.instance!;
        var turn = game.turnCount;
        var bricks = new List<BlockBase>();

        // From turn 301 on every row has all six cells.
        game.turnCount = 301;
        for (var line = 1; line < field.transfomY.Length - 3; line++)
        {
            field.SpwanBlock(line, health);
            foreach (var cell in field.blockGroups[^1].blockBases)
            {
                if (cell is Block)
                {
                    bricks.Add(cell);
                }
            }
        }

        game.turnCount = turn;
        return bricks;
    }

    public static void RemoveBottomLine(SceneManager scenes)
    {
        var volumes = new List<SetTriggerPos>();
        scenes.FindObjectsOfType(volumes);
        foreach (var volume in volumes)
        {
            if (volume.triggerType == SetTriggerPos.TriggerType.Bot)
            {
                GameObject.Destroy(volume.GameObject);
            }
        }
    }

    /// <summary>Puts every brick's number back to <paramref name="health"/>, so none breaks however long the run.</summary>
    public static void TopUp(List<BlockBase> bricks, int health)
    {
        for (var i = 0; i < bricks.Count; i++)
        {
            bricks[i].blockHealth = health;
        }
    }

    /// <summary>Bricks of <paramref name="bricks"/> that have broken (none should, in steady play).</summary>
    public static int Broken(List<BlockBase> bricks)
    {
        var broken = 0;
        foreach (var brick in bricks)
        {
            broken += brick.isDestory || !brick.GameObject.ActiveInHierarchy ? 1 : 0;
        }

        return broken;
    }

    /// <summary>
    /// Turns the launch direction for the next ball of the volley: called once a frame while the volley goes
    /// out, it sends the balls along many paths instead of one, so the hits spread over the whole field.
    /// </summary>
    public static void Spread(Random random)
    {
        if (Player.instance?.shotRot is { } aim)
        {
            aim.Transform.Rotation = ((random.NextSingle() * 2f) - 1f) * SpreadDegrees;
        }
    }

    /// <summary>Fires a volley of <paramref name="balls"/> at <paramref name="degrees"/> from straight up.</summary>
    public static void Fire(int balls, float degrees)
    {
        var player = Player.instance!;
        player.ballMaxCount = balls;
        player.ballCount = balls;
        player.guideLine!.Transform.Rotation = degrees;
        player.ShotBall();
    }
}
