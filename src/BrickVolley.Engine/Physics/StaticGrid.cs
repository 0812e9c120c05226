using System.Numerics;

namespace BrickVolley.Engine.Physics;

/// <summary>
/// Broad phase over static and kinematic colliders: a uniform grid of cells listing the proxies that touch them,
/// stored flat (cell starts and one item array) and rebuilt whole when any of those colliders changes. Shapes
/// that would fill a large part of the grid (walls' frame triggers, screen-sized volumes) sit in a short list
/// every query returns instead. Everything is reused between rebuilds; arrays only grow.
/// </summary>
internal sealed class StaticGrid
{
    /// <summary>Upper bound on the cell count; the cell size grows to stay under it.</summary>
    private const int MaxCells = 16384;

    private ShapeProxy[] proxies = new ShapeProxy[64];
    private int[] cellStart = new int[2];
    private int[] cellFill = new int[1];
    private int[] cellItems = new int[64];
    private int[] large = new int[8];
    private int largeCount;
    private int[] stamps = new int[64];
    private int stamp;
    private float originX;
    private float originY;
    private float inverseCellSize;
    private int columns;
    private int rows;

    public int Count { get; private set; }

    public ref ShapeProxy this[int index] => ref proxies[index];

    public void Clear()
    {
        Count = 0;
        largeCount = 0;
        columns = 0;
        rows = 0;
    }

    public void Add(in ShapeProxy proxy)
    {
        if (Count == proxies.Length)
        {
            Array.Resize(ref proxies, proxies.Length * 2);
        }

        proxies[Count++] = proxy;
    }

    /// <summary>Sorts the added proxies into cells of about <paramref name="cellSize"/> world units.</summary>
    public void Build(float cellSize)
    {
        largeCount = 0;
        if (Count == 0)
        {
            columns = 0;
            rows = 0;
            return;
        }

        var min = proxies[0].Min;
        var max = proxies[0].Max;
        for (var i = 1; i < Count; i++)
        {
            min = Vector2.Min(min, proxies[i].Min);
            max = Vector2.Max(max, proxies[i].Max);
        }

        var size = max - min;
        cellSize = MathF.Max(cellSize, 1e-3f);
        while (true)
        {
            columns = Math.Max(1, (int)MathF.Ceiling(size.X / cellSize));
            rows = Math.Max(1, (int)MathF.Ceiling(size.Y / cellSize));
            if ((long)columns * rows <= MaxCells)
            {
                break;
            }

            cellSize *= 2f;
        }

        originX = min.X;
        originY = min.Y;
        inverseCellSize = 1f / cellSize;
        var cellCount = columns * rows;
        EnsureLength(ref cellStart, cellCount + 1);
        EnsureLength(ref cellFill, cellCount);
        EnsureLength(ref stamps, Count);
        Array.Clear(cellStart, 0, cellCount + 1);

        var largeThreshold = Math.Max(16, cellCount / 4);
        var itemCount = 0;
        for (var i = 0; i < Count; i++)
        {
            CellRange(proxies[i].Min, proxies[i].Max, out var x0, out var y0, out var x1, out var y1);
            var covered = (x1 - x0 + 1) * (y1 - y0 + 1);
            if (covered > largeThreshold)
            {
                if (largeCount == large.Length)
                {
                    Array.Resize(ref large, large.Length * 2);
                }

                large[largeCount++] = i;
                continue;
            }

            for (var y = y0; y <= y1; y++)
            {
                for (var x = x0; x <= x1; x++)
                {
                    cellStart[(y * columns) + x + 1]++;
                }
            }

            itemCount += covered;
        }

        for (var c = 0; c < cellCount; c++)
        {
            cellStart[c + 1] += cellStart[c];
            cellFill[c] = cellStart[c];
        }

        EnsureLength(ref cellItems, itemCount);
        var nextLarge = 0;
        for (var i = 0; i < Count; i++)
        {
            if (nextLarge < largeCount && large[nextLarge] == i)
            {
                nextLarge++;
                continue;
            }

            CellRange(proxies[i].Min, proxies[i].Max, out var x0, out var y0, out var x1, out var y1);
            for (var y = y0; y <= y1; y++)
            {
                for (var x = x0; x <= x1; x++)
                {
                    cellItems[cellFill[(y * columns) + x]++] = i;
                }
            }
        }
    }

    /// <summary>Appends every proxy whose cells meet the box [min, max], each once, in a fixed order.</summary>
    public void Query(Vector2 min, Vector2 max, GrowableBuffer<int> output)
    {
        if (Count == 0)
        {
            return;
        }

        NextStamp();
        CellRange(min, max, out var x0, out var y0, out var x1, out var y1);
        for (var y = y0; y <= y1; y++)
        {
            var row = y * columns;
            for (var x = x0; x <= x1; x++)
            {
                var cell = row + x;
                var end = cellStart[cell + 1];
                for (var k = cellStart[cell]; k < end; k++)
                {
                    var item = cellItems[k];
                    if (stamps[item] != stamp)
                    {
                        stamps[item] = stamp;
                        output.Add(item);
                    }
                }
            }
        }

        for (var i = 0; i < largeCount; i++)
        {
            output.Add(large[i]);
        }
    }

    private void NextStamp()
    {
        if (stamp == int.MaxValue)
        {
            Array.Clear(stamps);
            stamp = 0;
        }

        stamp++;
    }

    /// <summary>Cells covered by a box, clamped to the grid (everything stored lies inside it).</summary>
    private void CellRange(Vector2 min, Vector2 max, out int x0, out int y0, out int x1, out int y1)
    {
        x0 = ToCell((min.X - originX) * inverseCellSize, columns);
        x1 = ToCell((max.X - originX) * inverseCellSize, columns);
        y0 = ToCell((min.Y - originY) * inverseCellSize, rows);
        y1 = ToCell((max.Y - originY) * inverseCellSize, rows);
    }

    private static int ToCell(float scaled, int count)
    {
        // Compare as floats first so far-away or non-finite coordinates cannot overflow the cast.
        if (!(scaled > 0f))
        {
            return 0;
        }

        return scaled >= count ? count - 1 : (int)scaled;
    }

    private static void EnsureLength(ref int[] array, int length)
    {
        if (array.Length < length)
        {
            array = new int[Math.Max(length, array.Length * 2)];
        }
    }
}
