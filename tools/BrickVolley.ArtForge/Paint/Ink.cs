using System.Numerics;
using BrickVolley.Engine.Rendering;

namespace BrickVolley.ArtForge.Paint;

/// <summary>Colour helpers for painting: engine colours as vectors, lighter and darker shades.</summary>
internal static class Ink
{
    public static readonly Vector4 White = new(1f, 1f, 1f, 1f);

    public static Vector4 Of(Color c) => new(c.R, c.G, c.B, c.A);

    public static Vector4 Hex(uint rgba) => Of(Color.FromRgba32(rgba));

    /// <summary>Towards white by <paramref name="amount"/> (0..1).</summary>
    public static Vector4 Lighter(Vector4 c, float amount) => new(c.X + ((1f - c.X) * amount), c.Y + ((1f - c.Y) * amount), c.Z + ((1f - c.Z) * amount), c.W);

    /// <summary>Towards black by <paramref name="amount"/> (0..1), with a little blue kept so shadows stay cool.</summary>
    public static Vector4 Darker(Vector4 c, float amount) => new(c.X * (1f - amount), c.Y * (1f - amount), c.Z * (1f - (amount * 0.8f)), c.W);

    public static Vector4 WithAlpha(Vector4 c, float alpha) => c with { W = alpha };
}
