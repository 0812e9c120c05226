using BrickVolley.Engine.Rendering;

namespace BrickVolley.Engine.Raylib.Rendering;

/// <summary>
/// Clears the frame. When the list opens with an opaque, square, unrotated rect over most of the target (a
/// screen's backdrop or the play field), the target is cleared to that rect's colour instead and only the bands
/// around it get the background colour: every pixel ends as before, but the rect's area is not filled twice,
/// which on Mesa's software renderer is a fifth of the play frame's pixels. The bands share the rect's edges to
/// the bit, so the rasteriser gives every sample on an edge to the same side as the rect did.
/// </summary>
internal static class BackdropClear
{
    // Rects after the backdrop looked at for what they cover; a field has four walls.
    private const int MaxCovers = 8;

    /// <summary>Clears the target for <paramref name="frame"/>; returns how many of its commands that drew (0 or 1).</summary>
    public static int Clear(DrawList frame, int targetWidth, int targetHeight)
    {
        var background = frame.Background.ToRaylib();
        var commands = frame.Commands;
        if (commands.Length == 0 || !TryEdges(in commands[0], out var edges) || !CoversMost(edges, targetWidth, targetHeight))
        {
            Rl.ClearBackground(background);
            return 0;
        }

        Rl.ClearBackground(commands[0].Color.ToRaylib());

        // One pixel past the target on the outer sides, so nothing there depends on rounding.
        var (left, top, right, bottom) = edges;
        float outerRight = targetWidth + 1, outerBottom = targetHeight + 1;
        var covers = OpaqueRun(commands[1..]);
        Band((-1f, -1f, outerRight, top), covers, background);
        Band((-1f, bottom, outerRight, outerBottom), covers, background);
        Band((-1f, top, left, bottom), covers, background);
        Band((right, top, outerRight, bottom), covers, background);
        return 1;
    }

    /// <summary>The opaque square rects drawn straight after the backdrop (walls, say): what they cover needs no band beneath.</summary>
    private static ReadOnlySpan<DrawCommand> OpaqueRun(ReadOnlySpan<DrawCommand> rest)
    {
        var count = 0;
        while (count < Math.Min(rest.Length, MaxCovers) && TryEdges(in rest[count], out _))
        {
            count++;
        }

        return rest[..count];
    }

    /// <summary>The rect's edges as raylib places them for an unrotated rect drawn about its centre.</summary>
    private static bool TryEdges(in DrawCommand c, out (float Left, float Top, float Right, float Bottom) edges)
    {
        edges = default;
        if (c.Kind != DrawKind.Rect || c.Rotation != 0f || c.Roundness > 0f || c.Size.X <= 0f || c.Size.Y <= 0f
            || c.Color.ToRaylib().A != 255)
        {
            return false;
        }

        // The same float steps as RaylibRenderer's DrawRectanglePro call: the corner is centre minus half, the
        // far edges that corner plus the size.
        var half = c.Size * 0.5f;
        var left = c.Position.X - half.X;
        var top = c.Position.Y - half.Y;
        edges = (left, top, left + c.Size.X, top + c.Size.Y);
        return true;
    }

    private static bool CoversMost((float Left, float Top, float Right, float Bottom) e, int width, int height)
    {
        var visible = Math.Max(0f, Math.Min(e.Right, width) - Math.Max(e.Left, 0f)) * Math.Max(0f, Math.Min(e.Bottom, height) - Math.Max(e.Top, 0f));
        return visible * 2f >= (float)width * height;
    }

    /// <summary>
    /// Paints a band less what the rects drawn over it next cover: one that holds it goes without, one across its
    /// whole width or height at one end moves that edge onto its own, so every sample there is still painted once.
    /// </summary>
    private static void Band((float Left, float Top, float Right, float Bottom) band, ReadOnlySpan<DrawCommand> covers, RlColor color)
    {
        var (left, top, right, bottom) = band;
        foreach (ref readonly var cover in covers)
        {
            TryEdges(in cover, out var c);
            if (c.Left <= left && c.Right >= right)
            {
                if (c.Top <= top && c.Bottom > top)
                {
                    top = c.Bottom;
                }
                else if (c.Bottom >= bottom && c.Top < bottom)
                {
                    bottom = c.Top;
                }
            }
            else if (c.Top <= top && c.Bottom >= bottom)
            {
                if (c.Left <= left && c.Right > left)
                {
                    left = c.Right;
                }
                else if (c.Right >= right && c.Left < right)
                {
                    right = c.Left;
                }
            }
        }

        if (right > left && bottom > top)
        {
            ShapeBatch.Rect(left, top, right, bottom, color);
        }
    }
}
