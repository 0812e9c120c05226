using System.Numerics;
using Raylib_cs;

namespace BrickVolley.Engine.Raylib.Text;

/// <summary>
/// One rasterised size of a font on the GPU, with a fast codepoint-to-glyph lookup (raylib's own lookup
/// is a linear search per character).
/// </summary>
internal sealed unsafe class FontAtlas : IDisposable
{
    private readonly Font font;
    private readonly bool owned;
    private readonly int[] latinIndex = new int[256];
    private readonly Dictionary<int, int> otherIndex = [];
    private readonly float[] advances;
    private readonly int fallbackIndex;

    private FontAtlas(Font font, bool owned)
    {
        this.font = font;
        this.owned = owned;
        Array.Fill(latinIndex, -1);
        advances = new float[font.GlyphCount];
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var glyph = font.Glyphs[i];
            if (glyph.Value is >= 0 and < 256)
            {
                if (latinIndex[glyph.Value] < 0)
                {
                    latinIndex[glyph.Value] = i;
                }
            }
            else
            {
                otherIndex.TryAdd(glyph.Value, i);
            }

            // raylib's rule: a glyph without an advance moves by its width.
            advances[i] = glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[i].Width;
        }

        var question = latinIndex['?'];
        fallbackIndex = question >= 0 ? question : 0;
    }

    /// <summary>Line height the atlas was rasterised at (pixels).</summary>
    public int BaseSize => font.BaseSize;

    public int GlyphCount => font.GlyphCount;

    /// <summary>Rasterises <paramref name="codepoints"/> from a TrueType file at <paramref name="baseSize"/> px; null when it fails.</summary>
    public static FontAtlas? Load(string ttfPath, int baseSize, int[] codepoints)
    {
        var font = Rl.LoadFontEx(ttfPath, baseSize, codepoints, codepoints.Length);
        if (!Rl.IsFontValid(font) || font.GlyphCount == 0 || font.Texture.Id == Rl.GetFontDefault().Texture.Id)
        {
            return null;
        }

        // Mipmaps with trilinear filtering keep text smooth when drawn smaller than the atlas size.
        Rl.GenTextureMipmaps(ref font.Texture);
        Rl.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return new FontAtlas(font, owned: true);
    }

    /// <summary>raylib's built-in bitmap font, the last resort when the bundled font is missing.</summary>
    public static FontAtlas BuiltIn() => new(Rl.GetFontDefault(), owned: false);

    /// <summary>Index of the glyph drawn for <paramref name="codepoint"/> ('?' when the atlas lacks it).</summary>
    public int GlyphIndex(int codepoint)
    {
        if (codepoint is >= 0 and < 256)
        {
            var index = latinIndex[codepoint];
            return index >= 0 ? index : fallbackIndex;
        }

        return otherIndex.TryGetValue(codepoint, out var other) ? other : fallbackIndex;
    }

    public bool HasGlyph(int codepoint) =>
        codepoint is >= 0 and < 256 ? latinIndex[codepoint] >= 0 : otherIndex.ContainsKey(codepoint);

    /// <summary>Pen advance of a glyph at the atlas size (pixels).</summary>
    public float Advance(int index) => advances[index];

    /// <summary>Draws one glyph with its pen position at <paramref name="pen"/> (top of the line), scaled from the atlas size.</summary>
    public void DrawGlyph(int index, Vector2 pen, float scale, RlColor tint)
    {
        var rec = font.Recs[index];
        var glyph = font.Glyphs[index];
        float padding = font.GlyphPadding;
        var source = new RlRectangle(rec.X - padding, rec.Y - padding, rec.Width + (2f * padding), rec.Height + (2f * padding));
        var target = new RlRectangle(
            pen.X + ((glyph.OffsetX - padding) * scale),
            pen.Y + ((glyph.OffsetY - padding) * scale),
            source.Width * scale,
            source.Height * scale);
        Rl.DrawTexturePro(font.Texture, source, target, Vector2.Zero, 0f, tint);
    }

    public void Dispose()
    {
        if (owned)
        {
            Rl.UnloadFont(font);
        }
    }
}
