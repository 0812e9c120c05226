using BrickVolley.Engine.Content;
using BrickVolley.Engine.Raylib.Diagnostics;
using BrickVolley.Engine.Raylib.Text;
using Raylib_cs;

namespace BrickVolley.Engine.Raylib.Rendering;

/// <summary>
/// One texture holding most of what a frame draws, so a frame is one batch with few texture switches: a white
/// block that raylib's own shapes sample (rects, lines, triangles, rounded corners), white anti-aliased discs
/// up to <see cref="MaxDiscDiameter"/> texels (balls, dots, markers; see <see cref="StoredDiameter"/>), and every small
/// image of the assets folder (bricks, shadows, pickups, icons), and the glyphs of the font sizes the
/// interface draws most (<see cref="FontSet.PageSheets"/>), so text needs no texture of its own either. Built
/// once at start; pictures and glyph sizes that do not fit, larger ones and ones added later are drawn from
/// textures of their own (<see cref="TextureCache"/>, <see cref="FontAtlas"/>).
/// </summary>
internal sealed unsafe class SpriteAtlas : IDisposable
{
    public const int MaxDiscDiameter = 128;

    /// <summary>Pictures wider or taller than this stay textures of their own.</summary>
    public const int MaxImageSide = 512;

    private const int PageWidth = 2048;
    private const int MaxPageHeight = 4096;
    private const long MaxImageFileBytes = 16 << 20;

    // Repeated edge texels around each picture and glyph sheet: bilinear sampling at an entry's border reads its own
    // edge (one texel would do; two leave room for rounding in the texture coordinates).
    private const int ImageMargin = 2;

    // Discs have a clear texel of their own all round; the margin repeats it.
    private const int DiscMargin = 2;

    private const int WhiteSide = 8;

    private static readonly string[] ImageExtensions = TextureCache.ImageExtensions;

    private readonly RlRectangle[] discs = new RlRectangle[MaxDiscDiameter + 1];
    private readonly Dictionary<string, RlRectangle> images = new(StringComparer.Ordinal);

    // Glyph sheets painted into the page, with where; handed to the fonts once the page is up (TakeGlyphs).
    private readonly List<(GlyphSheet Sheet, int X, int Y)> glyphs = [];

    // The page being packed on a worker (see Start); its layout fields are read only once Texture is set.
    private Task<AtlasPixels?>? packing;
    private long startedAt;

    // Set when the atlas is disposed while its page is still being packed: the worker stops at the next picture.
    private volatile bool abandoned;

    // The packing of a page started with deferred: true, until BeginPacking hands it to a worker.
    private Func<AtlasPixels?>? waiting;

    private SpriteAtlas()
    {
    }

    /// <summary>The atlas page on the GPU (Id 0 when it could not be made; callers then draw shapes as geometry).</summary>
    public Texture2D Texture { get; private set; }

    public bool IsLoaded => Texture.Id != 0;

    /// <summary>The inside of the white block, for raylib's shapes texture.</summary>
    public RlRectangle ShapesSource { get; private set; }

    public int ImageCount => images.Count;

    /// <summary>No atlas: every shape is drawn as geometry and every picture from a texture of its own.</summary>
    public static SpriteAtlas None() => new();

    /// <summary>Builds the page from the pictures under <paramref name="assets"/>; needs an open window.</summary>
    public static SpriteAtlas Build(AssetLocator assets, Func<IReadOnlyList<GlyphSheet>>? glyphSheets = null)
    {
        var atlas = Start(assets, glyphSheets);
        ((IAsyncResult)atlas.packing!).AsyncWaitHandle.WaitOne();
        atlas.TryFinish();
        return atlas;
    }

    /// <summary>
    /// Starts packing the page on a worker: decoding and laying out the pictures is most of the cost, and only
    /// the upload needs the window's thread. <see cref="TryFinish"/> uploads it once it is ready; until then the
    /// atlas is not loaded and every shape and picture is drawn without it.
    /// </summary>
    /// <param name="assets">Where the pictures are.</param>
    /// <param name="glyphSheets">Rasterises the glyph sizes to place (on the worker, after the white block and discs, before the pictures).</param>
    /// <param name="deferred">Wait for <see cref="BeginPacking"/> before starting the worker.</param>
    public static SpriteAtlas Start(AssetLocator assets, Func<IReadOnlyList<GlyphSheet>>? glyphSheets = null, bool deferred = false)
    {
        var atlas = new SpriteAtlas();
        atlas.waiting = () => atlas.Pack(assets, glyphSheets);
        if (!deferred)
        {
            atlas.BeginPacking();
        }

        return atlas;
    }

