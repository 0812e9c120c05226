using System.Numerics;
using BrickVolley.Engine.Content;
using BrickVolley.Engine.Raylib.Diagnostics;
using BrickVolley.Engine.Raylib.Text;
using BrickVolley.Engine.Rendering;
using Raylib_cs;

namespace BrickVolley.Engine.Raylib.Rendering;

/// <summary>
/// Draws a <see cref="DrawList"/> with raylib, command by command in list order, into one large vertex batch
/// that goes to the GPU at the end of the frame. Circles are quads showing a pre-rendered anti-aliased disc,
/// and pictures, rects, lines, triangles and text sample the same atlas texture, so a play frame is one draw
/// call; the text comes from the bundled TrueType font's glyphs, regular or bold as each text command asks, on
/// the page for the sizes it holds and from glyph atlases of their own for larger ones. Circles too big for the
/// atlas, rings, rounded corners, rotated rects, lines and triangles are drawn as geometry (still from the atlas's
/// white block): in a window without multisampling (the game's, which saves the software renderer a buffer four
/// times the window's and its resolve every frame) they bring a one-pixel fringe of their own
/// (<see cref="SmoothShapes"/>); in a multisampled one the samples smooth them. Steady frames allocate nothing.
/// </summary>
public sealed class RaylibRenderer : IRenderer, IDisposable
{
    private readonly FontSet fonts;
    private readonly SpriteAtlas atlas;
    private readonly TextureCache textures;
    private readonly FrameBatch batch;

    // Set when the window has no multisampling: the shapes drawn as geometry then smooth their own edges.
    private readonly bool smoothEdges;

    /// <summary>Needs an open window (fonts and textures live on the GPU).</summary>
    public RaylibRenderer(AssetLocator? assets = null)
        : this(assets, packAtlas: true)
    {
    }

    /// <summary>Without <paramref name="packAtlas"/> every shape is geometry and every picture its own texture, as when the atlas cannot be made.</summary>
    internal RaylibRenderer(AssetLocator? assets, bool packAtlas, bool atlasInBackground = false)
    {
        assets ??= AssetLocator.Default;
        fonts = FontSet.Load(assets);
        // In the background the page is packed from the end of the first frame on: the first frame never draws
        // from it, and the worker would otherwise share the start-up's busiest moments and hold its memory then.
        atlas = !packAtlas ? SpriteAtlas.None() : atlasInBackground ? SpriteAtlas.Start(assets, fonts.PageSheets, deferred: true) : SpriteAtlas.Build(assets, fonts.PageSheets);
        fonts.UsePage(atlas.Texture, atlas.TakeGlyphs());
        textures = new TextureCache(assets, atlas);
        batch = new FrameBatch();
        smoothEdges = GlSamples.Current() == 0;
        TextMeasurer = new RaylibTextMeasurer(fonts);
    }

    public ITextMeasurer TextMeasurer { get; }

    private ScissorClip Clip { get; } = new();

    /// <summary>True when the window has no multisampling and geometry is drawn with edges smoothed by the renderer.</summary>
    public bool SmoothsEdges => smoothEdges;

    /// <summary>False when the bundled font was missing and raylib's bitmap font stands in.</summary>
    public bool HasBundledFont => fonts.IsBundledFont;

    /// <summary>False when the bold face was missing and bold text is drawn in the regular face.</summary>
    public bool HasBoldFont => fonts.HasBoldFace;

    /// <summary>Pictures packed into the shared atlas at start (the rest load as textures of their own).</summary>
    public int AtlasPictureCount => atlas.IsLoaded ? atlas.ImageCount : 0;

    /// <summary>True when text of <paramref name="fontSize"/> px is drawn from the shared atlas page.</summary>
    public bool IsTextOnPage(float fontSize, bool bold = false) => fonts.Pick(fontSize, bold).IsOnPage;

