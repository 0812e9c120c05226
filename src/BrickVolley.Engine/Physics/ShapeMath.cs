using System.Numerics;

namespace BrickVolley.Engine.Physics;

/// <summary>
/// Exact queries between circles and axis-aligned boxes. A sweep moves a circle by a displacement d and
/// reports the first fraction t in [0, 1] at which it touches a shape while moving into it. A circle swept
/// against a box is a point moved against the box grown by the radius with rounded corners.
/// </summary>
internal static class ShapeMath
{
    /// <summary>
    /// Circle (centre p, radius r) moved by d against the box (centre c, half extents h). A start overlap is
    /// reported at t = 0 when the circle moves into the box or is deeper than <paramref name="slop"/>.
    /// </summary>
    public static bool SweepCircleBox(Vector2 p, Vector2 d, float r, Vector2 c, Vector2 h, float slop, out SweepHit hit)
    {
        var q = p - c;
        if (StartContactBox(q, h, r, out var normal, out var depth, out var onFace))
        {
            return StartHit(d, normal, depth, onFace, slop, out hit);
        }

        hit = default;
        if (!RayRoundedBox(q, d, r, h, out var t, out normal, out onFace))
        {
            return false;
        }

        hit = new SweepHit { Time = t, Normal = normal, OnFace = onFace };
        return true;
    }

    /// <summary>Circle (p, r) moved by d against the circle (c, radius rc); same rules as the box sweep.</summary>
    public static bool SweepCircleCircle(Vector2 p, Vector2 d, float r, Vector2 c, float rc, float slop, out SweepHit hit)
    {
        var m = p - c;
        var reach = r + rc;
        var dist2 = m.LengthSquared();
        if (dist2 <= reach * reach)
        {
            var dist = MathF.Sqrt(dist2);
            var normal = dist > 0f ? m / dist : FallbackNormal(d);
            return StartHit(d, normal, reach - dist, false, slop, out hit);
        }

        hit = default;
        if (!RayCircle(m, d, reach, out var t))
        {
            return false;
        }

        hit = new SweepHit { Time = t, Normal = Vector2.Normalize(m + (d * t)) };
        return true;
    }

    /// <summary>True when the circle moved by d touches the box at any moment of the move.</summary>
    public static bool SweptCircleTouchesBox(Vector2 p, Vector2 d, float r, Vector2 c, Vector2 h)
    {
        var q = p - c;
        return DistanceSquaredToBox(q, h) <= r * r || RayRoundedBox(q, d, r, h, out _, out _, out _);
    }

    /// <summary>True when the circle moved by d touches the circle (c, rc) at any moment of the move.</summary>
    public static bool SweptCircleTouchesCircle(Vector2 p, Vector2 d, float r, Vector2 c, float rc)
    {
        var m = p - c;
        var reach = r + rc;
        return m.LengthSquared() <= reach * reach || RayCircle(m, d, reach, out _);
    }

    public static bool CircleBoxOverlap(Vector2 p, float r, Vector2 c, Vector2 h) => DistanceSquaredToBox(p - c, h) < r * r;

    public static bool CircleCircleOverlap(Vector2 a, float ra, Vector2 b, float rb)
    {
        var reach = ra + rb;
        return Vector2.DistanceSquared(a, b) < reach * reach;
    }

    public static bool BoxBoxOverlap(Vector2 ca, Vector2 ha, Vector2 cb, Vector2 hb) =>
        MathF.Abs(ca.X - cb.X) < ha.X + hb.X && MathF.Abs(ca.Y - cb.Y) < ha.Y + hb.Y;

