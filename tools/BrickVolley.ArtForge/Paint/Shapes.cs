using System.Numerics;

namespace BrickVolley.ArtForge.Paint;

/// <summary>Signed distances in pixels (negative inside) of the shapes the pictures are made of.</summary>
internal static class Shapes
{
    public static float Circle(float x, float y, Vector2 center, float radius) =>
        Vector2.Distance(new Vector2(x, y), center) - radius;

    /// <summary>A rectangle centred on <paramref name="center"/> with corners rounded by <paramref name="radius"/>.</summary>
    public static float RoundedBox(float x, float y, Vector2 center, Vector2 half, float radius)
    {
        var q = Vector2.Abs(new Vector2(x, y) - center) - half + new Vector2(radius);
        var outside = Vector2.Max(q, Vector2.Zero).Length();
        return outside + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    /// <summary>A stroke of width 2·<paramref name="radius"/> from a to b with round ends.</summary>
    public static float Capsule(float x, float y, Vector2 a, Vector2 b, float radius)
    {
        var p = new Vector2(x, y);
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + (ab * t)) - radius;
    }

    /// <summary>A closed polygon (any winding, may be concave), optionally rounded by growing it.</summary>
    public static float Polygon(float x, float y, Vector2[] points, float rounding = 0f)
    {
        var p = new Vector2(x, y);
        var best = float.MaxValue;
        var inside = false;
        for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
        {
            var a = points[j];
            var b = points[i];
            var ab = b - a;
            var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            best = MathF.Min(best, Vector2.Distance(p, a + (ab * t)));
            if ((a.Y > y) != (b.Y > y) && x < a.X + ((y - a.Y) / (b.Y - a.Y) * (b.X - a.X)))
            {
                inside = !inside;
            }
        }

        return (inside ? -best : best) - rounding;
    }

    /// <summary>Corners of a star with <paramref name="points"/> tips, the first pointing up.</summary>
    public static Vector2[] Star(Vector2 center, float outer, float inner, int points, float turn = 0f)
    {
        var corners = new Vector2[points * 2];
        for (var i = 0; i < corners.Length; i++)
        {
            var angle = (-MathF.PI / 2f) + turn + (i * MathF.PI / points);
            var r = i % 2 == 0 ? outer : inner;
            corners[i] = center + (new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * r);
        }

        return corners;
    }
}