    /// <summary>
    /// Draw calls and vertices of the frame drawn last, as they stood before the end of the frame sent them (a clip
    /// sends the batch when it begins and ends, so a frame with clips counts only what came after the last one).
    /// </summary>
    public BatchStats LastFrame { get; private set; }

    public void Render(DrawList frame)
    {
        ArgumentNullException.ThrowIfNull(frame);

        // A page packed in the background is taken up between frames; pictures and glyph sizes already loaded
        // on their own move to it, so the frame keeps to one texture.
        if (atlas.TryFinish())
        {
            textures.Clear();
            fonts.UsePage(atlas.Texture, atlas.TakeGlyphs());
            // The decoded pictures, the page's bands and the textures they replace have just been freed.
            NativeHeap.Trim();
        }

        // Set on every frame: another renderer drawing into the same window may have changed either.
        batch.Activate();
        if (atlas.HasShapes)
        {
            Rl.SetShapesTexture(atlas.Texture, atlas.ShapesSource);
        }

        // The window's size as of this frame: rlgl's framebuffer size is set once when the window opens and is not
        // updated when the window is resized, so bands computed against it would stop at the old edges.
        var commands = frame.Commands;
        for (var i = BackdropClear.Clear(frame, Rl.GetRenderWidth(), Rl.GetRenderHeight()); i < commands.Length; i++)
        {
            Draw(in commands[i]);
        }

        LastFrame = batch.Pending();
        atlas.BeginPacking();

        // A clip never outlives its frame: the scissor would also cut the capture's framebuffer blit.
        Clip.End();
    }

    public void Dispose()
    {
        // raylib's shapes go back to its own white texel before the atlas they sampled is gone.
        Rl.SetShapesTexture(default, default);
        batch.Dispose();
        textures.Dispose();
        atlas.Dispose();
        fonts.Dispose();
    }

    private void Draw(in DrawCommand c)
    {
        var color = c.Color.ToRaylib();
        switch (c.Kind)
        {
            case DrawKind.Rect:
                DrawRect(c.Position, c.Size, c.Rotation, c.Roundness, color);
                break;
            case DrawKind.Circle:
                DrawCircle(c.Position, c.Size.X, color);
                break;
            case DrawKind.Ring:
                DrawRing(c.Position, c.Size.X * 0.5f, c.Thickness, color);
                break;
            case DrawKind.Line when smoothEdges:
                SmoothShapes.Line(c.Position, c.End, c.Thickness, color, c.Color2.ToRaylib());
                break;
            case DrawKind.Line:
                ShapeBatch.Line(c.Position, c.End, c.Thickness, color, c.Color2.ToRaylib());
                break;
            case DrawKind.Triangle when smoothEdges:
                SmoothShapes.Triangle(c.Position, c.End, c.Extra, color);
                break;
            case DrawKind.Triangle:
                ShapeBatch.Triangle(c.Position, c.End, c.Extra, color);
                break;
            case DrawKind.Text:
                if (c.Text is not null)
                {
                    fonts.Draw(c.Text, c.Position, c.FontSize, c.Bold, color);
                }

                break;
            case DrawKind.Texture:
                DrawTexture(in c, color);
                break;
            case DrawKind.ClipBegin:
                Clip.Begin(c.Position, c.Size);
                break;
            case DrawKind.ClipEnd:
                Clip.End();
                break;
            default:
                break;
        }
    }

    private void DrawCircle(Vector2 center, float diameter, RlColor color)
    {
        if (diameter <= 0f)
        {
            return;
        }

        if (atlas.IsLoaded && diameter < SpriteAtlas.MaxDiscDiameter + 1f && atlas.Disc(diameter, out var side) is { Width: > 0 } cell)
        {
            // The cell's outer ring of texels is clear, there so filtering at any offset finds clear neighbours: half
            // a texel of it is all filtering reads, so the quad leaves out the outer half (a tenth of a ball's pixels).
            var texel = side / cell.Width;
            var source = new RlRectangle(cell.X + 0.5f, cell.Y + 0.5f, cell.Width - 1f, cell.Height - 1f);
            var size = new Vector2(side - texel, side - texel);
            Rl.DrawTexturePro(atlas.Texture, source, new RlRectangle(center, size), size * 0.5f, 0f, color);
            return;
        }

        var radius = diameter * 0.5f;
        if (smoothEdges)
        {
            SmoothShapes.Ring(center, 0f, radius, color);
            return;
        }

        Rl.DrawCircleSector(center, radius, 0f, 360f, CurveSegments.ForCircle(radius), color);
    }

