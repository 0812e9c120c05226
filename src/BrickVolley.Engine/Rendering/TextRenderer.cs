using System.Numerics;
using BrickVolley.Engine.Core;
using BrickVolley.Engine.Tweening;

namespace BrickVolley.Engine.Rendering;

/// <summary>
/// A label in the world, such as a number over an object. The text block is placed relative to the object's
/// position by the alignment: centre/middle centres it on the point, left puts its left edge there, top its
/// top edge. Font size is in world units (line height) and follows the transform's vertical scale; text is
/// not rotated. Supports the tags of <see cref="RichText"/>.
/// </summary>
public sealed class TextRenderer : Renderer, IAlphaTarget, IColorTarget
{
    private TextLayout layout = new();

    public string Text
    {
        get => layout.Text;
        set => layout.SetText(value, layout.Rich);
    }

    /// <summary>Whether size and colour tags are read (else they show as typed).</summary>
    public bool RichText
    {
        get => layout.Rich;
        set => layout.SetText(layout.Text, value);
    }

    /// <summary>Draws the whole label in the bold face.</summary>
    public bool Bold
    {
        get => layout.Bold;
        set => layout.Bold = value;
    }

    /// <summary>Line height in world units.</summary>
    public float FontSize { get; set; } = 0.5f;

    public Color Color { get; set; } = Color.White;

    public float Alpha { get; set; } = 1f;

    public HorizontalAlignment HorizontalAlignment { get; set; } = HorizontalAlignment.Center;

    public VerticalAlignment VerticalAlignment { get; set; } = VerticalAlignment.Middle;

    internal TextLayout Layout => layout;

    internal override void Draw(DrawList frame, in WorldView view, ITextMeasurer measurer)
    {
        var alpha = Color.A * Alpha;
        if (alpha <= 0f || layout.Text.Length == 0)
        {
            return;
        }

        var transform = Transform;
        var sizePixels = FontSize * MathF.Abs(transform.LossyScale.Y) * view.PixelsPerUnit;
        if (sizePixels <= 0f)
        {
            return;
        }

        layout.Layout(sizePixels, Vector2.Zero, HorizontalAlignment, VerticalAlignment, measurer);
        var p = transform.Position;
        layout.Draw(frame, view.WorldToScreen(new Vector2(p.X, p.Y)), Color, Alpha);
    }

    protected internal override void OnCloned(Component original)
    {
        base.OnCloned(original);
        layout = layout.Copy();
    }
}
