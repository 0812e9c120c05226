/*
 * Turns a string into a coverage mask that the recipes paint as lettering. Rasterise lays the
 * glyphs side by side on a padded scratch mask; Text moves the ink of that mask to the requested
 * centre, and FitSize repeats the rasterising at falling sizes until the ink fits a box. Both
 * judge by inked pixels rather than by font metrics, so a size from FitSize holds for Text only
 * with the same string and tracking.
 */
using Raylib_cs;

namespace BrickVolley.ArtForge.Paint;

/// <summary>
/// Lettering from the bundled TrueType font. raylib's font-data loader rasterises each glyph to an
/// antialiased coverage bitmap on the CPU (stb_truetype), so no window or GPU is needed.
/// </summary>
internal sealed class GlyphFont(string fontPath)
{
    private readonly byte[] fontData = File.ReadAllBytes(fontPath);

    /// <summary>
    /// A mask of <paramref name="text"/> at <paramref name="pixelSize"/> (line height), its ink centred on
    /// (<paramref name="centerX"/>, <paramref name="centerY"/>); letters are pulled together by <paramref name="tracking"/> pixels.
    /// </summary>
    public Mask Text(int width, int height, string text, int pixelSize, float centerX, float centerY, int tracking = 0)
    {
        var raw = Rasterise(text, pixelSize, tracking, out var rawWidth, out var rawHeight);
        var bounds = raw.Bounds();
        var mask = new Mask(width, height);
        // Text without ink, such as spaces, has no bounds and gives an empty mask.
        if (bounds is not { } b)
        {
            return mask;
        }

        // The +1 counts the far edge of the last pixel. Ink on columns 10 to 19 has its centre at
        // 15, so for centerX 100 dx is 85 and the ink lands on 95 to 104.
        var dx = (int)MathF.Round(centerX - ((b.Left + b.Right + 1) / 2f));
        var dy = (int)MathF.Round(centerY - ((b.Top + b.Bottom + 1) / 2f));
        for (var y = 0; y < rawHeight; y++)
        {
            for (var x = 0; x < rawWidth; x++)
            {
                var tx = x + dx;
                var ty = y + dy;
                // The mask's setter does not check x and y, so a column past the edge could land
                // in the next row. Ink outside the picture is cropped here.
                if (tx >= 0 && ty >= 0 && tx < width && ty < height)
                {
                    mask[tx, ty] = raw[x, y];
                }
            }
        }

        return mask;
    }

    /// <summary>The largest size up to <paramref name="maxSize"/> at which the text's ink fits in the box.</summary>
    public int FitSize(string text, int maxSize, int maxInkWidth, int maxInkHeight, int tracking = 0)
    {
        // Sizes fall by 2, each at the cost of a full rasterising. 8 is the floor and is returned
        // unmeasured, so the ink may still exceed the box; text without ink also ends there.
        for (var size = maxSize; size > 8; size -= 2)
        {
            var raw = Rasterise(text, size, tracking, out _, out _);
            if (raw.Bounds() is { } b && b.Right - b.Left + 1 <= maxInkWidth && b.Bottom - b.Top + 1 <= maxInkHeight)
            {
                return size;
            }
        }

        return 8;
    }

    private unsafe Mask Rasterise(string text, int pixelSize, int tracking, out int width, out int height)
    {
        var codepoints = new int[text.Length];
        for (var i = 0; i < text.Length; i++)
        {
            // Each UTF-16 unit counts as one code point, which holds for characters such as "×"
            // but not for surrogate pairs.
            codepoints[i] = text[i];
        }

        GlyphInfo* glyphs;
        // The arrays are pinned only for this call. The returned glyphs are native memory, which
        // the finally block frees.
        fixed (byte* data = fontData)
        fixed (int* points = codepoints)
        {
            glyphs = Raylib.LoadFontData(data, fontData.Length, pixelSize, points, codepoints.Length, FontType.Default);
        }

        if (glyphs == null)
        {
            throw new InvalidOperationException("The font could not be rasterised.");
        }

        try
        {
            // Padding leaves room for ink that reaches outside its advance box. At size 40 the pad
            // is 20 and the mask 120 high.
            var pad = pixelSize / 2;
            var advance = 0;
            for (var i = 0; i < text.Length; i++)
            {
                advance += glyphs[i].AdvanceX - tracking;
            }

            width = advance + (2 * pad);
            height = (pixelSize * 2) + (2 * pad);
            var mask = new Mask(width, height);
            var penX = pad;
            for (var i = 0; i < text.Length; i++)
            {
                var glyph = glyphs[i];
                var image = glyph.Image;
                var bytes = (byte*)image.Data;
                for (var y = 0; y < image.Height; y++)
                {
                    for (var x = 0; x < image.Width; x++)
                    {
                        var tx = penX + glyph.OffsetX + x;
                        var ty = pad + glyph.OffsetY + y;
                        if (tx >= 0 && ty >= 0 && tx < width && ty < height)
                        {
                            // Pulled-together glyph boxes can overlap, and taking the maximum
                            // keeps a blank corner of one from erasing its neighbour's ink.
                            mask[tx, ty] = Math.Max(mask[tx, ty], bytes[(y * image.Width) + x] / 255f);
                        }
                    }
                }

                penX += glyph.AdvanceX - tracking;
            }

            return mask;
        }
        finally
        {
            Raylib.UnloadFontData(glyphs, codepoints.Length);
        }
    }
}
