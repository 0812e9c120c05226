using System.Numerics;
using BrickVolley.Engine.Tweening;

namespace BrickVolley.Engine.Rendering;

/// <summary>
/// Draws a <see cref="Sprite"/> at its object's position, scaled by the transform's lossy scale and turned
/// by its rotation. The drawn colour is <see cref="Color"/> with its alpha multiplied by <see cref="Alpha"/>.
/// </summary>
public sealed class SpriteRenderer : Renderer, IAlphaTarget, IColorTarget
{
    private Vector2? size;

    public Sprite? Sprite { get; set; }

    /// <summary>Tint (white shows the sprite's own look).</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Opacity 0..1, multiplied into the tint's alpha.</summary>
    public float Alpha { get; set; } = 1f;

    /// <summary>Size in world units before the transform's scale; the sprite's native size unless set.</summary>
    public Vector2 Size
    {
        get => size ?? Sprite?.NativeSize ?? Vector2.One;
        set => size = value;
    }

    /// <summary>
    /// A picture drawn over this one (a higher sorting order) that is opaque inside <see cref="CoverInset"/>:
    /// while it shows at full opacity, neither turned, the part of this texture under it is left out of the
    /// frame, which the software renderer would otherwise fill only to paint over (a shadow under a tile).
    /// </summary>
    public SpriteRenderer? CoveredBy { get; set; }

    /// <summary>How far in from each edge <see cref="CoveredBy"/> may not be opaque, as a fraction of its size.</summary>
    public float CoverInset { get; set; }

    /// <summary>Goes back to the sprite's native size.</summary>
    public void ResetSize() => size = null;

    internal override void Draw(DrawList frame, in WorldView view, ITextMeasurer measurer)
    {
        var color = Color;
        var alpha = color.A * Alpha;
        if (alpha <= 0f)
        {
            return;
        }

        var transform = Transform;
        var position = transform.Position;
        var scale = transform.LossyScale;
        var half = Size * 0.5f;
        var center = view.WorldToScreen(new Vector2(position.X, position.Y));
        var rotation = transform.Rotation;
        if (rotation == 0f && scale.X > 0f && scale.Y > 0f && Sprite is { Shape: SpriteShape.Texture, Texture: { } texture }
            && TryCoveredPart(in view, out var topLeft, out var bottomRight))
        {
            var extent = view.WorldVectorToScreen(half * new Vector2(scale.X, scale.Y));
            frame.Texture(texture, center, 2f * Vector2.Abs(extent), color.WithAlpha(alpha), topLeft, bottomRight);
            return;
        }

        var (sin, cos) = MathF.SinCos(rotation * (MathF.PI / 180f));
        var right = new Vector2(cos, sin) * (half.X * scale.X);
        var up = new Vector2(-sin, cos) * (half.Y * scale.Y);
        ShapeDrawing.Draw(
            frame,
            Sprite,
            center,
            view.WorldVectorToScreen(right),
            view.WorldVectorToScreen(up),
            color.WithAlpha(alpha));
    }

    /// <summary>The opaque inside of <see cref="CoveredBy"/> in window pixels, when it is drawn over this picture this frame.</summary>
    private bool TryCoveredPart(in WorldView view, out Vector2 topLeft, out Vector2 bottomRight)
    {
        topLeft = bottomRight = default;
        if (CoveredBy is not { } cover || cover.RegistryIndex < 0 || cover.SortingOrder <= SortingOrder
            || cover.Color.A * cover.Alpha < 1f || cover.Sprite is null || cover.Transform.Rotation != 0f)
        {
            return false;
        }

        var coverTransform = cover.Transform;
        var coverScale = coverTransform.LossyScale;
        var opaqueHalf = cover.Size * (0.5f - CoverInset) * new Vector2(coverScale.X, coverScale.Y);
        if (opaqueHalf.X <= 0f || opaqueHalf.Y <= 0f)
        {
            return false;
        }

        var coverPosition = coverTransform.Position;
        var coverCenter = view.WorldToScreen(new Vector2(coverPosition.X, coverPosition.Y));
        var extent = Vector2.Abs(view.WorldVectorToScreen(opaqueHalf));
        topLeft = coverCenter - extent;
        bottomRight = coverCenter + extent;
        return true;
    }
}
