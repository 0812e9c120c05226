/*
 * Tests reading a WAVE header through WavInfo.TryRead, from a stream and from a path. Two tables
 * name the byte arrays to try: valid files come with the format and frame count expected, broken
 * ones must give false and a default result. WavBuilder supplies most of the bytes, and the
 * helpers at the end build single chunks, put chunks in an unusual order or overwrite part of a
 * file. The name in each row is passed to the assertion, so a failure says which case it was.
 */
using BrickVolley.Engine.Audio;

namespace BrickVolley.Engine.Tests.Audio;

public sealed class WavInfoTests
{
    /// <summary>
    /// The frame count expected is data bytes over block align. The LIST chunk has an odd size, so
    /// a reader that forgets the pad byte would look for the next chunk one byte too early.
    /// </summary>
    public static TheoryData<string, byte[], WavInfo> ValidFiles => new()
    {
        { "mono 16-bit", WavBuilder.Pcm(1, 44100, 16, 22050), new WavInfo(1, 44100, 16, 22050) },
        { "stereo 8-bit", WavBuilder.Pcm(2, 8000, 8, 800), new WavInfo(2, 8000, 8, 800) },
        { "24-bit", WavBuilder.Pcm(2, 48000, 24, 4800), new WavInfo(2, 48000, 24, 4800) },
        { "odd LIST chunk is padded", WavBuilder.Pcm(1, 22050, 16, 100, ("LIST", 7), ("cue ", 24)), new WavInfo(1, 22050, 16, 100) },
        { "empty data", WavBuilder.Pcm(1, 44100, 16, 0), new WavInfo(1, 44100, 16, 0) },
        { "data before fmt", DataBeforeFormat(), new WavInfo(1, 1000, 16, 50) },
    };

    /// <summary>
    /// Each row breaks one thing. The truncated file should have 44 + 2000 bytes and is cut to
    /// 1000, so its data chunk promises more than is there. In the block align row, two 16-bit
    /// channels need 4 bytes per frame but 2 are declared. The last row is well formed apart from
    /// 100 empty chunks in front, so it is their number that must be refused.
    /// </summary>
    public static TheoryData<string, byte[]> BrokenFiles => new()
    {
        { "empty", [] },
        { "only RIFF", "RIFF"u8.ToArray() },
        { "not WAVE", Replace(WavBuilder.Pcm(1, 44100, 16, 10), 8, "AVI "u8) },
        { "no data chunk", WavBuilder.Riff(Chunk("fmt ", WavBuilder.Format(1, 1, 44100, 2, 16))) },
        { "no fmt chunk", WavBuilder.Riff(Chunk("data", new byte[20])) },
        { "truncated data", WavBuilder.Pcm(1, 44100, 16, 1000)[..1000] },
        { "chunk size past the end", WavBuilder.Riff(Chunk("fmt ", WavBuilder.Format(1, 1, 44100, 2, 16), declaredSize: uint.MaxValue)) },
        { "compressed format", WavBuilder.Riff([.. Chunk("fmt ", WavBuilder.Format(2, 1, 44100, 2, 16)), .. Chunk("data", new byte[4])]) },
        { "zero channels", WavBuilder.Riff([.. Chunk("fmt ", WavBuilder.Format(1, 0, 44100, 0, 16)), .. Chunk("data", new byte[4])]) },
        { "zero sample rate", WavBuilder.Riff([.. Chunk("fmt ", WavBuilder.Format(1, 1, 0, 2, 16)), .. Chunk("data", new byte[4])]) },
        { "block align disagrees", WavBuilder.Riff([.. Chunk("fmt ", WavBuilder.Format(1, 2, 44100, 2, 16)), .. Chunk("data", new byte[4])]) },
        { "short fmt", WavBuilder.Riff([.. Chunk("fmt ", new byte[10]), .. Chunk("data", new byte[4])]) },
        { "too many chunks", WavBuilder.Riff([.. Enumerable.Range(0, 100).SelectMany(_ => Chunk("junk", [])), .. Chunk("fmt ", WavBuilder.Format(1, 1, 44100, 2, 16)), .. Chunk("data", new byte[4])]) },
    };

    [Theory]
    [MemberData(nameof(ValidFiles))]
    public void Reads_format_and_frame_count(string name, byte[] file, WavInfo expected)
    {
        Assert.True(WavInfo.TryRead(new MemoryStream(file), out var info), name);
        Assert.Equal(expected, info);
    }

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void Rejects_malformed_and_truncated_files(string name, byte[] file)
    {
        Assert.False(WavInfo.TryRead(new MemoryStream(file), out var info), name);
        // A failed read must not leak fields it had already parsed.
        Assert.Equal(default, info);
    }

    [Fact]
    public void Length_is_frames_over_sample_rate_and_a_missing_file_is_false()
    {
        // The GUID keeps test runs that share the temporary folder from meeting on one file.
        var path = Path.Combine(Path.GetTempPath(), "brickvolley-wav-" + Guid.NewGuid().ToString("N") + ".wav");
        File.WriteAllBytes(path, WavBuilder.Pcm(2, 48000, 16, 36000));
        try
        {
            Assert.True(WavInfo.TryRead(path, out var info));
            // 36000 frames / 48000 per second = 0.75 s.
            Assert.Equal(0.75, info.LengthSeconds, 6);
        }
        finally
        {
            File.Delete(path);
        }

        // The file has just been deleted, so the same path now stands for a missing one. An empty
        // path and a directory must also give false instead of throwing.
        Assert.False(WavInfo.TryRead(path, out _));
        Assert.False(WavInfo.TryRead(string.Empty, out _));
        Assert.False(WavInfo.TryRead(Path.GetTempPath(), out _));
    }

    /// <summary>
    /// One chunk as a byte array, header and padding included, ready to be joined with others in
    /// any order.
    /// </summary>
    private static byte[] Chunk(string id, byte[] body, uint? declaredSize = null)
    {
        var stream = new MemoryStream();
        WavBuilder.WriteChunk(stream, id, body, declaredSize);
        return stream.ToArray();
    }

    /// <summary>
    /// The 100 data bytes come before the block align of 2 is known; the reader still has to arrive
    /// at 50 frames.
    /// </summary>
    private static byte[] DataBeforeFormat() =>
        WavBuilder.Riff([.. Chunk("data", new byte[100]), .. Chunk("fmt ", WavBuilder.Format(1, 1, 1000, 2, 16))]);

    /// <summary>
    /// Writes into the array it is given and returns that same array, so pass it a freshly built
    /// file. Offset 8 is where the "WAVE" mark stands.
    /// </summary>
    private static byte[] Replace(byte[] file, int offset, ReadOnlySpan<byte> bytes)
    {
        bytes.CopyTo(file.AsSpan(offset));
        return file;
    }
}