    /// <summary>Starts the worker of a deferred page (once; later calls do nothing).</summary>
    public void BeginPacking()
    {
        if (waiting is not { } pack)
        {
            return;
        }

        waiting = null;
        startedAt = System.Diagnostics.Stopwatch.GetTimestamp();
        packing = Task.Run(pack);
    }

    /// <summary>Glyph sizes on the page, once it is up; each is handed over once (the caller owns the sheets).</summary>
    public IReadOnlyList<(GlyphSheet Sheet, int X, int Y)> TakeGlyphs()
    {
        if (!IsLoaded)
        {
            return [];
        }

        var taken = glyphs.ToArray();
        glyphs.Clear();
        return taken;
    }

    /// <summary>On the window's thread: uploads a page whose packing has finished. True when the atlas has just become ready.</summary>
    public bool TryFinish()
    {
        if (packing is not { IsCompleted: true } done)
        {
            return false;
        }

        packing = null;
        using var pixels = done.IsCompletedSuccessfully ? done.GetAwaiter().GetResult() : null;
        if (done.Exception is { } failure)
        {
            BackendLog.Warning("The sprite atlas could not be packed (" + failure.InnerException?.Message + "); shapes and pictures are drawn one by one");
        }

        if (pixels is null)
        {
            images.Clear();
            DropGlyphs();
            return false;
        }

        // The page's CPU copy goes (at the end of this block) as soon as the GPU holds it.
        Upload(pixels);
        var ms = System.Diagnostics.Stopwatch.GetElapsedTime(startedAt).TotalMilliseconds;
        if (IsLoaded)
        {
            BackendLog.Info($"Sprite atlas {pixels.Width}x{pixels.Height}: {ImageCount} pictures, {discs.Count(d => d.Width > 0)} discs and {glyphs.Count} glyph sizes, ready in {ms:F0} ms");
        }
        else
        {
            DropGlyphs();
        }

        return IsLoaded;
    }

    private AtlasPixels? Pack(AssetLocator assets, Func<IReadOnlyList<GlyphSheet>>? glyphSheets) =>
        Lay(ReadPictures(assets), glyphSheets?.Invoke() ?? []);

    /// <summary>Where in the page the picture from <paramref name="fullPath"/> is; false when it is not in the atlas.</summary>
    public bool TryGetImage(string fullPath, out RlRectangle source) => images.TryGetValue(fullPath, out source);

    /// <summary>
    /// The disc drawn for a circle of <paramref name="diameter"/> pixels and the side of the square quad to draw it
    /// in. The disc's own diameter is the stored one at or below (<see cref="StoredDiameter"/>), so it is only ever
    /// enlarged, by little.
    /// </summary>
    public RlRectangle Disc(float diameter, out float quadSide)
    {
        var texels = StoredDiameter(Math.Clamp((int)MathF.Floor(diameter + 1e-3f), 1, MaxDiscDiameter));
        quadSide = AtlasPixels.DiscCell(texels) * (diameter / texels);
        return discs[texels];
    }

    /// <summary>
    /// The diameter of the disc on the page for a circle of <paramref name="texels"/> whole pixels: every diameter up
    /// to 32, every even one up to 64 and every fourth above. A disc is enlarged by less than 1/16 of its size, which
    /// leaves its one-pixel soft edge as it was; every whole diameter cost 0.8 M texels of the page, these 0.25 M.
    /// </summary>
    public static int StoredDiameter(int texels) => texels <= 32 ? texels : texels <= 64 ? texels & ~1 : texels & ~3;

    /// <summary>True when raylib's shapes can sample the atlas's white block (it is always placed first).</summary>
    public bool HasShapes => IsLoaded && ShapesSource.Width > 0;

