using System.Buffers.Binary;

namespace BrickVolley.Engine.Raylib.Rendering;

/// <summary>
/// A picture file's size without decoding it: read from the header of PNG and QOI files (every picture the game
/// ships), decoded and let go for the other formats raylib reads.
/// </summary>
internal static class ImageSize
{
    private static ReadOnlySpan<byte> PngSignature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    private static ReadOnlySpan<byte> PngHeader => "IHDR"u8;

    private static ReadOnlySpan<byte> QoiMagic => "qoif"u8;

    /// <summary>False when the file is not a picture this can size (or its header gives a side of 0).</summary>
    public static bool TryRead(byte[] file, string extension, out int width, out int height)
    {
        ArgumentNullException.ThrowIfNull(file);
        width = height = 0;
        var bytes = file.AsSpan();
        if (bytes.Length >= 24 && bytes[..8].SequenceEqual(PngSignature) && bytes.Slice(12, 4).SequenceEqual(PngHeader))
        {
            return Sides(BinaryPrimitives.ReadUInt32BigEndian(bytes[16..]), BinaryPrimitives.ReadUInt32BigEndian(bytes[20..]), out width, out height);
        }

        if (bytes.Length >= 14 && bytes[..4].SequenceEqual(QoiMagic))
        {
            return Sides(BinaryPrimitives.ReadUInt32BigEndian(bytes[4..]), BinaryPrimitives.ReadUInt32BigEndian(bytes[8..]), out width, out height);
        }

        var image = Rl.LoadImageFromMemory(extension.ToLowerInvariant(), file);
        try
        {
            return Rl.IsImageValid(image) && Sides((uint)image.Width, (uint)image.Height, out width, out height);
        }
        finally
        {
            Rl.UnloadImage(image);
        }
    }

    private static bool Sides(uint w, uint h, out int width, out int height)
    {
        var sane = w is > 0 and <= 1 << 16 && h is > 0 and <= 1 << 16;
        width = sane ? (int)w : 0;
        height = sane ? (int)h : 0;
        return sane;
    }
}
