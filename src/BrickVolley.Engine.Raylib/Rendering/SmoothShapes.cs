using System.Numerics;
using Raylib_cs;

namespace BrickVolley.Engine.Raylib.Rendering;

/// <summary>
/// Shapes with their own anti-aliased edges, for a window without multisampling: every outline gets a fringe one
/// pixel wide, half inside and half outside the true edge, whose alpha falls from the shape's to none, which is
/// about the coverage a pixel on the edge has. All of it is quads sampling the shapes texture (the atlas's white
/// block), so it stays in the frame's one batch. Convex outlines only (rounded rects, rotated rects, lines,
/// triangles); discs and rings are drawn as bands between circles. Steady frames allocate nothing (the outline
/// is built in a buffer kept for the purpose).
/// </summary>
internal static class SmoothShapes
{
    /// <summary>Half the fringe's width, pixels.</summary>
    private const float Half = 0.5f;

    /// <summary>How far a sharp corner's fringe may reach out from the corner, in fringe halves.</summary>
    private const float MaxMiter = 4f;

    // Four corners of at most 128 segments each, and their ends.
    private static readonly Vector2[] Outline = new Vector2[(4 * 129) + 4];
    private static readonly RlColor[] OutlineColors = new RlColor[Outline.Length];
    private static readonly Vector2[] Offsets = new Vector2[Outline.Length];

    /// <summary>A rect rounded by <paramref name="roundness"/> (0-1 of the shorter side's half, as raylib's) and turned by <paramref name="rotation"/> degrees about its centre.</summary>
    public static void Rect(Vector2 center, Vector2 size, float rotation, float roundness, RlColor color)
    {
        var half = size * 0.5f;
        var radius = MathF.Min(size.X, size.Y) * 0.5f * Math.Clamp(roundness, 0f, 1f);
        var count = 0;
        if (radius <= 0f)
        {
            count = Add(count, -half);
            count = Add(count, new Vector2(half.X, -half.Y));
            count = Add(count, half);
            count = Add(count, new Vector2(-half.X, half.Y));
        }
        else
        {
            var segments = CurveSegments.ForCorner(radius);
            var inner = half - new Vector2(radius);

            // Clockwise on screen from the top left corner: left, up, right, down.
            count = Corner(count, new Vector2(-inner.X, -inner.Y), radius, MathF.PI, segments);
            count = Corner(count, new Vector2(inner.X, -inner.Y), radius, MathF.PI * 1.5f, segments);
            count = Corner(count, new Vector2(inner.X, inner.Y), radius, 0f, segments);
            count = Corner(count, new Vector2(-inner.X, inner.Y), radius, MathF.PI * 0.5f, segments);
        }

        var (sin, cos) = MathF.SinCos(rotation * (MathF.PI / 180f));
        for (var i = 0; i < count; i++)
        {
            var p = Outline[i];
            Outline[i] = center + new Vector2((p.X * cos) - (p.Y * sin), (p.X * sin) + (p.Y * cos));
            OutlineColors[i] = color;
        }

        Polygon(count);
    }

    /// <summary>A line <paramref name="thickness"/> wide whose colour runs from one end to the other; thinner than a pixel, it is a pixel wide and fainter.</summary>
    public static void Line(Vector2 start, Vector2 end, float thickness, RlColor startColor, RlColor endColor)
    {
        var delta = end - start;
        var length = delta.Length();
        if (length <= 1e-4f || thickness <= 0f)
        {
            return;
        }

        if (thickness < 1f)
        {
            startColor = Faded(startColor, thickness);
            endColor = Faded(endColor, thickness);
            thickness = 1f;
        }

        var side = new Vector2(delta.Y, -delta.X) * (thickness * 0.5f / length);
        Outline[0] = start + side;
        Outline[1] = end + side;
        Outline[2] = end - side;
        Outline[3] = start - side;
        OutlineColors[0] = OutlineColors[3] = startColor;
        OutlineColors[1] = OutlineColors[2] = endColor;
        Polygon(4);
    }

    public static void Triangle(Vector2 a, Vector2 b, Vector2 c, RlColor color)
    {
        Outline[0] = a;
        Outline[1] = b;
        Outline[2] = c;
        OutlineColors[0] = OutlineColors[1] = OutlineColors[2] = color;
        Polygon(3);
    }

