using System.Numerics;
using Raylib_cs;

namespace BrickVolley.Engine.Raylib.Rendering;

/// <summary>
/// Shapes raylib has no call for, fed straight into its vertex batch: lines whose colour blends from end to
/// end, and triangles whose corners may come in any order.
/// </summary>
internal static class ShapeBatch
{
    /// <summary>A quad of the given width along the segment; its colour runs from <paramref name="startColor"/> to <paramref name="endColor"/>.</summary>
    public static void Line(Vector2 start, Vector2 end, float thickness, RlColor startColor, RlColor endColor)
    {
        var delta = end - start;
        var length = delta.Length();
        if (length <= 1e-4f || thickness <= 0f)
        {
            return;
        }

        // Side offset: (dy, -dx) keeps the corners in raylib's counter-clockwise order for any direction.
        var side = new Vector2(delta.Y, -delta.X) * (thickness * 0.5f / length);
        Quad(start + side, start - side, end - side, end + side, startColor, startColor, endColor, endColor);
    }

    /// <summary>Draws a filled triangle; the corners are put into the order raylib expects, so none is culled.</summary>
    public static void Triangle(Vector2 a, Vector2 b, Vector2 c, RlColor color)
    {
        var cross = ((b.X - a.X) * (c.Y - a.Y)) - ((b.Y - a.Y) * (c.X - a.X));
        if (cross == 0f)
        {
            return;
        }

        // On a y-down screen raylib's counter-clockwise order has a negative cross product.
        if (cross > 0f)
        {
            (b, c) = (c, b);
        }

        Rl.DrawTriangle(a, b, c, color);
    }

    /// <summary>An axis-aligned rect with its corners exactly at the given edges, in raylib's own corner order.</summary>
    public static void Rect(float left, float top, float right, float bottom, RlColor color) =>
        Quad(new Vector2(left, top), new Vector2(left, bottom), new Vector2(right, bottom), new Vector2(right, top), color, color, color, color);

    private static void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, RlColor ca, RlColor cb, RlColor cc, RlColor cd)
    {
        // Shapes sample raylib's shapes texture (the atlas's white block), as its own rectangles do, so they share one batch.
        var texture = Rl.GetShapesTexture();
        var source = Rl.GetShapesTextureRectangle();
        var u = (source.X + (source.Width * 0.5f)) / texture.Width;
        var v = (source.Y + (source.Height * 0.5f)) / texture.Height;

        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Normal3f(0f, 0f, 1f);
        Vertex(a, ca, u, v);
        Vertex(b, cb, u, v);
        Vertex(c, cc, u, v);
        Vertex(d, cd, u, v);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(Vector2 position, RlColor color, float u, float v)
    {
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(position.X, position.Y);
    }
}