    /// <summary>
    /// Ray (origin o, unit direction dir, up to maxDistance) against a box. A ray starting strictly inside hits
    /// at distance 0 with the reverse direction as normal.
    /// </summary>
    public static bool RayBox(Vector2 o, Vector2 dir, float maxDistance, Vector2 c, Vector2 h, out float distance, out Vector2 normal)
    {
        var q = o - c;
        distance = 0f;
        if (MathF.Abs(q.X) < h.X && MathF.Abs(q.Y) < h.Y)
        {
            normal = -dir;
            return true;
        }

        normal = default;
        if (!Slab(q.X, dir.X, h.X, out var enterX, out var exitX) || !Slab(q.Y, dir.Y, h.Y, out var enterY, out var exitY))
        {
            return false;
        }

        var enter = MathF.Max(enterX, enterY);
        var exit = MathF.Min(exitX, exitY);
        if (enter > exit || enter < 0f || enter > maxDistance)
        {
            return false;
        }

        distance = enter;
        normal = enterX >= enterY ? new Vector2(dir.X > 0f ? -1f : 1f, 0f) : new Vector2(0f, dir.Y > 0f ? -1f : 1f);
        return true;
    }

    /// <summary>Ray against a circle; same rules as <see cref="RayBox"/>.</summary>
    public static bool RayCircleShape(Vector2 o, Vector2 dir, float maxDistance, Vector2 c, float radius, out float distance, out Vector2 normal)
    {
        var m = o - c;
        var cc = m.LengthSquared() - (radius * radius);
        distance = 0f;
        if (cc < 0f)
        {
            normal = -dir;
            return true;
        }

        normal = default;
        var b = Vector2.Dot(m, dir);
        if (b >= 0f)
        {
            return false;
        }

        var disc = (b * b) - cc;
        if (disc < 0f)
        {
            return false;
        }

        distance = cc / (-b + MathF.Sqrt(disc));
        if (distance > maxDistance)
        {
            return false;
        }

        normal = Vector2.Normalize(m + (dir * distance));
        return true;
    }

    /// <summary>Squared distance from q (relative to the box centre) to the box; 0 inside.</summary>
    public static float DistanceSquaredToBox(Vector2 q, Vector2 h)
    {
        var dx = MathF.Max(MathF.Abs(q.X) - h.X, 0f);
        var dy = MathF.Max(MathF.Abs(q.Y) - h.Y, 0f);
        return (dx * dx) + (dy * dy);
    }

    private static bool StartHit(Vector2 d, Vector2 normal, float depth, bool onFace, float slop, out SweepHit hit)
    {
        // Touching while moving away (the usual state right after a bounce) is not a contact.
        if (Vector2.Dot(d, normal) >= 0f && depth <= slop)
        {
            hit = default;
            return false;
        }

        hit = new SweepHit { Time = 0f, Normal = normal, Depth = MathF.Max(depth, 0f), OnFace = onFace };
        return true;
    }

    /// <summary>Touching or overlapping at the start: the shortest way out and how far it is.</summary>
    private static bool StartContactBox(Vector2 q, Vector2 h, float r, out Vector2 normal, out float depth, out bool onFace)
    {
        var ox = q.X - Math.Clamp(q.X, -h.X, h.X);
        var oy = q.Y - Math.Clamp(q.Y, -h.Y, h.Y);
        var dist2 = (ox * ox) + (oy * oy);
        if (dist2 > r * r)
        {
            normal = default;
            depth = 0f;
            onFace = false;
            return false;
        }

        if (dist2 > 0f)
        {
            var dist = MathF.Sqrt(dist2);
            normal = new Vector2(ox / dist, oy / dist);
            depth = r - dist;
            onFace = ox == 0f || oy == 0f;
            return true;
        }

        // Centre inside the box: leave through the nearest face.
        var toX = h.X - MathF.Abs(q.X);
        var toY = h.Y - MathF.Abs(q.Y);
        if (toX < toY)
        {
            normal = new Vector2(q.X >= 0f ? 1f : -1f, 0f);
            depth = toX + r;
        }
        else
        {
            normal = new Vector2(0f, q.Y >= 0f ? 1f : -1f);
            depth = toY + r;
        }

        onFace = true;
        return true;
    }

