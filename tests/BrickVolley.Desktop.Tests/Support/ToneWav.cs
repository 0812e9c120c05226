/*
 * Builds a whole WAV in memory, a 44-byte header followed by the samples, and writes it out in one
 * call, replacing a file already at that path.
 */
using System.Buffers.Binary;

namespace BrickVolley.Desktop.Tests.Support;

/// <summary>Writes a sine tone as a 16-bit PCM mono WAV file.</summary>
internal static class ToneWav
{
    public static void Write(string path, double frequency, double seconds, double amplitude = 0.5, int sampleRate = 44100)
    {
        var frames = (int)Math.Round(seconds * sampleRate);
        // Each mono frame takes two bytes after the header: 0.5 s at 44100 Hz gives 22050 frames
        // and a 44144-byte file.
        var file = new byte[44 + (frames * 2)];
        var span = file.AsSpan();
        "RIFF"u8.CopyTo(span);
        // The RIFF size leaves out the tag and this field, hence 8 less than the file length.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], file.Length - 8);
        "WAVEfmt "u8.CopyTo(span[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], frames * 2);
        for (var i = 0; i < frames; i++)
        {
            var sample = amplitude * Math.Sin(2 * Math.PI * frequency * i / sampleRate);
            // Amplitude must stay within 0..1 for the product to fit 16 bits; 0.5 peaks near
            // 16384.
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + (i * 2))..], (short)Math.Round(sample * short.MaxValue));
        }

        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, file);
    }
}
