using BrickVolley.Engine.Core;
using BrickVolley.Engine.Tweening;
using BrickVolley.Game.Play.Pools;

namespace BrickVolley.Game.Play;

/// <summary>One row of the brick field; the parent of its cells.</summary>
public sealed class BlockGroup : Component
{
    // Cell-count bands by turn: the last turn of the band, the cumulative thresholds (inclusive) and the counts.
    private static readonly int[] BandLastTurn = [10, 20, 30, 40, 50, 70, 80, 90, 100, 200, 300];

    private static readonly int[][] BandThresholds =
    [
        [40, 70, 100],
        [20, 60, 80, 100],
        [30, 70, 90, 100],
        [10, 40, 75, 100],
        [10, 40, 80, 100],
        [30, 70, 100],
        [30, 60, 100],
        [25, 60, 100],
        [15, 55, 100],
        [40],
        [30],
        [],
    ];

    private static readonly int[][] BandCounts =
    [
        [2, 3, 4],
        [2, 3, 4, 5],
        [3, 4, 5, 6],
        [3, 4, 5, 6],
        [3, 4, 5, 6],
        [4, 5, 6],
        [4, 5, 6],
        [4, 5, 6],
        [4, 5, 6],
        [5, 6],
        [5, 6],
        [6],
    ];

    public readonly List<BlockBase> blockBases = [];
    public int id;
    public BlockBase? blockBase;
    public int per1;
    public int per2;
    public int per3;
    public int per4;
    public int per5;

    private Action? arrived;

    public void SetBlockGroup(int num, int health)
    {
        id = num;
        var field = CtrBlock.instance;
        if (field is null)
        {
            return;
        }

        field.ShuffleSlot();
        var n = GetBlockCount();
        var pool = CtrPool.instance;
        var slots = field.firstTransform;
        for (var i = 0; i < slots.Count; i++)
        {
            if (i >= n)
            {
                continue;
            }

            var template = i == 0 ? pool?.pBlockAddBall : pool?.pBlockDefault;
            var cell = PoolUse.Take<BlockBase>(template, slots[i].Position);
            if (cell is null)
            {
                continue;
            }

            cell.Reset();
            cell.Transform.SetParent(Transform, keepWorld: false);
            blockBases.Add(cell);

            // Into the slot across; a brick keeps the lift its reset gave it, so it drops the last bit into place.
            var slot = Transform.InverseTransformPoint(slots[i].Position);
            cell.Transform.LocalPosition = new System.Numerics.Vector3(slot.X, slot.Y + cell.Transform.LocalPosition.Y, slot.Z);
            cell.blockGroup = this;
            blockBase = cell;
            cell.SetData(health);
        }
    }

    public int GetBlockCount()
    {
        var random = CtrBlock.instance?.Random ?? GameRandom.Field;
        return GetBlockCount(random.Next(100), CtrGame.instance?.turnCount ?? 1);
    }

    /// <summary>The cell count for draw <paramref name="r"/> (0 to 99) at turn <paramref name="turn"/>; stores the band's thresholds.</summary>
    public int GetBlockCount(int r, int turn)
    {
        var band = 0;
        while (band < BandLastTurn.Length && turn > BandLastTurn[band])
        {
            band++;
        }

        var thresholds = BandThresholds[band];
        var counts = BandCounts[band];
        StoreThresholds(thresholds);
        for (var i = 0; i < thresholds.Length; i++)
        {
            if (r <= thresholds[i])
            {
                return counts[i];
            }
        }

        return counts[^1];
    }

    public void Move(float time)
    {
        var lines = CtrBlock.instance?.transfomY ?? [];
        if (lines.Length == 0)
        {
            return;
        }

        id += 1;
        var target = lines[Math.Min(id, lines.Length - 1)].Position;
        Transform.KillTweens();
        Transform.MoveTo(target, time).SetEase(Ease.InOutSine).OnComplete(arrived);
    }

    public void Destory()
    {
        var k = blockBases.Count;
        for (var i = 0; i < k && blockBases.Count > 0; i++)
        {
            blockBases[0].Destory();
        }

        blockBases.Clear();
        CtrBlock.instance?.blockGroups.Remove(this);

        // A row taken away mid-move (a continue during the turn's move) must not glide on in its pool and
        // be given back again when that move ends.
        Transform.KillTweens();
        PoolManager.Despawn(GameObject, 0f);
    }

    protected override void Awake() => arrived = OnArrived;

    private void OnArrived()
    {
        var lines = CtrBlock.instance?.transfomY.Length ?? 0;
        if (id >= lines - 1)
        {
            Destory();
        }
    }

    private void StoreThresholds(int[] thresholds)
    {
        if (thresholds.Length > 0)
        {
            per1 = thresholds[0];
        }

        if (thresholds.Length > 1)
        {
            per2 = thresholds[1];
        }

        if (thresholds.Length > 2)
        {
            per3 = thresholds[2];
        }

        if (thresholds.Length > 3)
        {
            per4 = thresholds[3];
        }
    }
}
