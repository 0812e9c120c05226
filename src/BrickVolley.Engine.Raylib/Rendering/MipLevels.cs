using Raylib_cs;

namespace BrickVolley.Engine.Raylib.Rendering;

/// <summary>
/// Mipmap levels of an RGBA8 picture made on the CPU, each texel the rounded mean of the 2x2 texels above it,
/// laid out as raylib uploads them: level 0, then every halved level down to 1x1, back to back. The GL
/// driver's own mipmap pass cost 90-110 ms per texture on Mesa's software renderer (a 512x512 picture as much as
/// the whole page), on the window's thread; these take a few milliseconds and can be made on a worker.
/// </summary>
internal static unsafe class MipLevels
{
    /// <summary>Levels down to 1x1, as raylib counts them (each side halved, rounded down, until it is 1).</summary>
    public static int Count(int width, int height)
    {
        var count = 1;
        while (width > 1 || height > 1)
        {
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
            count++;
        }

        return count;
    }

    /// <summary>Bytes of every level together.</summary>
    public static long Bytes(int width, int height)
    {
        long total = (long)width * height * 4;
        while (width > 1 || height > 1)
        {
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
            total += (long)width * height * 4;
        }

        return total;
    }

    /// <summary>Fills the levels after the first: <paramref name="data"/> holds level 0 and room for the rest (<see cref="Bytes"/>).</summary>
    public static void Build(byte* data, int width, int height)
    {
        var source = data;
        while (width > 1 || height > 1)
        {
            var w = Math.Max(1, width / 2);
            var h = Math.Max(1, height / 2);
            var target = source + ((long)width * height * 4);
            Halve(source, width, height, target, w, h);
            source = target;
            width = w;
            height = h;
        }
    }

    /// <summary>
    /// Uploads an RGBA8 picture with its levels made here, filtered trilinear and clamped at its edges, as every
    /// picture is drawn. The caller keeps (and frees) <paramref name="levels"/>; Id 0 when the upload failed.
    /// </summary>
    public static Texture2D Upload(byte* levels, int width, int height)
    {
        var image = new Image { Data = levels, Width = width, Height = height, Mipmaps = Count(width, height), Format = PixelFormat.UncompressedR8G8B8A8 };
        var texture = Rl.LoadTextureFromImage(image);
        if (!Rl.IsTextureValid(texture))
        {
            return default;
        }

        Rl.SetTextureFilter(texture, TextureFilter.Trilinear);
        Rl.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    /// <summary>Uploads a decoded picture (any format raylib reads) with levels made on the CPU; the image is left as it was given.</summary>
    public static Texture2D Upload(Image image)
    {
        if (image.Format != PixelFormat.UncompressedR8G8B8A8)
        {
            var copy = Rl.ImageCopy(image);
            Rl.ImageFormat(ref copy, PixelFormat.UncompressedR8G8B8A8);
            try
            {
                return Upload(copy);
            }
            finally
            {
                Rl.UnloadImage(copy);
            }
        }

        var bytes = Bytes(image.Width, image.Height);
        var levels = (byte*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)bytes);
        try
        {
            Buffer.MemoryCopy(image.Data, levels, bytes, (long)image.Width * image.Height * 4);
            Build(levels, image.Width, image.Height);
            return Upload(levels, image.Width, image.Height);
        }
        finally
        {
            System.Runtime.InteropServices.NativeMemory.Free(levels);
        }
    }

    private static void Halve(byte* source, int width, int height, byte* target, int w, int h)
    {
        var stride = (long)width * 4;
        for (var y = 0; y < h; y++)
        {
            var row0 = source + (Math.Min(2 * y, height - 1) * stride);
            var row1 = source + (Math.Min((2 * y) + 1, height - 1) * stride);
            HalveRow(row0, row1, width, target + ((long)y * w * 4), w);
        }
    }

    /// <summary>One row of the next level (<paramref name="w"/> texels) from the two rows above it (<paramref name="width"/> texels each).</summary>
    public static void HalveRow(byte* row0, byte* row1, int width, byte* output, int w)
    {
        for (var x = 0; x < w; x++)
        {
            var left = Math.Min(2 * x, width - 1) * 4;
            var right = Math.Min((2 * x) + 1, width - 1) * 4;
            for (var c = 0; c < 4; c++)
            {
                output[(x * 4) + c] = (byte)((row0[left + c] + row0[right + c] + row1[left + c] + row1[right + c] + 2) >> 2);
            }
        }
    }
}
