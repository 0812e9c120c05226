namespace BrickVolley.ArtForge.Paint;

/// <summary>Coverage 0..1 per pixel: where a layer of paint goes and how strongly.</summary>
internal sealed class Mask
{
    public Mask(int width, int height)
    {
        Width = width;
        Height = height;
        Values = new float[width * height];
    }

    public int Width { get; }

    public int Height { get; }

    public float[] Values { get; }

    public float this[int x, int y]
    {
        get => x < 0 || y < 0 || x >= Width || y >= Height ? 0f : Values[(y * Width) + x];
        set => Values[(y * Width) + x] = value;
    }

    /// <summary>
    /// Coverage of the shape whose signed distance (pixels, negative inside) the function gives at a pixel
    /// centre: a one-pixel linear ramp across the edge, which is what a box filter over the pixel gives.
    /// </summary>
    public static Mask FromDistance(int width, int height, Func<float, float, float> distance)
    {
        var mask = new Mask(width, height);
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                mask.Values[(y * width) + x] = Math.Clamp(0.5f - distance(x + 0.5f, y + 0.5f), 0f, 1f);
            }
        }

        return mask;
    }

    public Mask Clone()
    {
        var copy = new Mask(Width, Height);
        Values.CopyTo(copy.Values, 0);
        return copy;
    }

    /// <summary>Grows the shape by <paramref name="radius"/> pixels (a round brush), for outlines.</summary>
    public Mask Dilate(float radius)
    {
        var result = new Mask(Width, Height);
        var reach = (int)MathF.Ceiling(radius) + 1;
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var best = 0f;
                for (var dy = -reach; dy <= reach && best < 1f; dy++)
                {
                    for (var dx = -reach; dx <= reach; dx++)
                    {
                        // Soft brush edge: the brush itself is antialiased over one pixel.
                        var weight = Math.Clamp(radius + 0.5f - MathF.Sqrt((dx * dx) + (dy * dy)), 0f, 1f);
                        if (weight <= 0f)
                        {
                            continue;
                        }

                        var v = this[x + dx, y + dy] * weight;
                        if (v > best)
                        {
                            best = v;
                        }
                    }
                }

                result.Values[(y * Width) + x] = best;
            }
        }

        return result;
    }

    /// <summary>A soft copy: three box blurs of the given radius approximate a Gaussian.</summary>
    public Mask Blur(int radius)
    {
        var current = Clone();
        for (var pass = 0; pass < 3; pass++)
        {
            current = current.BoxBlur(radius, horizontal: true).BoxBlur(radius, horizontal: false);
        }

        return current;
    }

    /// <summary>The mask moved by whole pixels (what moves off the edge is lost).</summary>
    public Mask Shift(int dx, int dy)
    {
        var result = new Mask(Width, Height);
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                result.Values[(y * Width) + x] = this[x - dx, y - dy];
            }
        }

        return result;
    }

    /// <summary>This coverage where <paramref name="other"/> is absent.</summary>
    public Mask Minus(Mask other)
    {
        var result = new Mask(Width, Height);
        for (var i = 0; i < Values.Length; i++)
        {
            result.Values[i] = Values[i] * (1f - other.Values[i]);
        }

        return result;
    }

    /// <summary>Coverage where both are present.</summary>
    public Mask Times(Mask other)
    {
        var result = new Mask(Width, Height);
        for (var i = 0; i < Values.Length; i++)
        {
            result.Values[i] = Values[i] * other.Values[i];
        }

        return result;
    }

    /// <summary>Coverage where either is present.</summary>
    public Mask Union(Mask other)
    {
        var result = new Mask(Width, Height);
        for (var i = 0; i < Values.Length; i++)
        {
            result.Values[i] = Math.Max(Values[i], other.Values[i]);
        }

        return result;
    }

    public Mask Scale(float factor)
    {
        var result = Clone();
        for (var i = 0; i < result.Values.Length; i++)
        {
            result.Values[i] *= factor;
        }

        return result;
    }

    /// <summary>Bounding box of the pixels with any coverage, or null when empty.</summary>
    public (int Left, int Top, int Right, int Bottom)? Bounds()
    {
        int left = Width, top = Height, right = -1, bottom = -1;
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                if (Values[(y * Width) + x] > 0.01f)
                {
                    left = Math.Min(left, x);
                    right = Math.Max(right, x);
                    top = Math.Min(top, y);
                    bottom = Math.Max(bottom, y);
                }
            }
        }

        return right < 0 ? null : (left, top, right, bottom);
    }

    private Mask BoxBlur(int radius, bool horizontal)
    {
        var result = new Mask(Width, Height);
        var window = (2 * radius) + 1;
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var sum = 0f;
                for (var k = -radius; k <= radius; k++)
                {
                    sum += horizontal ? this[x + k, y] : this[x, y + k];
                }

                result.Values[(y * Width) + x] = sum / window;
            }
        }

        return result;
    }
}
