using System.Numerics;
using BrickVolley.Engine.Core;

namespace BrickVolley.Engine.Ui;

/// <summary>
/// A screen overlay holding interface elements (its descendants). It is laid out in canvas units on a
/// <see cref="ReferenceResolution"/> scaled to the window: the scale blends matching the width (0) and the
/// height (1) geometrically, as <see cref="MatchWidthOrHeight"/> says. The default matches the width, so a
/// portrait layout always shows its full design width; taller windows get more canvas height, wider ones
/// less. Canvas units have y up with the origin at the bottom-left; the canvas's own transform is not used.
/// Canvases draw over the world, ordered by <see cref="SortingOrder"/> and then by creation. A canvas inside
/// another canvas is treated as an ordinary element of the outer one.
/// </summary>
public sealed class Canvas : Component
{
    private static long lastCreationId;
    private int sortingOrder;

    public Canvas() => CreationId = Interlocked.Increment(ref lastCreationId);

    /// <summary>Canvas units the layout is designed for (portrait phone by default).</summary>
    public Vector2 ReferenceResolution { get; set; } = new(720f, 1280f);

    /// <summary>0 matches the width, 1 the height, values between blend the two.</summary>
    public float MatchWidthOrHeight { get; set; }

    /// <summary>
    /// Smallest line height, in window pixels, that the canvas's labels are drawn at when the canvas scale would
    /// make them smaller (0: none). A label scaled down by its own transform (a pop-in) shrinks with it.
    /// </summary>
    public float MinTextPixels { get; set; }

    public int SortingOrder
    {
        get => sortingOrder;
        set
        {
            if (sortingOrder == value)
            {
                return;
            }

            sortingOrder = value;
            if (RegistryIndex >= 0)
            {
                Context.Rendering.MarkCanvasOrderDirty();
            }
        }
    }

    /// <summary>Window pixels per canvas unit for the current window.</summary>
    public float ScaleFactor
    {
        get
        {
            var (width, height) = Context.Rendering.WindowSize;
            return ScaleFor(width, height);
        }
    }

    /// <summary>Size of the canvas in canvas units for the current window.</summary>
    public Vector2 Size
    {
        get
        {
            var (width, height) = Context.Rendering.WindowSize;
            return new Vector2(width, height) / ScaleFor(width, height);
        }
    }

    /// <summary>No canvas above this one in the hierarchy.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                if (t.GameObject.GetComponent<Canvas>() is { IsActiveAndEnabled: true })
                {
                    return false;
                }
            }

            return true;
        }
    }

    internal long CreationId { get; private set; }

    internal int RegistryIndex { get; set; } = -1;

    public float ScaleFor(int windowWidth, int windowHeight)
    {
        var reference = ReferenceResolution;
        var refWidth = reference.X > 0f ? reference.X : 720f;
        var refHeight = reference.Y > 0f ? reference.Y : 1280f;
        var match = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        var logWidth = MathF.Log2(Math.Max(windowWidth, 1) / refWidth);
        var logHeight = MathF.Log2(Math.Max(windowHeight, 1) / refHeight);
        return MathF.Pow(2f, logWidth + ((logHeight - logWidth) * match));
    }

    /// <summary>A window pixel (origin top-left, y down) in canvas units (origin bottom-left, y up).</summary>
    public Vector2 ScreenToCanvasPoint(Vector2 screen)
    {
        var (width, height) = Context.Rendering.WindowSize;
        var scale = ScaleFor(width, height);
        return new Vector2(screen.X / scale, (height - screen.Y) / scale);
    }

    public Vector2 CanvasToScreenPoint(Vector2 canvasPoint)
    {
        var (width, height) = Context.Rendering.WindowSize;
        var scale = ScaleFor(width, height);
        return new Vector2(canvasPoint.X * scale, height - (canvasPoint.Y * scale));
    }

    internal UiNode RootNode(int windowWidth, int windowHeight)
    {
        var scale = ScaleFor(windowWidth, windowHeight);
        return new UiNode
        {
            Rect = new Rect(0f, 0f, windowWidth / scale, windowHeight / scale),
            ToPixels = Matrix3x2.CreateScale(scale, -scale) * Matrix3x2.CreateTranslation(0f, windowHeight),
            Alpha = 1f,
            BlocksRaycasts = true,
            Interactable = true,
            TextFloor = MinTextPixels > 0f ? MinTextPixels / scale : 0f,
        };
    }

    protected internal override void OnEnable() => Context.Rendering.AddCanvas(this);

    protected internal override void OnDisable() => Context.Rendering.RemoveCanvas(this);

    protected internal override void OnCloned(Component original)
    {
        CreationId = Interlocked.Increment(ref lastCreationId);
        RegistryIndex = -1;
    }
}
