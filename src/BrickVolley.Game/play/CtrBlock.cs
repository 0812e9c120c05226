/*
 * Holds the rows of bricks in play and advances them between turns. CtrGame calls NextTurn after
 * raising its turn count; the coroutine started there moves the existing rows, waits, spawns a row
 * at slot 0 and hands control back through NextTurnMoveEnd, which unlocks aiming unless the game
 * is over. Rows are appended to blockGroups as they spawn, so the oldest comes first.
 */
using System.Collections;
using BrickVolley.Engine.Core;
using BrickVolley.Engine.Rendering;
using BrickVolley.Engine.Routines;
using BrickVolley.Game.Audio;
using BrickVolley.Game.Play.Pools;
using BrickVolley.Game.PlayUi;
using BrickVolley.Game.Shell;

namespace BrickVolley.Game.Play;

/// <summary>The brick field: spawns rows, moves them down each turn, detects the all-clear, clears rows for a continue.</summary>
public sealed class CtrBlock : Component
{
    /// <summary>Rows a continue takes away, lowest first.</summary>
    public const int ContinueRows = 4;

    public Transform[] transfomY = [];
    public List<Transform> firstTransform = [];
    public readonly List<BlockGroup> blockGroups = [];
    public Sprite[] blockSprites = [];

    private WaitForSeconds? moveWait;

    public static CtrBlock? instance => SceneLookup.Find<CtrBlock>();

    /// <summary>Lets go of the unloaded scene behind this controller.</summary>
    protected override void OnDestroy() => SceneLookup.Forget(this);

    /// <summary>Source of the slot shuffle and the cell-count draw; tests give it a seed.</summary>
    public Random Random { get; set; } = GameRandom.Field;

    /// <summary>
    /// Takes a pooled row and places it at transfomY[numY]; an index out of range or a pool that
    /// yields no row skips the spawn silently.
    /// </summary>
    public void SpwanBlock(int numY, int health)
    {
        if (numY < 0 || numY >= transfomY.Length)
        {
            return;
        }

        var row = PoolUse.Take<BlockGroup>(CtrPool.instance?.pBlockGroups, transfomY[numY].Position);
        if (row is null)
        {
            return;
        }

        row.Transform.Rotation = 0f;
        blockGroups.Add(row);
        row.SetBlockGroup(numY, health);
    }

    public void NextTurn(float time)
    {
        SoundManager.Instance?.PlayEffect(Sound.sound_play_sfx_block_down);
        StartCoroutine(NextTurnCo(time));
    }

    public void DestroyContinueBlock()
    {
        SoundManager.Instance?.PlayEffect(Sound.sound_play_sfx_revival);
        // Index 0 is reused on each pass, so reaching successive rows depends on Destory taking
        // its row out of blockGroups.
        for (var i = 0; i < ContinueRows && blockGroups.Count > 0; i++)
        {
            blockGroups[0].Destory();
        }
    }

    public void CheckAllClear()
    {
        // One row with a brick left ends the check; an empty list counts as all clear.
        for (var i = 0; i < blockGroups.Count; i++)
        {
            if (blockGroups[i].blockBases.Count > 0)
            {
                return;
            }
        }

        CtrUI.instance?.AllClear();
    }

    public void ShuffleSlot() => firstTransform = PlayManager.ShuffleList(firstTransform, Random);

    private IEnumerator NextTurnCo(float time)
    {
        for (var i = 0; i < blockGroups.Count; i++)
        {
            blockGroups[i].Move(time);
        }

        // The wait object is kept between turns and rebuilt only when the duration changes.
        if (moveWait is null || moveWait.Seconds != time)
        {
            moveWait = new WaitForSeconds(time);
        }

        yield return moveWait;
        SpwanBlock(0, CtrGame.instance?.turnCount ?? 1);
        CtrGame.instance?.NextTurnMoveEnd();
    }
}
