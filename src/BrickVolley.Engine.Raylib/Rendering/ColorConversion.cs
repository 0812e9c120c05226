/*
 * Converts engine colours to raylib's through their four bytes, keeping r, g, b, a order.
 */
using BrickVolley.Engine.Rendering;

namespace BrickVolley.Engine.Raylib.Rendering;

internal static class ColorConversion
{
    public static RlColor ToRaylib(this Color color)
    {
        var (r, g, b, a) = color.ToBytes();
        return new RlColor(r, g, b, a);
    }
}