    /// <summary>
    /// Point q (relative to the box centre) moved by d against the box grown by r with rounded corners.
    /// The point must start outside that shape.
    /// </summary>
    private static bool RayRoundedBox(Vector2 q, Vector2 d, float r, Vector2 h, out float t, out Vector2 normal, out bool onFace)
    {
        t = 0f;
        normal = default;
        onFace = false;
        var ex = h.X + r;
        var ey = h.Y + r;
        if (!Slab(q.X, d.X, ex, out var enterX, out var exitX) || !Slab(q.Y, d.Y, ey, out var enterY, out var exitY))
        {
            return false;
        }

        var enter = MathF.Max(enterX, enterY);
        var exit = MathF.Min(exitX, exitY);
        if (enter > exit || exit < 0f || enter > 1f)
        {
            return false;
        }

        Vector2 corner;
        if (enter >= 0f)
        {
            if (enterX >= enterY)
            {
                var y = q.Y + (d.Y * enter);
                if (MathF.Abs(y) <= h.Y)
                {
                    t = enter;
                    normal = new Vector2(d.X > 0f ? -1f : 1f, 0f);
                    onFace = true;
                    return true;
                }

                corner = new Vector2(d.X > 0f ? -h.X : h.X, y > 0f ? h.Y : -h.Y);
            }
            else
            {
                var x = q.X + (d.X * enter);
                if (MathF.Abs(x) <= h.X)
                {
                    t = enter;
                    normal = new Vector2(0f, d.Y > 0f ? -1f : 1f);
                    onFace = true;
                    return true;
                }

                corner = new Vector2(x > 0f ? h.X : -h.X, d.Y > 0f ? -h.Y : h.Y);
            }
        }
        else if (MathF.Abs(q.X) <= h.X)
        {
            // Rounding put the point a hair inside the grown box over a face: a contact now if moving in.
            return FaceContactNow(q.Y, d.Y, false, ref t, ref normal, ref onFace);
        }
        else if (MathF.Abs(q.Y) <= h.Y)
        {
            return FaceContactNow(q.X, d.X, true, ref t, ref normal, ref onFace);
        }
        else
        {
            // Inside a corner square of the grown box, outside its rounded corner.
            corner = new Vector2(q.X > 0f ? h.X : -h.X, q.Y > 0f ? h.Y : -h.Y);
        }

        var m = q - corner;
        if (!RayCircle(m, d, r, out t))
        {
            return false;
        }

        normal = Vector2.Normalize(m + (d * t));
        return true;
    }

    private static bool FaceContactNow(float along, float velocity, bool xAxis, ref float t, ref Vector2 normal, ref bool onFace)
    {
        if (along * velocity >= 0f)
        {
            return false;
        }

        var side = along > 0f ? 1f : -1f;
        t = 0f;
        normal = xAxis ? new Vector2(side, 0f) : new Vector2(0f, side);
        onFace = true;
        return true;
    }

    /// <summary>Point m (relative to the circle centre) moved by d: first t in [0, 1] on the circle while approaching.</summary>
    private static bool RayCircle(Vector2 m, Vector2 d, float radius, out float t)
    {
        t = 0f;
        var b = Vector2.Dot(m, d);
        if (b >= 0f)
        {
            return false;
        }

        var c = m.LengthSquared() - (radius * radius);
        if (c <= 0f)
        {
            return true;
        }

        var disc = (b * b) - (d.LengthSquared() * c);
        if (disc < 0f)
        {
            return false;
        }

        // This form keeps precision when the circle is reached early (no cancellation of -b and the root).
        t = c / (-b + MathF.Sqrt(disc));
        return t <= 1f;
    }

    /// <summary>Entry and exit times of a 1D move (position x, velocity v) through [-half, half].</summary>
    private static bool Slab(float x, float v, float half, out float enter, out float exit)
    {
        if (v != 0f)
        {
            var inverse = 1f / v;
            var a = (-half - x) * inverse;
            var b = (half - x) * inverse;
            enter = MathF.Min(a, b);
            exit = MathF.Max(a, b);
            return true;
        }

        enter = float.NegativeInfinity;
        exit = float.PositiveInfinity;
        return x >= -half && x <= half;
    }

    private static Vector2 FallbackNormal(Vector2 d) => d != Vector2.Zero ? -Vector2.Normalize(d) : Vector2.UnitY;
}
