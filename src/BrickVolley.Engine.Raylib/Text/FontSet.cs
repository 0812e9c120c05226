using System.Numerics;
using System.Text;
using BrickVolley.Engine.Content;
using BrickVolley.Engine.Raylib.Diagnostics;

namespace BrickVolley.Engine.Raylib.Text;

/// <summary>
/// The interface font at a few rasterised sizes. Each run is drawn from the smallest atlas at least as large
/// as the requested size, so glyphs are only ever scaled down, and by little, and stay sharp.
/// Measuring and drawing walk the text the same way, so laid-out text fits exactly where it is drawn.
/// </summary>
internal sealed class FontSet : IDisposable
{
    /// <summary>The bundled font, as a resource path under assets/.</summary>
    public const string DefaultFontResource = "fonts/DejaVuSans.ttf";

    // Line heights the atlases are rasterised at (pixels), about a factor of sqrt(2) apart, so a run is
    // scaled by no less than 0.7; smaller scales soften small text visibly.
    private static readonly int[] AtlasSizes = [14, 20, 28, 40, 56, 80, 112, 160];

    private readonly FontAtlas[] atlases;

    private FontSet(FontAtlas[] atlases, bool isBundled)
    {
        this.atlases = atlases;
        IsBundledFont = isBundled;
    }

    /// <summary>False when the bundled font could not be loaded and raylib's small bitmap font stands in.</summary>
    public bool IsBundledFont { get; }

    public int AtlasCount => atlases.Length;

    /// <summary>Loads the bundled font; logs and falls back to raylib's bitmap font when it is missing or broken.</summary>
    public static FontSet Load(AssetLocator assets, string resource = DefaultFontResource)
    {
        var path = assets.Resolve(resource);
        if (path is null)
        {
            BackendLog.Error($"Font {resource} not found under {assets.Root}; using raylib's bitmap font");
            return new FontSet([FontAtlas.BuiltIn()], isBundled: false);
        }

        var codepoints = FontCharacters.All();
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
            BackendLog.Error($"Font {path} could not be loaded; using raylib's bitmap font");
            return new FontSet([FontAtlas.BuiltIn()], isBundled: false);
        }

        return new FontSet([.. loaded], isBundled: true);
    }

    /// <summary>The atlas a run at <paramref name="fontSize"/> is drawn from.</summary>
    public FontAtlas Pick(float fontSize)
    {
        foreach (var atlas in atlases)
        {
            if (atlas.BaseSize >= fontSize)
            {
                return atlas;
            }
        }

        return atlases[^1];
    }

    /// <summary>Width of the widest line and the height of all lines (each line is <paramref name="fontSize"/> tall).</summary>
    public Vector2 Measure(string text, float fontSize)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0f)
        {
            return new Vector2(0f, string.IsNullOrEmpty(text) ? 0f : fontSize);
        }

        var atlas = Pick(fontSize);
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
    public void Draw(string text, Vector2 topLeft, float fontSize, RlColor tint)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0f || tint.A == 0)
        {
            return;
        }

        var atlas = Pick(fontSize);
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
    }

    private static int NextCodepoint(ref ReadOnlySpan<char> text)
    {
        Rune.DecodeFromUtf16(text, out var rune, out var consumed);
        text = text[Math.Max(consumed, 1)..];
        return rune.Value;
    }
}
