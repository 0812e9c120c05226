using System.Buffers.Binary;

namespace BrickVolley.Engine.Audio;

/// <summary>
/// The format and length of a RIFF/WAVE file, read from its chunk headers only. Files are treated as
/// hostile: reads are bounded, chunk sizes are checked against the real file length and nothing is
/// allocated in proportion to what the header claims.
/// </summary>
public readonly record struct WavInfo(int Channels, int SampleRate, int BitsPerSample, long FrameCount)
{
    private const ushort FormatPcm = 1;
    private const ushort FormatIeeeFloat = 3;
    private const ushort FormatExtensible = 0xFFFE;

    // Enough for any real file (fmt, data, LIST, cue, ...); a file with more chunks is rejected.
    private const int MaxChunks = 64;
    private const int MaxChannels = 32;
    private const int MaxSampleRate = 768_000;

    /// <summary>Playing time in seconds.</summary>
    public double LengthSeconds => SampleRate > 0 ? FrameCount / (double)SampleRate : 0d;

    /// <summary>Reads the header of the file at <paramref name="path"/>; false when it is missing, unreadable, truncated or not PCM/float WAVE.</summary>
    public static bool TryRead(string path, out WavInfo info)
    {
        info = default;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 512);
            return TryRead(stream, out info);
        }
        catch (IOException)
        {
            return false;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
        catch (ArgumentException)
        {
            // An empty or malformed path names no file.
            return false;
        }
    }

    /// <summary>Reads a WAVE header from the start of a seekable <paramref name="stream"/>.</summary>
    public static bool TryRead(Stream stream, out WavInfo info)
    {
        ArgumentNullException.ThrowIfNull(stream);
        info = default;
        if (!stream.CanSeek || !stream.CanRead)
        {
            return false;
        }

        var fileLength = stream.Length;
        Span<byte> header = stackalloc byte[12];
        if (stream.ReadAtLeast(header, 12, throwOnEndOfStream: false) < 12
            || !header[..4].SequenceEqual("RIFF"u8)
            || !header[8..12].SequenceEqual("WAVE"u8))
        {
            return false;
        }

        Span<byte> chunk = stackalloc byte[8];
        Span<byte> format = stackalloc byte[16];
        var haveFormat = false;
        var dataBytes = -1L;
        ushort channels = 0, blockAlign = 0, bits = 0;
        uint sampleRate = 0;
        long position = 12;

        for (var i = 0; i < MaxChunks && (!haveFormat || dataBytes < 0); i++)
        {
            if (fileLength - position < 8)
            {
                return false;
            }

            stream.Position = position;
            if (stream.ReadAtLeast(chunk, 8, throwOnEndOfStream: false) < 8)
            {
                return false;
            }

            long size = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
            var bodyStart = position + 8;
            if (size > fileLength - bodyStart)
            {
                // Declared past the end of the file: truncated.
                return false;
            }

            if (chunk[..4].SequenceEqual("fmt "u8))
            {
                if (size < 16 || stream.ReadAtLeast(format, 16, throwOnEndOfStream: false) < 16)
                {
                    return false;
                }

                var tag = BinaryPrimitives.ReadUInt16LittleEndian(format);
                if (tag is not (FormatPcm or FormatIeeeFloat or FormatExtensible))
                {
                    return false;
                }

                channels = BinaryPrimitives.ReadUInt16LittleEndian(format[2..]);
                sampleRate = BinaryPrimitives.ReadUInt32LittleEndian(format[4..]);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(format[12..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(format[14..]);
                haveFormat = true;
            }
            else if (chunk[..4].SequenceEqual("data"u8))
            {
                dataBytes = size;
            }

            // Chunks are word aligned: an odd-sized body is followed by one pad byte.
            position = bodyStart + size + (size & 1);
        }

        if (!haveFormat || dataBytes < 0
            || channels is 0 or > MaxChannels
            || sampleRate is 0 or > MaxSampleRate
            || bits is not (8 or 16 or 24 or 32 or 64)
            || blockAlign != channels * (bits / 8))
        {
            return false;
        }

        info = new WavInfo(channels, (int)sampleRate, bits, dataBytes / blockAlign);
        return true;
    }
}
