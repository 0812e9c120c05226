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
        var (sin, cos) = MathF.SinCos(transform.Rotation * (MathF.PI / 180f));
        var right = new Vector2(cos, sin) * (half.X * scale.X);
        var up = new Vector2(-sin, cos) * (half.Y * scale.Y);
        ShapeDrawing.Draw(
            frame,
            Sprite,
            view.WorldToScreen(new Vector2(position.X, position.Y)),
            view.WorldVectorToScreen(right),
            view.WorldVectorToScreen(up),
            color.WithAlpha(alpha));
    }
}
