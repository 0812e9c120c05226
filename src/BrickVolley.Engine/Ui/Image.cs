using BrickVolley.Engine.Rendering;

namespace BrickVolley.Engine.Ui;

/// <summary>
/// Shows a <see cref="Sprite"/> (a shape or a texture) over the element's rect, or a plain rectangle without one.
/// <see cref="FillAmount"/> below 1 shows only that fraction of the width from the left edge (volume bars);
/// a filled texture is squeezed rather than cropped.
/// </summary>
public sealed class Image : Graphic
{
    private float fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    /// <summary>Fraction of the width shown, 0..1, from the left.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    internal override void Draw(DrawList frame, in UiNode node, ITextMeasurer measurer)
    {
        var color = DrawColor(node);
        if (color.A <= 0f || fillAmount <= 0f)
        {
            return;
        }

        var rect = node.Rect;
        if (fillAmount < 1f)
        {
            rect = rect with { Width = rect.Width * fillAmount };
        }

        node.Quad(rect, out var center, out var halfRight, out var halfUp);
        ShapeDrawing.Draw(frame, Sprite, center, halfRight, halfUp, color);
    }
}
