/*
 * Parses WAV bytes into a header and 16-bit samples, so that ClipVerifier can compare what is on
 * disk with the recipe. Read checks the RIFF and WAVE tags, then steps from chunk to chunk,
 * keeping the fmt and data contents and skipping others. Broken structure raises
 * InvalidDataException, which the verifier turns into a problem entry.
 */
using System.Buffers.Binary;

namespace BrickVolley.SoundForge.Output;

public sealed record WavData(int SampleRate, int Channels, int BitsPerSample, int Format, short[] Samples);

/// <summary>
/// Reads back what <see cref="WavWriter"/> wrote, walking the chunk list rather than trusting fixed offsets,
/// so the check would also catch a malformed file.
/// </summary>
public static class WavReader
{
    public static WavData Read(ReadOnlySpan<byte> bytes)
    {
        // The length test comes first so that the slices after it stay in range.
        if (bytes.Length < 12 || !bytes[..4].SequenceEqual("RIFF"u8) || !bytes[8..12].SequenceEqual("WAVE"u8))
        {
            throw new InvalidDataException("Not a RIFF/WAVE file.");
        }

        int? format = null, channels = null, sampleRate = null, bits = null;
        short[]? samples = null;
        var position = 12;
        while (position + 8 <= bytes.Length)
        {
            var id = bytes.Slice(position, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(bytes[(position + 4)..]);
            var body = position + 8;
            if (size < 0 || body + size > bytes.Length)
            {
                throw new InvalidDataException($"Chunk at byte {position} runs past the end of the file.");
            }

            // Sixteen bytes are needed because the last field read, bits per sample, sits at
            // offset 14.
            if (id.SequenceEqual("fmt "u8) && size >= 16)
            {
                format = BinaryPrimitives.ReadInt16LittleEndian(bytes[body..]);
                channels = BinaryPrimitives.ReadInt16LittleEndian(bytes[(body + 2)..]);
                sampleRate = BinaryPrimitives.ReadInt32LittleEndian(bytes[(body + 4)..]);
                bits = BinaryPrimitives.ReadInt16LittleEndian(bytes[(body + 14)..]);
            }
            else if (id.SequenceEqual("data"u8))
            {
                // Samples are read as 16-bit whatever the header says; the verifier reports
                // another format separately.
                samples = new short[size / 2];
                for (var i = 0; i < samples.Length; i++)
                {
                    samples[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes[(body + (i * 2))..]);
                }
            }

            // Chunks are padded to an even size: a 5-byte body advances by 6.
            position = body + size + (size & 1);
        }

        if (format is null || samples is null)
        {
            throw new InvalidDataException("The file lacks a fmt or data chunk.");
        }

        // The four header fields are set together, so a non-null format guarantees the other
        // three.
        return new WavData(sampleRate!.Value, channels!.Value, bits!.Value, format.Value, samples);
    }
}
