using System.Numerics;
using BrickVolley.Engine.Ui;

namespace BrickVolley.Engine.Rendering;

/// <summary>The outline drawn around the button that has the keyboard focus, over everything else.</summary>
internal static class FocusRing
{
    /// <summary>Gap between the button's edge and the ring, and the ring's thickness, pixels.</summary>
    private const float Gap = 5f;
    private const float Thickness = 3f;

    // A warm yellow that stands out on the game's dark blues and on its green and grey buttons.
    private static readonly Color Ink = new(1f, 0.84f, 0.3f);

    public static void Draw(DrawList frame, Rect button)
    {
        var min = button.Min - new Vector2(Gap);
        var max = button.Max + new Vector2(Gap);
        var half = Thickness / 2f;
        frame.Line(new Vector2(min.X - half, min.Y), new Vector2(max.X + half, min.Y), Thickness, Ink, Ink);
        frame.Line(new Vector2(min.X - half, max.Y), new Vector2(max.X + half, max.Y), Thickness, Ink, Ink);
        frame.Line(new Vector2(min.X, min.Y), new Vector2(min.X, max.Y), Thickness, Ink, Ink);
        frame.Line(new Vector2(max.X, min.Y), new Vector2(max.X, max.Y), Thickness, Ink, Ink);
    }
}
