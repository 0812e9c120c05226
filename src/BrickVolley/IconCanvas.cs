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

    /// <summary>Every pixel whose centre lies within <paramref name="radius"/> of the centre pixel's centre.</summary>
    public void FillCircle(int centerX, int centerY, int radius, IconColor color)
    {
        for (var y = centerY - radius; y <= centerY + radius; y++)
        {
            for (var x = centerX - radius; x <= centerX + radius; x++)
            {
                var dx = x - centerX;
                var dy = y - centerY;
                if ((dx * dx) + (dy * dy) <= radius * radius && x >= 0 && y >= 0 && x < size && y < size)
                {
                    Set(x, y, color);
                }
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