    /// <summary>
    /// The band between the circles of <paramref name="innerRadius"/> and <paramref name="outerRadius"/> (a disc
    /// when the inner one is 0); a band thinner than a pixel is a pixel wide and fainter.
    /// </summary>
    public static void Ring(Vector2 center, float innerRadius, float outerRadius, RlColor color)
    {
        if (outerRadius <= 0f || outerRadius <= innerRadius)
        {
            return;
        }

        var (u, v) = WhiteTexel();
        var clear = Faded(color, 0f);
        // The corners sit a little outside each radius so the sides straddle it: a quarter pixel out at the
        // corners and in at the sides' middles, with fewer sides than chords inside the circle would need.
        var segments = CurveSegments.ForStraddledCircle(outerRadius + Half);
        var step = MathF.Tau / segments;
        var straddle = CurveSegments.StraddleScale(segments);
        float solidIn, solidOut, fringeIn, fringeOut;
        if (innerRadius > 0f && outerRadius - innerRadius < 2f * Half)
        {
            // Too thin for a solid band: the two fringes meet in the middle, as faint as the band is thin.
            color = Faded(color, outerRadius - innerRadius);
            solidIn = solidOut = (innerRadius + outerRadius) * 0.5f;
            fringeIn = MathF.Max(0f, solidIn - Half);
            fringeOut = solidOut + Half;
        }
        else
        {
            solidIn = innerRadius > 0f ? innerRadius + Half : 0f;
            solidOut = MathF.Max(solidIn, outerRadius - Half);

            // A hole smaller than the fringe: its fringe stops at the centre rather than crossing it.
            fringeIn = MathF.Max(0f, innerRadius - Half);
            fringeOut = outerRadius + Half;
        }

        Rlgl.SetTexture(Rl.GetShapesTexture().Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Normal3f(0f, 0f, 1f);
        var a = new Vector2(straddle, 0f);
        for (var i = 1; i <= segments; i++)
        {
            var (sin, cos) = MathF.SinCos(i * step);
            var b = i == segments ? new Vector2(straddle, 0f) : new Vector2(cos, sin) * straddle;
            Band(center, a, b, fringeOut, solidOut, clear, color, u, v);
            if (solidOut > solidIn)
            {
                Band(center, a, b, solidOut, solidIn, color, color, u, v);
            }

            if (innerRadius > 0f)
            {
                Band(center, a, b, solidIn, fringeIn, color, clear, u, v);
            }

            a = b;
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Fills the convex outline in <see cref="Outline"/>[0..<paramref name="count"/>] (either turning) with its
    /// corners' colours: the outline moved in by half a pixel solid, and the fringe out to half a pixel beyond it.
    /// </summary>
    private static void Polygon(int count)
    {
        count = WithoutRepeats(count);
        if (count < 3)
        {
            return;
        }

        // Outward is to the left of each edge for an outline turning one way, to the right for the other.
        var area = 0f;
        for (var i = 0; i < count; i++)
        {
            var p = Outline[i];
            var q = Outline[(i + 1) % count];
            area += (p.X * q.Y) - (q.X * p.Y);
        }

        if (MathF.Abs(area) < 1e-6f)
        {
            return;
        }

        var sign = area > 0f ? 1f : -1f;
        var previous = Normal(Outline[count - 1], Outline[0], sign);
        for (var i = 0; i < count; i++)
        {
            var next = Normal(Outline[i], Outline[(i + 1) % count], sign);

            // The corner moves along the mitre, so both edges beside it move by the same half pixel.
            var sum = previous + next;
            var lengthSquared = sum.LengthSquared();
            var miter = lengthSquared > 1e-6f ? sum * (2f / lengthSquared) : next;
            if (miter.LengthSquared() > MaxMiter * MaxMiter)
            {
                miter = Vector2.Normalize(miter) * MaxMiter;
            }

            Offsets[i] = miter * Half;
            previous = next;
        }

        var (u, v) = WhiteTexel();
        Rlgl.SetTexture(Rl.GetShapesTexture().Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Normal3f(0f, 0f, 1f);
        // The inside as a fan from the first corner, two of its triangles to a quad (a convex outline's are convex).
        var first = Outline[0] - Offsets[0];
        for (var i = 1; i + 1 < count; i += 2)
        {
            var last = Math.Min(i + 2, count - 1);
            Quad(
                first, OutlineColors[0],
                Outline[i] - Offsets[i], OutlineColors[i],
                Outline[i + 1] - Offsets[i + 1], OutlineColors[i + 1],
                Outline[last] - Offsets[last], OutlineColors[last],
                u, v);
        }

        for (var i = 0; i < count; i++)
        {
            var j = (i + 1) % count;
            Quad(
                Outline[i] - Offsets[i], OutlineColors[i],
                Outline[i] + Offsets[i], Faded(OutlineColors[i], 0f),
                Outline[j] + Offsets[j], Faded(OutlineColors[j], 0f),
                Outline[j] - Offsets[j], OutlineColors[j],
                u, v);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>One segment of a band between two radii along the directions <paramref name="a"/> and <paramref name="b"/> (their length scales both).</summary>
    private static void Band(Vector2 center, Vector2 a, Vector2 b, float outer, float inner, RlColor outerColor, RlColor innerColor, float u, float v)
    {
        var innerA = center + (a * inner);
        var innerB = center + (b * inner);
        Quad(center + (a * outer), outerColor, center + (b * outer), outerColor, innerB, innerColor, innerA, innerColor, u, v);
    }

    /// <summary>Sends a convex quad (or a triangle, with its last corner twice) in the order raylib draws: turned the other way, it would be culled.</summary>
    private static void Quad(Vector2 a, RlColor ca, Vector2 b, RlColor cb, Vector2 c, RlColor cc, Vector2 d, RlColor cd, float u, float v)
    {
        // On a y-down screen raylib's counter-clockwise order has a negative cross product of the diagonals.
        var diagonal1 = c - a;
        var diagonal2 = d - b;
        var cross = (diagonal1.X * diagonal2.Y) - (diagonal1.Y * diagonal2.X);
        if (d == c)
        {
            cross = ((b.X - a.X) * (c.Y - a.Y)) - ((b.Y - a.Y) * (c.X - a.X));
        }

        if (cross > 0f)
        {
            (b, cb, d, cd) = (d, cd, b, cb);
            if (b == c)
            {
                // A triangle a, b, c, c reversed is a, c, b: keep its last corner the repeated one.
                (b, cb, c, cc) = (c, cc, d, cd);
            }
        }

        Vertex(a, ca, u, v);
        Vertex(b, cb, u, v);
        Vertex(c, cc, u, v);
        Vertex(d, cd, u, v);
    }

    private static void Vertex(Vector2 position, RlColor color, float u, float v)
    {
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(position.X, position.Y);
    }

    private static (float U, float V) WhiteTexel()
    {
        var texture = Rl.GetShapesTexture();
        var source = Rl.GetShapesTextureRectangle();
        return ((source.X + (source.Width * 0.5f)) / texture.Width, (source.Y + (source.Height * 0.5f)) / texture.Height);
    }

    private static Vector2 Normal(Vector2 from, Vector2 to, float sign)
    {
        var edge = Vector2.Normalize(to - from);
        return new Vector2(edge.Y, -edge.X) * sign;
    }

    private static RlColor Faded(RlColor color, float share) => new(color.R, color.G, color.B, (byte)MathF.Round(color.A * Math.Clamp(share, 0f, 1f)));

    private static int Add(int count, Vector2 point)
    {
        Outline[count] = point;
        return count + 1;
    }

    /// <summary>A quarter circle about <paramref name="center"/> from <paramref name="start"/> radians on, ends included.</summary>
    private static int Corner(int count, Vector2 center, float radius, float start, int segments)
    {
        for (var i = 0; i <= segments; i++)
        {
            var (sin, cos) = MathF.SinCos(start + (i * (MathF.PI * 0.5f) / segments));
            count = Add(count, center + (new Vector2(cos, sin) * radius));
        }

        return count;
    }

    /// <summary>Drops corners that repeat the one before (a side of no length), including the last against the first.</summary>
    private static int WithoutRepeats(int count)
    {
        var kept = 0;
        for (var i = 0; i < count; i++)
        {
            if (kept > 0 && Vector2.DistanceSquared(Outline[i], Outline[kept - 1]) < 1e-8f)
            {
                continue;
            }

            Outline[kept] = Outline[i];
            OutlineColors[kept] = OutlineColors[i];
            kept++;
        }

        while (kept > 1 && Vector2.DistanceSquared(Outline[kept - 1], Outline[0]) < 1e-8f)
        {
            kept--;
        }

        return kept;
    }
}
