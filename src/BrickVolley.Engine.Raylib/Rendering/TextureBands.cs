using System.Numerics;
using System.Runtime.CompilerServices;

namespace BrickVolley.Engine.Raylib.Rendering;

/// <summary>
/// What is left of an unrotated texture's rectangle around a covered part: the full-width bands above and below
/// it and the bands left and right of it between those. Neighbouring bands share their edges exactly, so the
/// texture shows no seam where they meet.
/// </summary>
internal static class TextureBands
{
    /// <summary>
    /// The bands of the rectangle of <paramref name="size"/> centred on <paramref name="center"/>; false (and no
    /// bands) when the covered part misses it. A band may be empty where the covered part reaches an edge.
    /// </summary>
    public static bool Around(Vector2 center, Vector2 size, Vector2 coveredTopLeft, Vector2 coveredBottomRight, out Bands bands)
    {
        bands = default;
        var left = center.X - (size.X * 0.5f);
        var top = center.Y - (size.Y * 0.5f);
        var right = left + size.X;
        var bottom = top + size.Y;
        var coveredLeft = MathF.Max(coveredTopLeft.X, left);
        var coveredTop = MathF.Max(coveredTopLeft.Y, top);
        var coveredRight = MathF.Min(coveredBottomRight.X, right);
        var coveredBottom = MathF.Min(coveredBottomRight.Y, bottom);
        if (!(coveredRight > coveredLeft && coveredBottom > coveredTop))
        {
            return false;
        }

        bands[0] = new RlRectangle(left, top, right - left, coveredTop - top);
        bands[1] = new RlRectangle(left, coveredBottom, right - left, bottom - coveredBottom);
        bands[2] = new RlRectangle(left, coveredTop, coveredLeft - left, coveredBottom - coveredTop);
        bands[3] = new RlRectangle(coveredRight, coveredTop, right - coveredRight, coveredBottom - coveredTop);
        return true;
    }

    /// <summary>Above, below, left, right.</summary>
    [InlineArray(4)]
    public struct Bands
    {
        private RlRectangle first;
    }
}