    public void Dispose()
    {
        // A page still being packed is given up: the worker stops at its next picture and frees what it made.
        abandoned = true;
        waiting = null;
        if (packing is { } pending)
        {
            ((IAsyncResult)pending).AsyncWaitHandle.WaitOne(TimeSpan.FromSeconds(10));
            if (pending.IsCompletedSuccessfully)
            {
                pending.GetAwaiter().GetResult()?.Dispose();
            }
        }

        packing = null;
        DropGlyphs();
        if (IsLoaded)
        {
            Rl.UnloadTexture(Texture);
            Texture = default;
        }
    }

    /// <summary>
    /// Every image file under the assets folder small enough for the page, in path order, with its size. Only the
    /// files' bytes are kept (about a megabyte); each is decoded when it is painted into the page and let go at
    /// once, so the decoded pictures are never all in memory beside the page.
    /// </summary>
    private static List<Picture> ReadPictures(AssetLocator assets)
    {
        var pictures = new List<Picture>();
        if (!assets.RootExists)
        {
            return pictures;
        }

        var files = new List<string>();
        try
        {
            foreach (var path in Directory.EnumerateFiles(assets.Root, "*", SearchOption.AllDirectories))
            {
                if (Array.IndexOf(ImageExtensions, Path.GetExtension(path).ToLowerInvariant()) >= 0)
                {
                    files.Add(Path.GetFullPath(path));
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            BackendLog.Warning($"The assets folder could not be listed for the sprite atlas ({ex.Message}); pictures load one by one");
            return pictures;
        }

        files.Sort(StringComparer.Ordinal);
        foreach (var path in files)
        {
            if (TryRead(path, out var bytes) && ImageSize.TryRead(bytes, Path.GetExtension(path), out var width, out var height)
                && width <= MaxImageSide && height <= MaxImageSide)
            {
                pictures.Add(new Picture(path, bytes, width, height));
            }
        }

        return pictures;
    }

    private static bool TryRead(string path, out byte[] bytes)
    {
        bytes = [];
        try
        {
            // Only plain files of a sane size: a pipe or device reports no length and is never opened here.
            var info = new FileInfo(path);
            if (info.Length is <= 0 or > MaxImageFileBytes)
            {
                return false;
            }

            bytes = File.ReadAllBytes(path);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>
    /// Decodes a picture to RGBA8 and paints it into the page; false when it does not decode to the size its
    /// header gave (an undecodable file is left to the texture cache, which logs it when, and if, it is drawn).
    /// </summary>
    private static bool TryPaint(AtlasPixels pixels, in Picture picture, int x, int y)
    {
        var image = Rl.LoadImageFromMemory(Path.GetExtension(picture.Path).ToLowerInvariant(), picture.File);
        try
        {
            if (!Rl.IsImageValid(image) || image.Width != picture.Width || image.Height != picture.Height)
            {
                return false;
            }

            Rl.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            pixels.Blit(new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4), image.Width, image.Height, x, y, ImageMargin);
            return true;
        }
        finally
        {
            Rl.UnloadImage(image);
        }
    }

    /// <summary>Packs the white block, the discs and the pictures, tallest first, and paints them into a page.</summary>
    private AtlasPixels? Lay(List<Picture> pictures, IReadOnlyList<GlyphSheet> sheets)
    {
        var items = new List<Item>(MaxDiscDiameter + sheets.Count + pictures.Count + 1)
        {
            new(Kind.White, -1, WhiteSide, WhiteSide, ImageMargin),
        };
        for (var d = 1; d <= MaxDiscDiameter; d++)
        {
            if (StoredDiameter(d) != d)
            {
                continue;
            }

            items.Add(new Item(Kind.Disc, d, AtlasPixels.DiscCell(d), AtlasPixels.DiscCell(d), DiscMargin));
        }

        for (var i = 0; i < sheets.Count; i++)
        {
            items.Add(new Item(Kind.Glyphs, i, sheets[i].UsedWidth, sheets[i].UsedHeight, ImageMargin));
        }

        for (var i = 0; i < pictures.Count; i++)
        {
            items.Add(new Item(Kind.Picture, i, pictures[i].Width, pictures[i].Height, ImageMargin));
        }

        // The white block and the discs first, so they always have room; then the bold glyphs, the pictures and the
        // regular glyphs (see Group). Each group tallest first, equal heights in their order (discs by size, glyphs
        // by size, pictures by path).
        var order = items.Select((item, index) => (item, index))
            .OrderBy(p => Group(p.item, sheets))
            .ThenByDescending(p => p.item.Height)
            .ThenBy(p => p.index)
            .Select(p => p.item)
            .ToList();
        var packer = new ShelfPacker(PageWidth, MaxPageHeight);
        var placed = new List<(Item Item, int X, int Y)>(order.Count);
        var left = 0;
        var glyphsLeft = 0;
        foreach (var item in order)
        {
            if (packer.TryPlace(item.Width + (2 * item.Margin), item.Height + (2 * item.Margin), out var x, out var y))
            {
                placed.Add((item, x + item.Margin, y + item.Margin));
            }
            else if (item.Kind == Kind.Picture)
            {
                left++;
            }
            else if (item.Kind == Kind.Glyphs)
            {
                glyphsLeft++;
            }
        }

        if (left + glyphsLeft > 0)
        {
            BackendLog.Info($"The sprite atlas is full; {left} pictures and {glyphsLeft} glyph sizes are drawn from textures of their own");
        }

        // Cut to the rows used.
        var pixels = new AtlasPixels(PageWidth, Math.Max(1, packer.UsedHeight));
        foreach (var (item, x, y) in placed)
        {
            if (abandoned)
            {
                pixels.Dispose();
                DisposeUnplaced(sheets);
                return null;
            }

            var rect = new RlRectangle(x, y, item.Width, item.Height);
            switch (item.Kind)
            {
                case Kind.White:
                    pixels.White(x, y, item.Width, item.Height, item.Margin);

                    // The middle of the block, so even filtered corners read pure white.
                    ShapesSource = new RlRectangle(x + 2, y + 2, item.Width - 4, item.Height - 4);
                    break;
                case Kind.Disc:
                    pixels.Disc(x, y, item.Index, item.Margin);
                    discs[item.Index] = rect;
                    break;
                case Kind.Glyphs:
                    PaintGlyphs(pixels, sheets[item.Index], x, y);
                    glyphs.Add((sheets[item.Index], x, y));
                    break;
                default:
                    var picture = pictures[item.Index];
                    if (TryPaint(pixels, picture, x, y))
                    {
                        images[picture.Path] = rect;
                    }

                    break;
            }
        }

        DisposeUnplaced(sheets);
        return pixels;
    }

    /// <summary>
    /// Placing order: shapes, then the bold text that numbers and headings over busy frames use, then pictures,
    /// then regular text, which takes what room is left (a size that does not fit keeps a texture of its own).
    /// </summary>
    private static int Group(Item item, IReadOnlyList<GlyphSheet> sheets) => item.Kind switch
    {
        Kind.White or Kind.Disc => 0,
        Kind.Glyphs => sheets[item.Index].Bold ? 1 : 3,
        _ => 2,
    };

    /// <summary>The used part of a glyph sheet, as white with the glyphs' coverage in alpha; its pictures are let go after.</summary>
    private static void PaintGlyphs(AtlasPixels pixels, GlyphSheet sheet, int x, int y)
    {
        var image = sheet.Image;
        Rl.ImageCrop(ref image, new RlRectangle(0, 0, sheet.UsedWidth, sheet.UsedHeight));
        Rl.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        sheet.Image = image;
        pixels.Blit(new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4), image.Width, image.Height, x, y, ImageMargin);
        sheet.FreeImage();
    }

    private void DisposeUnplaced(IReadOnlyList<GlyphSheet> sheets)
    {
        foreach (var sheet in sheets)
        {
            if (!glyphs.Exists(g => ReferenceEquals(g.Sheet, sheet)))
            {
                sheet.Dispose();
            }
        }
    }

    private void DropGlyphs()
    {
        foreach (var (sheet, _, _) in glyphs)
        {
            sheet.Dispose();
        }

        glyphs.Clear();
    }

    private void Upload(AtlasPixels pixels)
    {
        // The same sampling every picture has as a texture of its own (PictureTexture).
        var texture = pixels.Upload();
        if (texture.Id == 0)
        {
            BackendLog.Warning("The sprite atlas could not be made; shapes and pictures are drawn one by one");
            images.Clear();
            return;
        }

        Texture = texture;
    }

    private enum Kind
    {
        White,
        Disc,
        Glyphs,
        Picture,
    }

    private readonly record struct Item(Kind Kind, int Index, int Width, int Height, int Margin);

    private readonly record struct Picture(string Path, byte[] File, int Width, int Height);
}
