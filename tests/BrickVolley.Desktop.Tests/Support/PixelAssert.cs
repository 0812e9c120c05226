using BrickVolley.Engine.Raylib.Hosting;

namespace BrickVolley.Desktop.Tests.Support;

internal static class PixelAssert
{
    /// <summary>Asserts the pixel's RGB is within <paramref name="tolerance"/> of the expected bytes on every channel.</summary>
    public static void Near(FrameCapture frame, int x, int y, (int R, int G, int B) expected, int tolerance = 12, string? what = null)
    {
        var (r, g, b, _) = frame.GetPixel(x, y);
        var ok = Math.Abs(r - expected.R) <= tolerance
            && Math.Abs(g - expected.G) <= tolerance
            && Math.Abs(b - expected.B) <= tolerance;
        Assert.True(ok, $"{what ?? "pixel"} at ({x},{y}) is ({r},{g},{b}), expected ({expected.R},{expected.G},{expected.B}) ±{tolerance}");
    }

    /// <summary>Bounding box of the pixels in the region that differ from <paramref name="background"/> by more than 40 on some channel.</summary>
    public static (int Left, int Top, int Right, int Bottom)? InkBounds(FrameCapture frame, (int R, int G, int B) background, int left, int top, int right, int bottom)
    {
        int minX = int.MaxValue, minY = int.MaxValue, maxX = -1, maxY = -1;
        for (var y = top; y < bottom; y++)
        {
            for (var x = left; x < right; x++)
            {
                var (r, g, b, _) = frame.GetPixel(x, y);
                if (Math.Abs(r - background.R) > 40 || Math.Abs(g - background.G) > 40 || Math.Abs(b - background.B) > 40)
                {
                    minX = Math.Min(minX, x);
                    minY = Math.Min(minY, y);
                    maxX = Math.Max(maxX, x);
                    maxY = Math.Max(maxY, y);
                }
            }
        }

        return maxX < 0 ? null : (minX, minY, maxX, maxY);
    }

    /// <summary>The worst and the mean per-pixel difference (largest RGB channel gap) of two frames over a top-left region.</summary>
    public static (int Worst, double Mean) Difference(FrameCapture first, FrameCapture second, int width, int height)
    {
        long total = 0;
        var worst = 0;
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var a = first.GetPixel(x, y);
                var b = second.GetPixel(x, y);
                var d = Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));
                total += d;
                worst = Math.Max(worst, d);
            }
        }

        return (worst, total / ((double)width * height));
    }
}
