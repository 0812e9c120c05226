using System.Numerics;
using System.Text;
using BrickVolley.Engine.Content;
using BrickVolley.Engine.Raylib.Diagnostics;
using Raylib_cs;

namespace BrickVolley.Engine.Raylib.Text;

/// <summary>
/// The interface font, regular and bold, each at a few rasterised sizes. Each run is drawn from the smallest
/// atlas of its weight at least as large as the requested size, so glyphs are only ever scaled down, and by
/// little, and stay sharp. Measuring and drawing walk the text the same way, so laid-out text fits exactly
/// where it is drawn.
/// <para>
/// An atlas is rasterised the first time a run asks for its size (measuring included, so that happens while
/// a screen is laid out, under its fade-in). Rasterising all sixteen at start took about half a second and
/// some 90 MiB, most of it for large sizes that only big windows ever use.
/// </para>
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

    // The sizes that also go on the shared sprite page (see PageSheets), so a frame's text and pictures share one
    // texture: bold up to 56 px, which numbers and headings over busy frames use at every window size the game
    // allows (long numbers squeezed into a brick come down to the smallest size; about 1.5 M texels, half as much
    // page again). Regular text and larger sizes stay textures of their own, made when first used: each page
    // texel costs about twice its size while the driver takes the page up.
    private const int LargestBoldOnPage = 56;

    private readonly Face regular;
    private readonly Face bold;

    private FontSet(Face regular, Face? bold, bool isBundled)
    {
        this.regular = regular;
        this.bold = bold ?? regular;
        IsBundledFont = isBundled;
    }

    /// <summary>False when the bundled font could not be loaded and raylib's small bitmap font stands in.</summary>
    public bool IsBundledFont { get; }

    /// <summary>False when the bold face could not be loaded and bold runs are drawn in the regular face.</summary>
    public bool HasBoldFace => !ReferenceEquals(bold, regular);

    /// <summary>Atlases rasterised so far.</summary>
    public int AtlasCount => regular.LoadedCount + (HasBoldFace ? bold.LoadedCount : 0);

    /// <summary>
    /// Loads the bundled regular and bold faces. A missing or broken regular face falls back to raylib's bitmap
    /// font, a missing or broken bold face to the regular one; either is logged.
    /// </summary>
    public static FontSet Load(AssetLocator assets, string resource = DefaultFontResource, string boldResource = DefaultBoldFontResource)
    {
        var codepoints = FontCharacters.All();
        var regular = Face.Open(assets, resource, codepoints);
        if (regular is null)
        {
            BackendLog.Error("Using raylib's bitmap font for all text");
            return new FontSet(Face.BuiltIn(), null, isBundled: false);
        }

        var bold = Face.Open(assets, boldResource, codepoints, bold: true);
        if (bold is null)
        {
            BackendLog.Error($"Bold text falls back to {resource}");
        }

        return new FontSet(regular, bold, isBundled: true);
    }

    /// <summary>
    /// Rasterises the sizes that go on the shared page on the CPU (safe on a worker: the faces' data never
    /// changes). Empty with raylib's bitmap font, whose atlas is its own; the regular face stands in for a
    /// missing bold one, as it does for drawing.
    /// </summary>
    public IReadOnlyList<GlyphSheet> PageSheets()
    {
        var sheets = new List<GlyphSheet>();
        if (!IsBundledFont)
        {
            return sheets;
        }

        for (var i = 0; i < AtlasSizes.Length && AtlasSizes[i] <= LargestBoldOnPage; i++)
        {
            if (bold.Rasterise(i) is { } sheet)
            {
                sheets.Add(sheet);
            }
        }

        return sheets;
    }

    /// <summary>
    /// Draws the sizes painted into the shared page from there (between frames only): each replaces the
    /// size's texture of its own, with the very same glyphs and metrics, so laid-out text stays where it is.
    /// </summary>
    public void UsePage(Texture2D page, IReadOnlyList<(GlyphSheet Sheet, int X, int Y)> placed)
    {
        ArgumentNullException.ThrowIfNull(placed);
        foreach (var (sheet, x, y) in placed)
        {
            var face = sheet.Bold && HasBoldFace ? bold : regular;
            face.Adopt(Array.IndexOf(AtlasSizes, sheet.BaseSize), FontAtlas.OnPage(sheet, page, x, y));
            sheet.Dispose();
        }
    }

    /// <summary>The atlas a run at <paramref name="fontSize"/> is drawn from.</summary>
    public FontAtlas Pick(float fontSize, bool bold = false) => (bold ? this.bold : regular).Pick(fontSize);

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
        regular.Dispose();
        if (HasBoldFace)
        {
            bold.Dispose();
        }
    }

    private static int NextCodepoint(ref ReadOnlySpan<char> text)
    {
        Rune.DecodeFromUtf16(text, out var rune, out var consumed);
        text = text[Math.Max(consumed, 1)..];
        return rune.Value;
    }

    /// <summary>One TrueType face: its atlas sizes, each rasterised on first use.</summary>
    private sealed class Face : IDisposable
    {
        private readonly string? path;
        private readonly byte[] ttf;
        private readonly int[] codepoints;
        private readonly FontAtlas?[] loaded;
        private readonly bool[] failed;

        private Face(string? path, byte[] ttf, int[] codepoints, FontAtlas?[] loaded)
        {
            this.path = path;
            this.ttf = ttf;
            this.codepoints = codepoints;
            this.loaded = loaded;
            failed = new bool[loaded.Length];
        }

        public int LoadedCount => loaded.Count(a => a is not null);

        public bool IsBold { get; init; }

        /// <summary>The size at <paramref name="index"/> on the CPU, for the shared page; null when it does not rasterise.</summary>
        public GlyphSheet? Rasterise(int index) => path is null ? null : GlyphSheet.Rasterise(ttf, AtlasSizes[index], codepoints, IsBold);

        /// <summary>Takes <paramref name="atlas"/> for the size at <paramref name="index"/>, letting go of the one it replaces.</summary>
        public void Adopt(int index, FontAtlas atlas)
        {
            if (index < 0)
            {
                atlas.Dispose();
                return;
            }

            loaded[index]?.Dispose();
            loaded[index] = atlas;
            failed[index] = false;
        }

        /// <summary>
        /// The face in <paramref name="resource"/>, with its smallest size rasterised to prove the file good
        /// (it is cheap); null (logged) when the file is missing or does not load.
        /// </summary>
        public static Face? Open(AssetLocator assets, string resource, int[] codepoints, bool bold = false)
        {
            var path = assets.Resolve(resource);
            if (path is null)
            {
                BackendLog.Error($"Font {resource} not found under {assets.Root}");
                return null;
            }

            // Read once: later sizes are rasterised from memory, without touching the disk mid-game.
            byte[] ttf;
            try
            {
                ttf = File.ReadAllBytes(path);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                BackendLog.Error($"Font {path} could not be read: {ex.Message}");
                return null;
            }

            var smallest = FontAtlas.Load(ttf, AtlasSizes[0], codepoints);
            if (smallest is null)
            {
                BackendLog.Error($"Font {path} could not be loaded");
                return null;
            }

            var loaded = new FontAtlas?[AtlasSizes.Length];
            loaded[0] = smallest;
            return new Face(path, ttf, codepoints, loaded) { IsBold = bold };
        }

        /// <summary>raylib's bitmap font at every size.</summary>
        public static Face BuiltIn() => new(null, [], [], [FontAtlas.BuiltIn()]);

        /// <summary>The smallest size at least <paramref name="fontSize"/> that loads; else the largest below it that does.</summary>
        public FontAtlas Pick(float fontSize)
        {
            var first = 0;
            while (first < loaded.Length - 1 && AtlasSizes[first] < fontSize)
            {
                first++;
            }

            for (var i = first; i < loaded.Length; i++)
            {
                if (Get(i) is { } atlas)
                {
                    return atlas;
                }
            }

            for (var i = first - 1; i > 0; i--)
            {
                if (Get(i) is { } atlas)
                {
                    return atlas;
                }
            }

            return loaded[0]!;
        }

        public void Dispose()
        {
            for (var i = 0; i < loaded.Length; i++)
            {
                loaded[i]?.Dispose();
                loaded[i] = null;
            }
        }

        private FontAtlas? Get(int index)
        {
            if (loaded[index] is { } atlas || path is null || failed[index])
            {
                return loaded[index];
            }

            atlas = FontAtlas.Load(ttf, AtlasSizes[index], codepoints);
            if (atlas is null)
            {
                failed[index] = true;
                BackendLog.Warning($"Font {path} did not rasterise at {AtlasSizes[index]} px; a neighbouring size stands in");
            }

            loaded[index] = atlas;
            return atlas;
        }
    }
}
