using System.Numerics;
using BrickVolley.Engine.Core;
using BrickVolley.Engine.Rendering;
using BrickVolley.Engine.Tweening;

namespace BrickVolley.Engine.Ui;

/// <summary>
/// Something an interface element draws (an image, a label, a skeleton). Drawn with its canvas while enabled
/// and active, after its parent and before its children; the drawn colour is <see cref="Color"/> times the
/// state tint of a control using it, with the alpha multiplied by <see cref="Alpha"/> and every canvas group above.
/// </summary>
public abstract class Graphic : Component, IAlphaTarget, IColorTarget
{
    public Color Color { get; set; } = Color.White;

    public float Alpha { get; set; } = 1f;

    /// <summary>Whether the pointer can hit this graphic (even a fully transparent one).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Multiplied into the colour by a control showing its state (pressed, disabled).</summary>
    public Color StateTint { get; internal set; } = Color.White;

    /// <summary>The element's rect transform, or null if it fills its parent.</summary>
    public RectTransform? RectTransform => UiLayout.RectOf(GameObject);

    internal abstract void Draw(DrawList frame, in UiNode node, ITextMeasurer measurer);

    /// <summary>Whether <paramref name="pixel"/> hits this graphic placed at <paramref name="node"/>.</summary>
    internal virtual bool HitTest(in UiNode node, Vector2 pixel) => node.Contains(pixel);

    /// <summary>The colour to draw with, alpha included; its A is 0 or less when nothing would show.</summary>
    internal Color DrawColor(in UiNode node)
    {
        var tinted = Color.Multiply(StateTint);
        return tinted.WithAlpha(tinted.A * Alpha * node.Alpha);
    }
}
