using System.Numerics;

namespace BrickVolley.Engine.Rendering;

/// <summary>
/// Emits the draw command for one sprite placed as a quad in window pixels: its centre and the two
/// half-extent vectors along its own x (right) and y (up) axes. World sprites and interface images share it.
/// </summary>
internal static class ShapeDrawing
{
    private const float DegreesPerRadian = 180f / MathF.PI;

    public static void Draw(DrawList frame, Sprite? sprite, Vector2 center, Vector2 halfRight, Vector2 halfUp, Color color)
    {
        var shape = sprite?.Shape ?? SpriteShape.Rect;
        switch (shape)
        {
            case SpriteShape.Circle:
                frame.Circle(center, 2f * MathF.Min(halfRight.Length(), halfUp.Length()), color);
                break;
            case SpriteShape.Ring:
                {
                    var diameter = 2f * MathF.Min(halfRight.Length(), halfUp.Length());
                    frame.Ring(center, diameter, diameter * sprite!.RingThickness, color);
                    break;
                }

            case SpriteShape.Triangle:
                Triangle(frame, center + halfUp, center - halfUp - halfRight, center - halfUp + halfRight, color);
                break;
            case SpriteShape.Texture:
                frame.Texture(sprite!.Texture!, center, Size(halfRight, halfUp), color, Rotation(halfRight));
                break;
            case SpriteShape.RoundedRect:
                frame.Rect(center, Size(halfRight, halfUp), color, Rotation(halfRight), sprite!.Roundness);
                break;
            default:
                frame.Rect(center, Size(halfRight, halfUp), color, Rotation(halfRight));
                break;
        }
    }

    /// <summary>Adds a triangle wound counter-clockwise as seen on screen, whatever mirroring the transform applied.</summary>
    public static void Triangle(DrawList frame, Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        var ab = b - a;
        var ac = c - a;
        if ((ab.X * ac.Y) - (ab.Y * ac.X) > 0f)
        {
            (b, c) = (c, b);
        }

        frame.Triangle(a, b, c, color);
    }

    private static Vector2 Size(Vector2 halfRight, Vector2 halfUp) => new(2f * halfRight.Length(), 2f * halfUp.Length());

    /// <summary>Clockwise degrees on screen of the quad's x axis (pixels have y down, so atan2 reads clockwise).</summary>
    private static float Rotation(Vector2 halfRight)
    {
        if (halfRight.Y == 0f && halfRight.X >= 0f)
        {
            return 0f;
        }

        return MathF.Atan2(halfRight.Y, halfRight.X) * DegreesPerRadian;
    }
}
