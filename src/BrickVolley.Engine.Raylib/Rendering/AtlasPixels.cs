namespace BrickVolley.Engine.Raylib.Rendering;

/// <summary>
/// The atlas page on the CPU, RGBA8, before it goes to the GPU. Empty texels are white with zero alpha, so
/// filtering at the edge of a white shape never darkens it. Every entry gets a margin filled by repeating its
/// edge texels outwards: sampling at or past an entry's border then gives what a texture of its own, clamped
/// at its edges, gives, and smaller mipmap levels do not pull in the neighbours.
/// </summary>
internal sealed class AtlasPixels
{
    // Sub-samples per axis for the texels a disc's edge crosses; small discs, where each texel is a large share
    // of the area, get more.
    private const int EdgeSamples = 8;
    private const int SmallDiscEdgeSamples = 32;
    private const int SmallDisc = 8;

    public AtlasPixels(int width, int height)
    {
        Width = width;
        Height = height;
        Rgba = new byte[width * height * 4];
        for (var i = 0; i < Rgba.Length; i += 4)
        {
            Rgba[i] = Rgba[i + 1] = Rgba[i + 2] = 255;
        }
    }

    public int Width { get; }

    public int Height { get; }

    public byte[] Rgba { get; }

    public (byte R, byte G, byte B, byte A) this[int x, int y]
    {
        get
        {
            var i = ((y * Width) + x) * 4;
            return (Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
        }
    }

    /// <summary>Copies an RGBA picture with its top-left at (<paramref name="x"/>, <paramref name="y"/>) and extends its edges by <paramref name="margin"/>.</summary>
    public void Blit(ReadOnlySpan<byte> rgba, int width, int height, int x, int y, int margin)
    {
        for (var row = 0; row < height; row++)
        {
            rgba.Slice(row * width * 4, width * 4).CopyTo(Rgba.AsSpan((((y + row) * Width) + x) * 4));
        }

        Extrude(x, y, width, height, margin);
    }

    /// <summary>A solid white block.</summary>
    public void White(int x, int y, int width, int height, int margin)
    {
        for (var row = y; row < y + height; row++)
        {
            Rgba.AsSpan(((row * Width) + x) * 4, width * 4).Fill(255);
        }

        Extrude(x, y, width, height, margin);
    }

    /// <summary>
    /// A white disc of <paramref name="diameter"/> texels in a square of diameter + 2 with its top-left at
    /// (<paramref name="x"/>, <paramref name="y"/>); alpha is the share of each texel the disc covers.
    /// </summary>
    public void Disc(int x, int y, int diameter, int margin)
    {
        var size = DiscCell(diameter);
        var centre = size * 0.5f;
        var radius = diameter * 0.5f;
        var samples = diameter < SmallDisc ? SmallDiscEdgeSamples : EdgeSamples;
        for (var row = 0; row < size; row++)
        {
            for (var column = 0; column < size; column++)
            {
                var coverage = Coverage(column, row, centre, radius, samples);
                Rgba[((((y + row) * Width) + x + column) * 4) + 3] = (byte)MathF.Round(coverage * 255f);
            }
        }

        Extrude(x, y, size, size, margin);
    }

    /// <summary>Side of the square a disc of <paramref name="diameter"/> texels is drawn in: one clear texel all round.</summary>
    public static int DiscCell(int diameter) => diameter + 2;

    private static float Coverage(int column, int row, float centre, float radius, int samples)
    {
        // Texels wholly inside or outside (their nearest and farthest points) need no sampling.
        var dx = MathF.Abs(column + 0.5f - centre);
        var dy = MathF.Abs(row + 0.5f - centre);
        var near = MathF.Sqrt(Square(MathF.Max(dx - 0.5f, 0f)) + Square(MathF.Max(dy - 0.5f, 0f)));
        var far = MathF.Sqrt(Square(dx + 0.5f) + Square(dy + 0.5f));
        if (near >= radius)
        {
            return 0f;
        }

        if (far <= radius)
        {
            return 1f;
        }

        var inside = 0;
        var r2 = radius * radius;
        for (var sy = 0; sy < samples; sy++)
        {
            var py = row + ((sy + 0.5f) / samples) - centre;
            for (var sx = 0; sx < samples; sx++)
            {
                var px = column + ((sx + 0.5f) / samples) - centre;
                if ((px * px) + (py * py) <= r2)
                {
                    inside++;
                }
            }
        }

        return inside / (float)(samples * samples);
    }

    private static float Square(float v) => v * v;

    private void Extrude(int x, int y, int width, int height, int margin)
    {
        if (margin <= 0)
        {
            return;
        }

        // Left and right columns outwards, then whole rows (corners included) up and down.
        for (var row = y; row < y + height; row++)
        {
            var rowStart = row * Width;
            var left = Rgba.AsSpan((rowStart + x) * 4, 4);
            var right = Rgba.AsSpan((rowStart + x + width - 1) * 4, 4);
            for (var m = 1; m <= margin; m++)
            {
                if (x - m >= 0)
                {
                    left.CopyTo(Rgba.AsSpan((rowStart + x - m) * 4));
                }

                if (x + width - 1 + m < Width)
                {
                    right.CopyTo(Rgba.AsSpan((rowStart + x + width - 1 + m) * 4));
                }
            }
        }

        var spanLeft = Math.Max(0, x - margin);
        var spanWidth = Math.Min(Width, x + width + margin) - spanLeft;
        var top = Rgba.AsSpan(((y * Width) + spanLeft) * 4, spanWidth * 4);
        var bottom = Rgba.AsSpan((((y + height - 1) * Width) + spanLeft) * 4, spanWidth * 4);
        for (var m = 1; m <= margin; m++)
        {
            if (y - m >= 0)
            {
                top.CopyTo(Rgba.AsSpan((((y - m) * Width) + spanLeft) * 4));
            }

            if (y + height - 1 + m < Height)
            {
                bottom.CopyTo(Rgba.AsSpan((((y + height - 1 + m) * Width) + spanLeft) * 4));
            }
        }
    }
}