    private void DrawRect(Vector2 center, Vector2 size, float rotation, float roundness, RlColor color)
    {
        if (size.X <= 0f || size.Y <= 0f)
        {
            return;
        }

        // An unturned square rect's edges are the pixel grid's own; any other needs its fringe.
        if (smoothEdges && (rotation != 0f || roundness > 0f))
        {
            SmoothShapes.Rect(center, size, rotation, roundness, color);
            return;
        }

        var half = size * 0.5f;
        if (roundness <= 0f)
        {
            Rl.DrawRectanglePro(new RlRectangle(center, size), half, rotation, color);
            return;
        }

        roundness = MathF.Min(roundness, 1f);
        var segments = CurveSegments.ForCorner(MathF.Min(size.X, size.Y) * 0.5f * roundness);
        if (rotation == 0f)
        {
            Rl.DrawRectangleRounded(new RlRectangle(center - half, size), roundness, segments, color);
            return;
        }

        // raylib has no rotated rounded rectangle: draw it about the origin inside a rotated transform.
        Rlgl.PushMatrix();
        Rlgl.Translatef(center.X, center.Y, 0f);
        Rlgl.Rotatef(rotation, 0f, 0f, 1f);
        Rl.DrawRectangleRounded(new RlRectangle(-half, size), roundness, segments, color);
        Rlgl.PopMatrix();
    }

    /// <summary>The ring fills the circle of <paramref name="outerRadius"/> inward by <paramref name="thickness"/>.</summary>
    private void DrawRing(Vector2 center, float outerRadius, float thickness, RlColor color)
    {
        if (outerRadius <= 0f || thickness <= 0f)
        {
            return;
        }

        var inner = MathF.Max(0f, outerRadius - thickness);
        if (smoothEdges)
        {
            SmoothShapes.Ring(center, inner, outerRadius, color);
            return;
        }

        Rl.DrawRing(center, inner, outerRadius, 0f, 360f, CurveSegments.ForCircle(outerRadius), color);
    }

    private void DrawTexture(in DrawCommand c, RlColor tint)
    {
        if (c.Texture is null || c.Size.X <= 0f || c.Size.Y <= 0f)
        {
            return;
        }

        var region = textures.Get(c.Texture);
        if (region.IsEmpty)
        {
            return;
        }

        if (c.Rotation == 0f && TextureBands.Around(c.Position, c.Size, c.End, c.Extra, out var bands))
        {
            // Only the bands around the covered part: the software renderer fills every covered pixel it is given.
            var topLeft = c.Position - (c.Size * 0.5f);
            foreach (var band in bands)
            {
                if (band.Width > 0f && band.Height > 0f)
                {
                    var source = new RlRectangle(
                        region.Source.X + ((band.X - topLeft.X) / c.Size.X * region.Source.Width),
                        region.Source.Y + ((band.Y - topLeft.Y) / c.Size.Y * region.Source.Height),
                        band.Width / c.Size.X * region.Source.Width,
                        band.Height / c.Size.Y * region.Source.Height);
                    Rl.DrawTexturePro(region.Texture, source, new RlRectangle(band.X, band.Y, band.Width, band.Height), Vector2.Zero, 0f, tint);
                }
            }

            return;
        }

        Rl.DrawTexturePro(region.Texture, region.Source, new RlRectangle(c.Position, c.Size), c.Size * 0.5f, c.Rotation, tint);
    }
}
