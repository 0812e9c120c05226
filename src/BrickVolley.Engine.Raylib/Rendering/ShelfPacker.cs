namespace BrickVolley.Engine.Raylib.Rendering;

/// <summary>
/// Places rectangles left to right in rows ("shelves") of a fixed-width page, each shelf as tall as its tallest
/// entry. Fed tallest first, it wastes little space on a page of similar-sized pictures.
/// </summary>
internal sealed class ShelfPacker(int width, int maxHeight)
{
    private int shelfTop;
    private int shelfHeight;
    private int cursor;

    public int Width { get; } = width;

    /// <summary>Rows used so far (the page can be cut to this height).</summary>
    public int UsedHeight => shelfTop + shelfHeight;

    /// <summary>The top-left corner for a <paramref name="w"/> by <paramref name="h"/> rectangle; false when the page is full.</summary>
    public bool TryPlace(int w, int h, out int x, out int y)
    {
        x = y = 0;
        if (w <= 0 || h <= 0 || w > Width)
        {
            return false;
        }

        if (cursor + w > Width)
        {
            shelfTop += shelfHeight;
            shelfHeight = 0;
            cursor = 0;
        }

        if (shelfTop + Math.Max(shelfHeight, h) > maxHeight)
        {
            return false;
        }

        x = cursor;
        y = shelfTop;
        cursor += w;
        shelfHeight = Math.Max(shelfHeight, h);
        return true;
    }
}
