using System.Numerics;
using BrickVolley.Engine.Ui;

namespace BrickVolley.Engine.Rendering;

/// <summary>
/// The outline drawn around the button that has the keyboard focus, over everything else. It follows the
/// button's shape: a circle round a round button, rounded ends round a pill, a rectangle round a square one.
/// </summary>
internal static class FocusRing
{
    /// <summary>Gap between the button's edge and the ring, and the ring's thickness, pixels.</summary>
    private const float Gap = 5f;
    private const float Thickness = 3f;

    /// <summary>Straight pieces per quarter of a rounded corner.</summary>
    private const int CornerSegments = 8;

    // A warm yellow that stands out on the game's dark blues and on its green and grey buttons.
    private static readonly Color Ink = new(1f, 0.84f, 0.3f);

    public static void Draw(DrawList frame, Rect button, float cornerRadius)
    {
        var min = button.Min - new Vector2(Gap);
        var max = button.Max + new Vector2(Gap);
        var size = max - min;
        var radius = cornerRadius <= 0f ? 0f : MathF.Min(cornerRadius + Gap, MathF.Min(size.X, size.Y) * 0.5f);
        if (radius <= 0f)
        {
            var half = Thickness / 2f;
            frame.Line(new Vector2(min.X - half, min.Y), new Vector2(max.X + half, min.Y), Thickness, Ink, Ink);
            frame.Line(new Vector2(min.X - half, max.Y), new Vector2(max.X + half, max.Y), Thickness, Ink, Ink);
            frame.Line(new Vector2(min.X, min.Y), new Vector2(min.X, max.Y), Thickness, Ink, Ink);
            frame.Line(new Vector2(max.X, min.Y), new Vector2(max.X, max.Y), Thickness, Ink, Ink);
            return;
        }

        if (MathF.Abs(size.X - size.Y) < 0.5f && radius >= (size.X * 0.5f) - 0.01f)
        {
            frame.Ring((min + max) * 0.5f, size.X + Thickness, Thickness, Ink);
            return;
        }

        // Straight edges between the corners, then each corner as an arc of short lines.
        frame.Line(new Vector2(min.X + radius, min.Y), new Vector2(max.X - radius, min.Y), Thickness, Ink, Ink);
        frame.Line(new Vector2(min.X + radius, max.Y), new Vector2(max.X - radius, max.Y), Thickness, Ink, Ink);
        frame.Line(new Vector2(min.X, min.Y + radius), new Vector2(min.X, max.Y - radius), Thickness, Ink, Ink);
        frame.Line(new Vector2(max.X, min.Y + radius), new Vector2(max.X, max.Y - radius), Thickness, Ink, Ink);
        Corner(frame, new Vector2(max.X - radius, min.Y + radius), radius, -MathF.PI / 2f);
        Corner(frame, new Vector2(max.X - radius, max.Y - radius), radius, 0f);
        Corner(frame, new Vector2(min.X + radius, max.Y - radius), radius, MathF.PI / 2f);
        Corner(frame, new Vector2(min.X + radius, min.Y + radius), radius, MathF.PI);
    }

    /// <summary>A quarter circle round <paramref name="centre"/> from angle <paramref name="from"/> (radians, y down).</summary>
    private static void Corner(DrawList frame, Vector2 centre, float radius, float from)
    {
        const float step = MathF.PI / 2f / CornerSegments;
        var previous = centre + (radius * new Vector2(MathF.Cos(from), MathF.Sin(from)));
        for (var i = 1; i <= CornerSegments; i++)
        {
            var angle = from + (i * step);
            var point = centre + (radius * new Vector2(MathF.Cos(angle), MathF.Sin(angle)));
            frame.Line(previous, point, Thickness, Ink, Ink);
            previous = point;
        }
    }
}
