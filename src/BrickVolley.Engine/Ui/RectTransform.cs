using System.Numerics;
using BrickVolley.Engine.Core;
using BrickVolley.Engine.Tweening;

namespace BrickVolley.Engine.Ui;

/// <summary>
/// Places an interface element in its parent's rect. Anchors (0..1 of the parent rect, (0,0) bottom-left)
/// give a point or a stretched area; <see cref="SizeDelta"/> is added to the area between the anchors;
/// <see cref="Pivot"/> (0..1 of the element's own rect) is the point set at the anchor reference plus
/// <see cref="AnchoredPosition"/>. Canvas units have y up. The object's Transform supplies local scale and
/// rotation, applied about the pivot to drawing and hit-testing of the element and its children; the
/// Transform's position is not used (place elements with AnchoredPosition).
/// </summary>
public sealed class RectTransform : Component, IAnchoredPositionTarget
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>The pivot's offset from its anchor reference point, canvas units.</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>Size beyond the area between the anchors, canvas units (the plain size for point anchors).</summary>
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>The element's rect in its own space (origin at the pivot), canvas units.</summary>
    public Rect Rect => Resolve(canvasSpace: true).Rect;

    public Vector2 Size => Rect.Size;

    /// <summary>Bounds in canvas units (origin bottom-left of the canvas, y up), after scale and rotation.</summary>
    public Rect CanvasRect => Resolve(canvasSpace: true).PixelBounds();

    /// <summary>Bounds in window pixels (origin top-left, y down), after scale and rotation.</summary>
    public Rect ScreenRect => Resolve(canvasSpace: false).PixelBounds();

    /// <summary>The root canvas this element is drawn on, or null.</summary>
    public Canvas? Canvas
    {
        get
        {
            Canvas? found = null;
            for (var t = Transform; t is not null; t = t.Parent)
            {
                if (t.GameObject.GetComponent<Canvas>() is { IsActiveAndEnabled: true } canvas)
                {
                    found = canvas;
                }
            }

            return found;
        }
    }

    /// <summary>Anchors both corners, keeping the other values.</summary>
    public void SetAnchors(Vector2 min, Vector2 max)
    {
        AnchorMin = min;
        AnchorMax = max;
    }

    /// <summary>Fills the parent's rect exactly.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>A window pixel in the element's own space (origin at the pivot); false when it is squashed to nothing.</summary>
    public bool TryScreenToLocalPoint(Vector2 screen, out Vector2 local) => Resolve(canvasSpace: false).TryToLocal(screen, out local);

    public Vector2 LocalToScreenPoint(Vector2 local) => Resolve(canvasSpace: false).ToPixel(local);

    public bool ContainsScreenPoint(Vector2 screen) => Resolve(canvasSpace: false).Contains(screen);

    private UiNode Resolve(bool canvasSpace)
    {
        var (width, height) = Context.Rendering.WindowSize;
        return UiLayout.Resolve(GameObject, width, height, canvasSpace);
    }
}
