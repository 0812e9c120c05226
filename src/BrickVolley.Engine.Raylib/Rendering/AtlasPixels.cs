using System.Runtime.InteropServices;

namespace BrickVolley.Engine.Raylib.Rendering;

/// <summary>
/// The atlas page on the CPU, RGBA8, before it goes to the GPU. Empty texels are white with zero alpha, so
/// filtering at the edge of a white shape never darkens it. Every entry gets a margin filled by repeating its
/// edge texels outwards: sampling at or past an entry's border then gives what a texture of its own, clamped
/// at its edges, gives, and smaller mipmap levels do not pull in the neighbours.
/// <para>
/// Kept in native memory with room for its mipmap levels (<see cref="MipLevels"/>), so the page is uploaded
/// from where it was painted and its memory goes back to the system the moment it is disposed, instead of
/// lingering in the managed heap beside the GPU's copy.
/// </para>
/// </summary>
internal sealed unsafe class AtlasPixels : IDisposable
{
    // Sub-samples per axis for the texels a disc's edge crosses; small discs, where each texel is a large share
    // of the area, get more.
    private const int EdgeSamples = 8;
    private const int SmallDiscEdgeSamples = 32;
    private const int SmallDisc = 8;

    private byte* data;

    public AtlasPixels(int width, int height)
    {
        Width = width;
        Height = height;
        data = (byte*)NativeMemory.Alloc((nuint)MipLevels.Bytes(width, height));
        // White, alpha 0: the bytes FF FF FF 00 as one little-endian word.
        MemoryMarshal.Cast<byte, uint>(Rgba).Fill(BitConverter.IsLittleEndian ? 0x00FF_FFFFu : 0xFFFF_FF00u);
    }

    ~AtlasPixels() => Free();

    public int Width { get; }

    public int Height { get; }

    /// <summary>Level 0, row by row.</summary>
    public Span<byte> Rgba
    {
        get
        {
            ObjectDisposedException.ThrowIf(data is null, this);
            return new Span<byte>(data, Width * Height * 4);
        }
    }

    public (byte R, byte G, byte B, byte A) this[int x, int y]
    {
        get
        {
            var texel = Rgba.Slice(((y * Width) + x) * 4, 4);
            return (texel[0], texel[1], texel[2], texel[3]);
        }
    }

    /// <summary>Copies an RGBA picture with its top-left at (<paramref name="x"/>, <paramref name="y"/>) and extends its edges by <paramref name="margin"/>.</summary>
    public void Blit(ReadOnlySpan<byte> rgba, int width, int height, int x, int y, int margin)
    {
        for (var row = 0; row < height; row++)
        {
            rgba.Slice(row * width * 4, width * 4).CopyTo(Rgba[((((y + row) * Width) + x) * 4)..]);
        }

        Extrude(x, y, width, height, margin);
    }

    /// <summary>A solid white block.</summary>
    public void White(int x, int y, int width, int height, int margin)
    {
        for (var row = y; row < y + height; row++)
        {
            Rgba.Slice(((row * Width) + x) * 4, width * 4).Fill(255);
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
        var rgba = Rgba;
        for (var row = 0; row < size; row++)
        {
            for (var column = 0; column < size; column++)
            {
                var coverage = Coverage(column, row, centre, radius, samples);
                rgba[((((y + row) * Width) + x + column) * 4) + 3] = (byte)MathF.Round(coverage * 255f);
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
        var rgba = Rgba;
        for (var row = y; row < y + height; row++)
        {
            var rowStart = row * Width;
            var left = rgba.Slice((rowStart + x) * 4, 4);
            var right = rgba.Slice((rowStart + x + width - 1) * 4, 4);
            for (var m = 1; m <= margin; m++)
            {
                if (x - m >= 0)
                {
                    left.CopyTo(rgba.Slice((rowStart + x - m) * 4));
                }

                if (x + width - 1 + m < Width)
                {
                    right.CopyTo(rgba.Slice((rowStart + x + width - 1 + m) * 4));
                }
            }
        }

        var spanLeft = Math.Max(0, x - margin);
        var spanWidth = Math.Min(Width, x + width + margin) - spanLeft;
        var top = rgba.Slice(((y * Width) + spanLeft) * 4, spanWidth * 4);
        var bottom = rgba.Slice((((y + height - 1) * Width) + spanLeft) * 4, spanWidth * 4);
        for (var m = 1; m <= margin; m++)
        {
            if (y - m >= 0)
            {
                top.CopyTo(rgba.Slice((((y - m) * Width) + spanLeft) * 4));
            }

            if (y + height - 1 + m < Height)
            {
                bottom.CopyTo(rgba.Slice((((y + height - 1 + m) * Width) + spanLeft) * 4));
            }
        }
    }

    /// <summary>Makes the mipmap levels after the first, in place.</summary>
    public void BuildMipmaps()
    {
        ObjectDisposedException.ThrowIf(data is null, this);
        MipLevels.Build(data, Width, Height);
    }

    /// <summary>Uploads the page with its levels (<see cref="BuildMipmaps"/> first); Id 0 when it could not be made.</summary>
    public Raylib_cs.Texture2D Upload()
    {
        ObjectDisposedException.ThrowIf(data is null, this);
        return MipLevels.Upload(data, Width, Height);
    }

    public void Dispose()
    {
        Free();
        GC.SuppressFinalize(this);
    }

    private void Free()
    {
        NativeMemory.Free(data);
        data = null;
    }
}
