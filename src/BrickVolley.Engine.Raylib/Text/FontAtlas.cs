using System.Numerics;
using Raylib_cs;

namespace BrickVolley.Engine.Raylib.Text;

/// <summary>
/// One rasterised size of a font on the GPU, with a fast codepoint-to-glyph lookup (raylib's own lookup
/// is a linear search per character). Its glyphs sit in a texture of its own, or in a region of the shared
/// sprite atlas page (<see cref="OnPage"/>), so text and pictures are drawn without a texture switch.
/// </summary>
internal sealed unsafe class FontAtlas : IDisposable
{
    private readonly Font font;
    private readonly bool owned;
    private readonly bool ownsTexture;
    private readonly int[] latinIndex = new int[256];
    private readonly Dictionary<int, int> otherIndex = [];
    private readonly float[] advances;
    private readonly int fallbackIndex;

    private FontAtlas(Font font, bool owned, bool ownsTexture = true)
    {
        this.font = font;
        this.owned = owned;
        this.ownsTexture = ownsTexture;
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

    /// <summary>True when the glyphs are drawn from the shared atlas page.</summary>
    public bool IsOnPage => !ownsTexture;

    /// <summary>The texture the glyphs are drawn from.</summary>
    public Texture2D Texture => font.Texture;

    /// <summary>Rasterises <paramref name="codepoints"/> from a TrueType file at <paramref name="baseSize"/> px; null when it fails.</summary>
    public static FontAtlas? Load(string ttfPath, int baseSize, int[] codepoints)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(ttfPath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }

        return Load(data, baseSize, codepoints);
    }

    /// <summary>
    /// Rasterises <paramref name="codepoints"/> from TrueType data at <paramref name="baseSize"/> px; null when
    /// it fails. This is raylib's LoadFontEx, except that the sheet is cut to the rows and columns its glyphs use
    /// (raylib rounds it up to powers of two, up to twice the texels), it has no mipmap levels (a run is drawn from
    /// the smallest size at least as large as it, at 0.7 of it or more, where bilinear sampling is right; see
    /// <see cref="Rendering.PictureTexture"/>), and the glyphs' separate pictures, which raylib keeps but nothing
    /// draws from, are not kept.
    /// </summary>
    public static FontAtlas? Load(byte[] ttf, int baseSize, int[] codepoints)
    {
        using var sheet = GlyphSheet.Rasterise(ttf, baseSize, codepoints);
        if (sheet is null)
        {
            return null;
        }

        var atlas = sheet.Image;
        Rl.ImageCrop(ref atlas, new RlRectangle(0, 0, sheet.UsedWidth, sheet.UsedHeight));
        sheet.Image = atlas;
        var texture = Rendering.PictureTexture.Upload(atlas);
        if (texture.Id == 0)
        {
            return null;
        }

        return new FontAtlas(sheet.TakeFont(texture, 0, 0), owned: true);
    }

    /// <summary>
    /// The glyphs of <paramref name="sheet"/>, painted into the shared page at (<paramref name="x"/>,
    /// <paramref name="y"/>), drawn from <paramref name="page"/>; the page's texture stays the atlas's own.
    /// </summary>
    public static FontAtlas OnPage(GlyphSheet sheet, Texture2D page, int x, int y)
    {
        ArgumentNullException.ThrowIfNull(sheet);
        return new FontAtlas(sheet.TakeFont(page, x, y), owned: true, ownsTexture: false);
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
        if (!owned)
        {
            return;
        }

        if (ownsTexture)
        {
            Rl.UnloadFont(font);
            return;
        }

        // The page belongs to the sprite atlas: only the glyph table goes.
        Rl.UnloadFontData(font.Glyphs, font.GlyphCount);
        Rl.MemFree(font.Recs);
    }
}
