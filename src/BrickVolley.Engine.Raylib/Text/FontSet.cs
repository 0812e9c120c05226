using System.Numerics;
using System.Text;
using BrickVolley.Engine.Content;
using BrickVolley.Engine.Raylib.Diagnostics;

namespace BrickVolley.Engine.Raylib.Text;

/// <summary>
/// The interface font, regular and bold, each at a few rasterised sizes. Each run is drawn from the smallest
/// atlas of its weight at least as large as the requested size, so glyphs are only ever scaled down, and by
/// little, and stay sharp. Measuring and drawing walk the text the same way, so laid-out text fits exactly
/// where it is drawn.
/// </summary>
internal sealed class FontSet : IDisposable
{
    /// <summary>The bundled font, as a resource path under assets/.</summary>
    public const string DefaultFontResource = "fonts/DejaVuSans.ttf";

    /// <summary>The bundled bold face of the same family.</summary>
    public const string DefaultBoldFontResource = "fonts/DejaVuSans-Bold.ttf";

    // Line heights the atlases are rasterised at (pixels), about a factor of sqrt(2) apart, so a run is
    // scaled by no less than 0.7; smaller scales soften small text visibly.
    private static readonly int[] AtlasSizes = [14, 20, 28, 40, 56, 80, 112, 160];

    private readonly FontAtlas[] atlases;
    private readonly FontAtlas[] boldAtlases;

    private FontSet(FontAtlas[] atlases, FontAtlas[]? boldAtlases, bool isBundled)
    {
        this.atlases = atlases;
        this.boldAtlases = boldAtlases ?? atlases;
        IsBundledFont = isBundled;
    }

    /// <summary>False when the bundled font could not be loaded and raylib's small bitmap font stands in.</summary>
    public bool IsBundledFont { get; }

    /// <summary>False when the bold face could not be loaded and bold runs are drawn in the regular face.</summary>
    public bool HasBoldFace => !ReferenceEquals(boldAtlases, atlases);

    public int AtlasCount => atlases.Length + (HasBoldFace ? boldAtlases.Length : 0);

    /// <summary>
    /// Loads the bundled regular and bold faces. A missing or broken regular face falls back to raylib's bitmap
    /// font, a missing or broken bold face to the regular one; either is logged.
    /// </summary>
    public static FontSet Load(AssetLocator assets, string resource = DefaultFontResource, string boldResource = DefaultBoldFontResource)
    {
        var codepoints = FontCharacters.All();
        var regular = LoadFace(assets, resource, codepoints);
        if (regular is null)
        {
            BackendLog.Error("Using raylib's bitmap font for all text");
            return new FontSet([FontAtlas.BuiltIn()], null, isBundled: false);
        }

        var bold = LoadFace(assets, boldResource, codepoints);
        if (bold is null)
        {
            BackendLog.Error($"Bold text falls back to {resource}");
        }

        return new FontSet(regular, bold, isBundled: true);
    }

    /// <summary>The atlas a run at <paramref name="fontSize"/> is drawn from.</summary>
    public FontAtlas Pick(float fontSize, bool bold = false)
    {
        foreach (var atlas in bold ? boldAtlases : atlases)
        {
            if (atlas.BaseSize >= fontSize)
            {
                return atlas;
            }
        }

        return bold ? boldAtlases[^1] : atlases[^1];
    }

    /// <summary>Width of the widest line and the height of all lines (each line is <paramref name="fontSize"/> tall).</summary>
    public Vector2 Measure(string text, float fontSize, bool bold = false)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0f)
        {
            return new Vector2(0f, string.IsNullOrEmpty(text) ? 0f : fontSize);
        }

        var atlas = Pick(fontSize, bold);
        var scale = fontSize / atlas.BaseSize;
        var lineWidth = 0f;
        var widest = 0f;
        var lines = 1;
        var remaining = text.AsSpan();
        while (!remaining.IsEmpty)
        {
            var codepoint = NextCodepoint(ref remaining);
            if (codepoint == '\n')
            {
                widest = MathF.Max(widest, lineWidth);
                lineWidth = 0f;
                lines++;
                continue;
            }

            lineWidth += atlas.Advance(atlas.GlyphIndex(codepoint)) * scale;
        }

        return new Vector2(MathF.Max(widest, lineWidth), lines * fontSize);
    }

    /// <summary>Draws a run with its top-left at <paramref name="topLeft"/>; '\n' starts a new line.</summary>
    public void Draw(string text, Vector2 topLeft, float fontSize, bool bold, RlColor tint)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0f || tint.A == 0)
        {
            return;
        }

        var atlas = Pick(fontSize, bold);
        var scale = fontSize / atlas.BaseSize;

        // Whole-pixel start: at scale 1 every glyph then lands on the pixel grid and stays crisp.
        var start = new Vector2(MathF.Round(topLeft.X), MathF.Round(topLeft.Y));
        var pen = start;
        var remaining = text.AsSpan();
        while (!remaining.IsEmpty)
        {
            var codepoint = NextCodepoint(ref remaining);
            if (codepoint == '\n')
            {
                pen = new Vector2(start.X, pen.Y + fontSize);
                continue;
            }

            var index = atlas.GlyphIndex(codepoint);
            if (codepoint is not (' ' or '\t'))
            {
                atlas.DrawGlyph(index, pen, scale, tint);
            }

            pen.X += atlas.Advance(index) * scale;
        }
    }

    public void Dispose()
    {
        foreach (var atlas in atlases)
        {
            atlas.Dispose();
        }

        if (HasBoldFace)
        {
            foreach (var atlas in boldAtlases)
            {
                atlas.Dispose();
            }
        }
    }

    /// <summary>Every atlas size of one TrueType face; null (logged) when the file is missing or no size loads.</summary>
    private static FontAtlas[]? LoadFace(AssetLocator assets, string resource, int[] codepoints)
    {
        var path = assets.Resolve(resource);
        if (path is null)
        {
            BackendLog.Error($"Font {resource} not found under {assets.Root}");
            return null;
        }

        var loaded = new List<FontAtlas>(AtlasSizes.Length);
        foreach (var size in AtlasSizes)
        {
            var atlas = FontAtlas.Load(path, size, codepoints);
            if (atlas is not null)
            {
                loaded.Add(atlas);
            }
        }

        if (loaded.Count == 0)
        {
            BackendLog.Error($"Font {path} could not be loaded");
            return null;
        }

        return [.. loaded];
    }

    private static int NextCodepoint(ref ReadOnlySpan<char> text)
    {
        Rune.DecodeFromUtf16(text, out var rune, out var consumed);
        text = text[Math.Max(consumed, 1)..];
        return rune.Value;
    }
}
