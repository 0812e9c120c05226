using Raylib_cs;

namespace BrickVolley.Engine.Raylib.Text;

/// <summary>
/// One size of a font rasterised on the CPU: the glyph table and the sheet of glyph pictures (white, the
/// coverage in alpha). Made without a window, so the sprite atlas's worker can paint it into the shared page;
/// the glyph table then goes to a <see cref="FontAtlas"/> (<see cref="TakeFont"/>) and the pictures are freed.
/// </summary>
internal sealed unsafe class GlyphSheet : IDisposable
{
    /// <summary>
    /// Texels of clear space round each glyph in the sheet, drawn with it so its soft edge is never cut. Two are
    /// plenty for bilinear sampling of a sheet without mipmap levels (raylib's own atlases have four); each glyph's
    /// quad, and the sheet, are smaller for it.
    /// </summary>
    public const int Padding = 2;

    private GlyphInfo* glyphs;
    private Rectangle* recs;

    private GlyphSheet(GlyphInfo* glyphs, Rectangle* recs, int count, int baseSize, Image image, bool bold)
    {
        this.glyphs = glyphs;
        this.recs = recs;
        GlyphCount = count;
        BaseSize = baseSize;
        Image = image;
        Bold = bold;
    }

    ~GlyphSheet() => Free();

    public int BaseSize { get; }

    public int GlyphCount { get; }

    public bool Bold { get; }

    /// <summary>The glyph pictures as raylib laid them out (grey and alpha; the caller may convert or replace it).</summary>
    public Image Image { get; set; }

    /// <summary>Columns of <see cref="Image"/> that hold glyphs with their padding (raylib rounds the sheet up to a power of two).</summary>
    public int UsedWidth => Used(horizontal: true);

    /// <summary>Rows of <see cref="Image"/> that hold glyphs with their padding.</summary>
    public int UsedHeight => Used(horizontal: false);

    /// <summary>Rasterises <paramref name="codepoints"/> at <paramref name="baseSize"/> px; null when the font data does not load.</summary>
    public static GlyphSheet? Rasterise(byte[] ttf, int baseSize, int[] codepoints, bool bold = false)
    {
        ArgumentNullException.ThrowIfNull(ttf);
        ArgumentNullException.ThrowIfNull(codepoints);
        GlyphInfo* loaded;
        fixed (byte* file = ttf)
        fixed (int* wanted = codepoints)
        {
            loaded = Rl.LoadFontData(file, ttf.Length, baseSize, wanted, codepoints.Length, FontType.Default);
        }

        if (loaded is null)
        {
            return null;
        }

        Rectangle* placed = null;
        var image = Rl.GenImageFontAtlas(loaded, &placed, codepoints.Length, baseSize, Padding, 0);
        for (var i = 0; i < codepoints.Length; i++)
        {
            Rl.UnloadImage(loaded[i].Image);
            loaded[i].Image = default;
        }

        var sheet = new GlyphSheet(loaded, placed, codepoints.Length, baseSize, image, bold);
        if (image.Data is null || placed is null)
        {
            sheet.Dispose();
            return null;
        }

        return sheet;
    }

    /// <summary>
    /// Hands the glyph table over as a raylib font drawn from <paramref name="texture"/>, its glyphs moved by
    /// (<paramref name="x"/>, <paramref name="y"/>) to where the sheet was painted; the sheet keeps only its pictures.
    /// </summary>
    public Font TakeFont(Texture2D texture, int x, int y)
    {
        ObjectDisposedException.ThrowIf(glyphs is null, this);
        for (var i = 0; i < GlyphCount; i++)
        {
            recs[i].X += x;
            recs[i].Y += y;
        }

        var font = new Font
        {
            BaseSize = BaseSize,
            GlyphCount = GlyphCount,
            GlyphPadding = Padding,
            Glyphs = glyphs,
            Recs = recs,
            Texture = texture,
        };
        glyphs = null;
        recs = null;
        return font;
    }

    /// <summary>Lets the glyph pictures go (the table stays for <see cref="TakeFont"/>).</summary>
    public void FreeImage()
    {
        Rl.UnloadImage(Image);
        Image = default;
    }

    public void Dispose()
    {
        Free();
        GC.SuppressFinalize(this);
    }

    private int Used(bool horizontal)
    {
        ObjectDisposedException.ThrowIf(recs is null, this);
        var end = 0f;
        for (var i = 0; i < GlyphCount; i++)
        {
            end = MathF.Max(end, horizontal ? recs[i].X + recs[i].Width + Padding : recs[i].Y + recs[i].Height + Padding);
        }

        return Math.Clamp((int)MathF.Ceiling(end), 1, horizontal ? Image.Width : Image.Height);
    }

    private void Free()
    {
        FreeImage();
        if (glyphs is not null)
        {
            Rl.UnloadFontData(glyphs, GlyphCount);
            glyphs = null;
        }

        if (recs is not null)
        {
            Rl.MemFree(recs);
            recs = null;
        }
    }
}
