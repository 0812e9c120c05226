using System.IO.Compression;
using BrickVolley.Game.Play.Record;

namespace BrickVolley.Leaderboard.Verification.Archive;

/// <summary>
/// How a kept record is stored: one tag byte, then the .bvr bytes Deflate-compressed (tag 1), or as they are (tag 0)
/// when compression would not make them smaller. Records compress little (each fire's aim is 32 float bits); on
/// autoplayed games Deflate keeps 0.90 of the bytes where Brotli keeps 0.97 (its header costs more than it finds in
/// 200 bytes), so Deflate it is. A stored blob is read as hostile input: its size is capped before it is read, and
/// its decompression stops one byte past <see cref="GameRecordFormat.MaxBytes"/>, so a forged blob cannot make the
/// server allocate more than a record may hold.
/// </summary>
internal static class RecordBlob
{
    /// <summary>The largest blob read back: a record of the largest size that did not compress, and its tag.</summary>
    public const int MaxBytes = GameRecordFormat.MaxBytes + 1;

    private const byte Plain = 0;
    private const byte Deflated = 1;

    /// <summary>The blob of a record's bytes; the caller has checked they are at most <see cref="GameRecordFormat.MaxBytes"/>.</summary>
    public static byte[] Pack(ReadOnlySpan<byte> record)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan(record.Length, GameRecordFormat.MaxBytes);
        using var output = new MemoryStream(record.Length + 16);
        output.WriteByte(Deflated);
        using (var deflate = new DeflateStream(output, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            deflate.Write(record);
        }

        if (output.Length - 1 < record.Length)
        {
            return output.ToArray();
        }

        var plain = new byte[record.Length + 1];
        plain[0] = Plain;
        record.CopyTo(plain.AsSpan(1));
        return plain;
    }

    /// <summary>The record's bytes, or null (with <paramref name="problem"/>) for a blob that cannot be one.</summary>
    public static byte[]? Unpack(byte[] blob, out string problem)
    {
        if (blob.Length is 0 or > MaxBytes)
        {
            problem = blob.Length == 0 ? "an empty blob" : "a blob of " + blob.Length + " bytes";
            return null;
        }

        switch (blob[0])
        {
            case Plain:
                problem = "";
                return blob.AsSpan(1).ToArray();
            case Deflated:
                return Inflate(blob, out problem);
            default:
                problem = "an unknown blob tag " + blob[0];
                return null;
        }
    }

    private static byte[]? Inflate(byte[] blob, out string problem)
    {
        // One byte more than a record may hold: filling it means the blob unpacks to more than any record.
        var output = new byte[GameRecordFormat.MaxBytes + 1];
        var filled = 0;
        try
        {
            using var input = new MemoryStream(blob, 1, blob.Length - 1, writable: false);
            using var inflate = new DeflateStream(input, CompressionMode.Decompress);
            int read;
            while (filled < output.Length && (read = inflate.Read(output, filled, output.Length - filled)) > 0)
            {
                filled += read;
            }
        }
        catch (InvalidDataException error)
        {
            problem = "a compressed blob that does not decode (" + error.Message + ")";
            return null;
        }

        if (filled > GameRecordFormat.MaxBytes)
        {
            problem = "a blob that unpacks to more than " + GameRecordFormat.MaxBytes + " bytes";
            return null;
        }

        problem = "";
        return output.AsSpan(0, filled).ToArray();
    }
}
