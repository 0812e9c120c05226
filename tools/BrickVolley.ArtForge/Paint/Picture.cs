using System.Numerics;
using Raylib_cs;

namespace BrickVolley.ArtForge.Paint;

/// <summary>
/// An RGBA picture being painted, kept premultiplied in floats so layers blend without fringes, written out
/// as a straight-alpha PNG through raylib's CPU image functions (no window needed).
/// </summary>
internal sealed class Picture
{
    private readonly Vector4[] pixels;

    public Picture(int width, int height)
    {
        Width = width;
        Height = height;
        pixels = new Vector4[width * height];
    }

    public int Width { get; }

    public int Height { get; }

    public Mask NewMask(Func<float, float, float> distance) => Mask.FromDistance(Width, Height, distance);

    /// <summary>Paints a flat colour through the mask, over what is there.</summary>
    public void Fill(Mask mask, Vector4 color, float opacity = 1f) => Fill(mask, (_, _) => color, opacity);

    /// <summary>Paints a colour chosen per pixel (straight alpha) through the mask.</summary>
    public void Fill(Mask mask, Func<float, float, Vector4> color, float opacity = 1f)
    {
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var coverage = mask.Values[(y * Width) + x] * opacity;
                if (coverage <= 0f)
                {
                    continue;
                }

                var c = color(x + 0.5f, y + 0.5f);
                var a = c.W * coverage;
                var source = new Vector4(c.X * a, c.Y * a, c.Z * a, a);
                ref var target = ref pixels[(y * Width) + x];
                target = source + (target * (1f - a));
            }
        }
    }

    /// <summary>A vertical blend from <paramref name="top"/> at <paramref name="y0"/> to <paramref name="bottom"/> at <paramref name="y1"/>.</summary>
    public static Func<float, float, Vector4> Vertical(Vector4 top, Vector4 bottom, float y0, float y1) =>
        (_, y) => Vector4.Lerp(top, bottom, Math.Clamp((y - y0) / (y1 - y0), 0f, 1f));

    /// <summary>Writes the picture as a PNG; false when raylib could not write it.</summary>
    public unsafe bool Save(string path)
    {
        var image = Raylib.GenImageColor(Width, Height, new Color(0, 0, 0, 0));
        try
        {
            var bytes = (byte*)image.Data;
            for (var i = 0; i < pixels.Length; i++)
            {
                var p = pixels[i];
                var a = Math.Clamp(p.W, 0f, 1f);
                var un = a > 0f ? p / a : Vector4.Zero;
                bytes[(i * 4) + 0] = ToByte(un.X);
                bytes[(i * 4) + 1] = ToByte(un.Y);
                bytes[(i * 4) + 2] = ToByte(un.Z);
                bytes[(i * 4) + 3] = ToByte(a);
            }

            return Raylib.ExportImage(image, path);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
