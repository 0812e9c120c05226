using System.Runtime.InteropServices;

namespace BrickVolley.Engine.Raylib.Rendering;

/// <summary>
/// The atlas page on the CPU, RGBA8, before it goes to the GPU. Empty texels are white with zero alpha, so
/// filtering at the edge of a white shape never darkens it. Every entry gets a margin filled by repeating its
/// edge texels outwards: sampling at or past an entry's border then gives what a texture of its own, clamped
/// at its edges, gives, and filtering never pulls in the neighbours.
/// <para>
/// Kept in native memory in bands of <see cref="BandRows"/> rows, so <see cref="Upload"/> can hand the page to the
/// GPU a band at a time and free each as it goes: the page's memory moves to the GPU's copy instead of being
/// there twice. The page has no mipmap levels (see <see cref="PictureTexture"/>).
/// </para>
/// </summary>
internal sealed unsafe class AtlasPixels : IDisposable
{
    /// <summary>Rows per band.</summary>
    public const int BandRows = 64;

    // Sub-samples per axis for the texels a disc's edge crosses; small discs, where each texel is a large share
    // of the area, get more.
    private const int EdgeSamples = 8;
    private const int SmallDiscEdgeSamples = 32;
    private const int SmallDisc = 8;

    private readonly byte*[] bands;

    public AtlasPixels(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        bands = new byte*[(height + BandRows - 1) / BandRows];
        for (var b = 0; b < bands.Length; b++)
        {
            var rows = Math.Min(BandRows, height - (b * BandRows));
            bands[b] = (byte*)NativeMemory.Alloc((nuint)((long)width * rows * 4));

            // White, alpha 0: the bytes FF FF FF 00 as one little-endian word.
            new Span<uint>(bands[b], width * rows).Fill(BitConverter.IsLittleEndian ? 0x00FF_FFFFu : 0xFFFF_FF00u);
        }
    }

    ~AtlasPixels() => Free();

    public int Width { get; }

    public int Height { get; }

    public (byte R, byte G, byte B, byte A) this[int x, int y]
    {
        get
        {
            var texel = Row(y).Slice(x * 4, 4);
            return (texel[0], texel[1], texel[2], texel[3]);
        }
    }

    /// <summary>One row of the page.</summary>
    public Span<byte> Row(int y)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(y);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(y, Height);
        var band = bands[y / BandRows];
        ObjectDisposedException.ThrowIf(band is null, this);
        return new Span<byte>(band + ((long)(y % BandRows) * Width * 4), Width * 4);
    }

    /// <summary>Copies an RGBA picture with its top-left at (<paramref name="x"/>, <paramref name="y"/>) and extends its edges by <paramref name="margin"/>.</summary>
    public void Blit(ReadOnlySpan<byte> rgba, int width, int height, int x, int y, int margin)
    {
        for (var row = 0; row < height; row++)
        {
            rgba.Slice(row * width * 4, width * 4).CopyTo(Row(y + row)[(x * 4)..]);
        }

        Extrude(x, y, width, height, margin);
    }

    /// <summary>A solid white block.</summary>
    public void White(int x, int y, int width, int height, int margin)
    {
        for (var row = y; row < y + height; row++)
        {
            Row(row).Slice(x * 4, width * 4).Fill(255);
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
            var texels = Row(y + row);
            for (var column = 0; column < size; column++)
            {
                var coverage = Coverage(column, row, centre, radius, samples);
                texels[((x + column) * 4) + 3] = (byte)MathF.Round(coverage * 255f);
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
            var texels = Row(row);
            var left = texels.Slice(x * 4, 4);
            var right = texels.Slice((x + width - 1) * 4, 4);
            for (var m = 1; m <= margin; m++)
            {
                if (x - m >= 0)
                {
                    left.CopyTo(texels[((x - m) * 4)..]);
                }

                if (x + width - 1 + m < Width)
                {
                    right.CopyTo(texels[((x + width - 1 + m) * 4)..]);
                }
            }
        }

        var spanLeft = Math.Max(0, x - margin);
        var spanWidth = Math.Min(Width, x + width + margin) - spanLeft;
        var top = Row(y).Slice(spanLeft * 4, spanWidth * 4);
        var bottom = Row(y + height - 1).Slice(spanLeft * 4, spanWidth * 4);
        for (var m = 1; m <= margin; m++)
        {
            if (y - m >= 0)
            {
                top.CopyTo(Row(y - m)[(spanLeft * 4)..]);
            }

            if (y + height - 1 + m < Height)
            {
                bottom.CopyTo(Row(y + height - 1 + m)[(spanLeft * 4)..]);
            }
        }
    }

    /// <summary>
    /// Uploads the page, filtered and clamped as every picture is (<see cref="PictureTexture"/>), and frees its memory
    /// as it goes; the pixels are spent afterwards. Id 0 when the texture could not be made.
    /// </summary>
    public Raylib_cs.Texture2D Upload()
    {
        if (!GlTexSubImage.IsAvailable)
        {
            return UploadInOnePiece();
        }

        // Storage first (the driver touches its memory only as it is written), then band by band.
        var id = Raylib_cs.Rlgl.LoadTexture(null, Width, Height, Raylib_cs.PixelFormat.UncompressedR8G8B8A8, 1);
        if (id == 0)
        {
            return default;
        }

        Raylib_cs.Rlgl.EnableTexture(id);
        for (var b = 0; b < bands.Length; b++)
        {
            var rows = Math.Min(BandRows, Height - (b * BandRows));
            GlTexSubImage.Write(0, 0, b * BandRows, Width, rows, bands[b]);
            NativeMemory.Free(bands[b]);
            bands[b] = null;
        }

        Raylib_cs.Rlgl.DisableTexture();
        var texture = new Raylib_cs.Texture2D { Id = id, Width = Width, Height = Height, Mipmaps = 1, Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8 };
        PictureTexture.SetSampling(texture);
        return texture;
    }

    public void Dispose()
    {
        Free();
        GC.SuppressFinalize(this);
    }

    /// <summary>Without a way to fill the texture piece by piece: one contiguous copy, uploaded at once.</summary>
    private Raylib_cs.Texture2D UploadInOnePiece()
    {
        var bytes = (long)Width * Height * 4;
        var all = (byte*)NativeMemory.Alloc((nuint)bytes);
        try
        {
            var offset = 0L;
            for (var y = 0; y < Height; y++, offset += Width * 4L)
            {
                Row(y).CopyTo(new Span<byte>(all + offset, Width * 4));
            }

            Free();
            return PictureTexture.Upload(all, Width, Height);
        }
        finally
        {
            NativeMemory.Free(all);
        }
    }

    private void Free()
    {
        for (var b = 0; b < bands.Length; b++)
        {
            NativeMemory.Free(bands[b]);
            bands[b] = null;
        }
    }
}
