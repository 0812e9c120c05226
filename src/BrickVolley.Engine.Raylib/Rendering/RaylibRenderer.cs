using System.Numerics;
using BrickVolley.Engine.Content;
using BrickVolley.Engine.Raylib.Rendering;
using BrickVolley.Engine.Raylib.Text;
using BrickVolley.Engine.Rendering;
using Raylib_cs;

namespace BrickVolley.Engine.Raylib;

/// <summary>
/// Draws a <see cref="DrawList"/> with raylib, command by command in list order. Shapes get their smooth
/// edges from the window's 4x multisampling and enough segments per curve; text comes from the bundled
/// TrueType font, regular or bold as each text command asks. Steady frames allocate nothing.
/// </summary>
public sealed class RaylibRenderer : IRenderer, IDisposable
{
    private readonly FontSet fonts;
    private readonly TextureCache textures;

    /// <summary>Needs an open window (fonts and textures live on the GPU).</summary>
    public RaylibRenderer(AssetLocator? assets = null)
    {
        assets ??= AssetLocator.Default;
        fonts = FontSet.Load(assets);
        textures = new TextureCache(assets);
        TextMeasurer = new RaylibTextMeasurer(fonts);
    }

    public ITextMeasurer TextMeasurer { get; }

    private ScissorClip Clip { get; } = new();

    /// <summary>False when the bundled font was missing and raylib's bitmap font stands in.</summary>
    public bool HasBundledFont => fonts.IsBundledFont;

    /// <summary>False when the bold face was missing and bold text is drawn in the regular face.</summary>
    public bool HasBoldFont => fonts.HasBoldFace;

    public void Render(DrawList frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        Rl.ClearBackground(frame.Background.ToRaylib());
        foreach (ref readonly var command in frame.Commands)
        {
            Draw(in command);
        }

        // A clip never outlives its frame: the scissor would also cut the capture's framebuffer blit.
        Clip.End();
    }

    public void Dispose()
    {
        textures.Dispose();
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
                var radius = c.Size.X * 0.5f;
                if (radius > 0f)
                {
                    Rl.DrawCircleSector(c.Position, radius, 0f, 360f, CurveSegments.ForCircle(radius), color);
                }

                break;
            case DrawKind.Ring:
                DrawRing(c.Position, c.Size.X * 0.5f, c.Thickness, color);
                break;
            case DrawKind.Line:
                ShapeBatch.Line(c.Position, c.End, c.Thickness, color, c.Color2.ToRaylib());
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

    private static void DrawRect(Vector2 center, Vector2 size, float rotation, float roundness, RlColor color)
    {
        if (size.X <= 0f || size.Y <= 0f)
        {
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
    private static void DrawRing(Vector2 center, float outerRadius, float thickness, RlColor color)
    {
        if (outerRadius <= 0f || thickness <= 0f)
        {
            return;
        }

        var inner = MathF.Max(0f, outerRadius - thickness);
        Rl.DrawRing(center, inner, outerRadius, 0f, 360f, CurveSegments.ForCircle(outerRadius), color);
    }

    private void DrawTexture(in DrawCommand c, RlColor tint)
    {
        if (c.Texture is null || c.Size.X <= 0f || c.Size.Y <= 0f)
        {
            return;
        }

        var texture = textures.Get(c.Texture);
        if (texture.Id == 0)
        {
            return;
        }

        var source = new RlRectangle(0f, 0f, texture.Width, texture.Height);
        Rl.DrawTexturePro(texture, source, new RlRectangle(c.Position, c.Size), c.Size * 0.5f, c.Rotation, tint);
    }
}
