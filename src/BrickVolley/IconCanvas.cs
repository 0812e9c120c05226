using BrickVolley.Engine.Raylib.Hosting;

namespace BrickVolley;

/// <summary>An opaque colour of the window icon.</summary>
internal readonly record struct IconColor(byte R, byte G, byte B);

/// <summary>A small square of opaque RGBA pixels to draw the window icon on: filled rectangles and discs, clipped to the square.</summary>
internal sealed class IconCanvas
{
    private readonly int size;
    private readonly byte[] pixels;

    public IconCanvas(int size, IconColor background)
    {
        this.size = size;
        pixels = new byte[size * size * 4];
        FillRect(0, 0, size, size, background);
    }

    public void FillRect(int left, int top, int width, int height, IconColor color)
    {
        for (var y = Math.Max(top, 0); y < Math.Min(top + height, size); y++)
        {
            for (var x = Math.Max(left, 0); x < Math.Min(left + width, size); x++)
            {
                Set(x, y, color);
            }
        }
    }

    /// <summary>
    /// A disc of spans from the midpoint circle walk: rows from centre - radius to centre + radius, each from
    /// centre - half to centre + half - 1 (so the disc is one pixel narrower than it is tall), the same pixels
    /// the icon has always had.
    /// </summary>
    public void FillCircle(int centerX, int centerY, int radius, IconColor color)
    {
        var x = 0;
        var y = radius;
        var decision = 3 - (2 * radius);
        while (y >= x)
        {
            FillRect(centerX - x, centerY + y, 2 * x, 1, color);
            FillRect(centerX - x, centerY - y, 2 * x, 1, color);
            FillRect(centerX - y, centerY + x, 2 * y, 1, color);
            FillRect(centerX - y, centerY - x, 2 * y, 1, color);
            x++;
            if (decision > 0)
            {
                y--;
                decision += (4 * (x - y)) + 10;
            }
            else
            {
                decision += (4 * x) + 6;
            }
        }
    }

    public WindowIconImage ToImage() => new(size, size, (byte[])pixels.Clone());

    private void Set(int x, int y, IconColor color)
    {
        var at = ((y * size) + x) * 4;
        pixels[at] = color.R;
        pixels[at + 1] = color.G;
        pixels[at + 2] = color.B;
        pixels[at + 3] = 255;
    }
}
