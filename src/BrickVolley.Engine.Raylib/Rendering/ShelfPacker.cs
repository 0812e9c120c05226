namespace BrickVolley.Engine.Raylib.Rendering;

/// <summary>
/// Places rectangles left to right in rows ("shelves") of a fixed-width page, each shelf as tall as the entry
/// that opened it. An entry goes on the lowest shelf that still has room for it, so the smaller entries of a
/// later group fill the gaps beside the tall ones of an earlier group; fed tallest first within each group, it
/// wastes little space on a page of similar-sized pictures.
/// </summary>
internal sealed class ShelfPacker(int width, int maxHeight)
{
    private readonly List<Shelf> shelves = [];

    public int Width { get; } = width;

    /// <summary>Rows used so far (the page can be cut to this height).</summary>
    public int UsedHeight => shelves.Count == 0 ? 0 : shelves[^1].Top + shelves[^1].Height;

    /// <summary>The top-left corner for a <paramref name="w"/> by <paramref name="h"/> rectangle; false when the page is full.</summary>
    public bool TryPlace(int w, int h, out int x, out int y)
    {
        x = y = 0;
        if (w <= 0 || h <= 0 || w > Width)
        {
            return false;
        }

        // The least tall shelf with room wastes the least height; the first such in page order on a tie.
        var best = -1;
        for (var i = 0; i < shelves.Count; i++)
        {
            var shelf = shelves[i];
            if (shelf.Height >= h && shelf.Cursor + w <= Width && (best < 0 || shelf.Height < shelves[best].Height))
            {
                best = i;
            }
        }

        if (best < 0)
        {
            if (UsedHeight + h > maxHeight)
            {
                return false;
            }

            shelves.Add(new Shelf(UsedHeight, h, 0));
            best = shelves.Count - 1;
        }

        var chosen = shelves[best];
        x = chosen.Cursor;
        y = chosen.Top;
        shelves[best] = chosen with { Cursor = chosen.Cursor + w };
        return true;
    }

    private readonly record struct Shelf(int Top, int Height, int Cursor);
}
