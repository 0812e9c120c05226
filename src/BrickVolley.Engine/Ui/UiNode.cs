using System.Numerics;

namespace BrickVolley.Engine.Ui;

/// <summary>
/// Where one interface element is, while a canvas is walked: its rect in its own space (canvas units, y up,
/// origin at its pivot) and the matrix from that space to window pixels, plus what its canvas groups say.
/// </summary>
internal struct UiNode
{
    public Rect Rect;
    public Matrix3x2 ToPixels;
    public float Alpha;
    public bool BlocksRaycasts;
    public bool Interactable;

    /// <summary>Smallest label size in canvas units (the canvas's text floor at its scale), 0 for none.</summary>
    public float TextFloor;

    public readonly Vector2 ToPixel(Vector2 local) => Vector2.Transform(local, ToPixels);

    /// <summary>A point of this element's space for a window pixel; false where the element is squashed to nothing.</summary>
    public readonly bool TryToLocal(Vector2 pixel, out Vector2 local)
    {
        if (!Matrix3x2.Invert(ToPixels, out var inverse))
        {
            local = default;
            return false;
        }

        local = Vector2.Transform(pixel, inverse);
        return true;
    }

    public readonly bool Contains(Vector2 pixel) => TryToLocal(pixel, out var local) && Rect.Contains(local);

    /// <summary>The pixel quad of a rect of this element's space: centre and half-extent vectors along its x and y.</summary>
    public readonly void Quad(Rect local, out Vector2 center, out Vector2 halfRight, out Vector2 halfUp)
    {
        center = ToPixel(local.Center);
        halfRight = Vector2.TransformNormal(new Vector2(local.Width * 0.5f, 0f), ToPixels);
        halfUp = Vector2.TransformNormal(new Vector2(0f, local.Height * 0.5f), ToPixels);
    }

    /// <summary>Pixels per canvas unit along the element's y axis (font sizes follow it).</summary>
    public readonly float VerticalScale => Vector2.TransformNormal(Vector2.UnitY, ToPixels).Length();

    /// <summary>The top-left corner of <paramref name="local"/> in pixels, as text is placed (text is not rotated).</summary>
    public readonly Vector2 TopLeftPixel(Rect local) => ToPixel(new Vector2(local.X, local.YMax));

    /// <summary>The axis-aligned bounds in pixels of <see cref="Rect"/>.</summary>
    public readonly Rect PixelBounds()
    {
        var bounds = Rect.FromCorners(ToPixel(Rect.Min), ToPixel(Rect.Max));
        bounds = Rect.Encapsulate(bounds, ToPixel(new Vector2(Rect.X, Rect.YMax)));
        return Rect.Encapsulate(bounds, ToPixel(new Vector2(Rect.XMax, Rect.Y)));
    }
}
