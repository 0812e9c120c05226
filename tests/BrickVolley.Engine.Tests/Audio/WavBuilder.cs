/*
 * Assembles small WAVE files in memory for the audio tests. Pcm is the usual way in: it writes a
 * format chunk, optional filler chunks and a silent data chunk, then wraps them with Riff. Format,
 * WriteChunk and Riff can also be called on their own to build files whose fields or sizes
 * contradict each other, and none of them checks its input.
 */
using System.Buffers.Binary;
using System.Text;

namespace BrickVolley.Engine.Tests.Audio;

/// <summary>Builds WAVE files byte by byte, including the odd and broken shapes real files come in.</summary>
internal static class WavBuilder
{
    public static byte[] Pcm(int channels, int sampleRate, int bits, int frames, params (string Id, int Size)[] chunksBeforeData)
    {
        // Bytes per frame over all channels: stereo at 24 bits gives 2 * 3 = 6.
        var blockAlign = channels * (bits / 8);
        var body = new MemoryStream();
        WriteChunk(body, "fmt ", Format(1, channels, sampleRate, blockAlign, bits));
        foreach (var (id, size) in chunksBeforeData)
        {
            WriteChunk(body, id, new byte[size]);
        }

        WriteChunk(body, "data", new byte[frames * blockAlign]);
        return Riff(body.ToArray());
    }

    /// <summary>
    /// Lays out the 16-byte PCM format body, little-endian. blockAlign is passed in instead of
    /// computed, so a test can make it disagree with the channels and bits.
    /// </summary>
    public static byte[] Format(ushort tag, int channels, int sampleRate, int blockAlign, int bits)
    {
        var fmt = new byte[16];
        BinaryPrimitives.WriteUInt16LittleEndian(fmt, tag);
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(2), (ushort)channels);
        BinaryPrimitives.WriteUInt32LittleEndian(fmt.AsSpan(4), (uint)sampleRate);
        // Average bytes per second, such as 44100 * 2 = 88200 for 16-bit mono.
        BinaryPrimitives.WriteUInt32LittleEndian(fmt.AsSpan(8), (uint)(sampleRate * blockAlign));
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(12), (ushort)blockAlign);
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(14), (ushort)bits);
        return fmt;
    }

    /// <summary>
    /// The id must be four ASCII characters, as it is written without padding. declaredSize
    /// replaces the true length in the header alone; the body is still written whole.
    /// </summary>
    public static void WriteChunk(Stream stream, string id, byte[] body, uint? declaredSize = null)
    {
        stream.Write(Encoding.ASCII.GetBytes(id));
        Span<byte> size = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32LittleEndian(size, declaredSize ?? (uint)body.Length);
        stream.Write(size);
        stream.Write(body);
        // RIFF chunks start at even offsets. A 7-byte body is followed by one zero byte, which its
        // size field does not count.
        if ((body.Length & 1) == 1)
        {
            stream.WriteByte(0);
        }
    }

    public static byte[] Riff(byte[] body)
    {
        var file = new byte[12 + body.Length];
        "RIFF"u8.CopyTo(file);
        // The RIFF size leaves out the first 8 bytes, so it covers the 4 bytes of "WAVE" plus the
        // chunks.
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(4), (uint)(4 + body.Length));
        "WAVE"u8.CopyTo(file.AsSpan(8));
        body.CopyTo(file, 12);
        return file;
    }
}
