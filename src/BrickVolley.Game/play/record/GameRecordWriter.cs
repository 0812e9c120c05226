/*
 * Turns a finished game into the byte form that GameRecordReader decodes. Encode collects the
 * header and decisions in a list through the Add helpers, then appends the Crc32 of those bytes.
 * IdOf hashes the encoded result, checksum included, so any change to the layout also changes the
 * identities that replay-offer games point back to.
 */
using System.Buffers.Binary;

namespace BrickVolley.Game.Play.Record;

/// <summary>Encodes a <see cref="GameRecord"/> in the layout of <see cref="GameRecordFormat"/>.</summary>
public static class GameRecordWriter
{
    /// <exception cref="ArgumentException">A decision's tick is negative or earlier than the one before it.</exception>
    public static byte[] Encode(GameRecord record)
    {
        ArgumentNullException.ThrowIfNull(record);
        var bytes = new List<byte>(64 + (record.Decisions.Count * 6));
        bytes.AddRange(GameRecordFormat.Magic);
        bytes.Add(GameRecordFormat.Version);
        AddUInt64(bytes, record.RulesVersion);
        AddUInt32(bytes, unchecked((uint)record.Seed));
        // A negative number wraps to a huge unsigned one here and still encodes; the reader's
        // range checks then refuse it.
        AddVar(bytes, (uint)record.StartTurn);
        AddVar(bytes, (uint)record.StartScore);
        AddUInt64(bytes, record.SourceGame);
        AddVar(bytes, (uint)record.FinalScore);
        AddVar(bytes, (uint)record.FinalTurns);
        AddVar(bytes, (uint)record.EndTick);
        AddVar(bytes, (uint)record.Decisions.Count);
        var previous = 0;
        foreach (var decision in record.Decisions)
        {
            // Since previous starts at 0, this also catches a negative first tick; a negative gap
            // would wrap to a huge one.
            if (decision.Tick < previous)
            {
                throw new ArgumentException("decisions must be in tick order from tick 0", nameof(record));
            }

            // The kind fills the low two bits, so it must stay within 0 to 3. A fire 100 ticks
            // after the last decision packs to 400, written as 0x90 0x03.
            AddVar(bytes, ((uint)(decision.Tick - previous) << 2) | (uint)decision.Kind);
            previous = decision.Tick;
            if (decision.Kind == DecisionKind.Fire)
            {
                AddUInt32(bytes, BitConverter.SingleToUInt32Bits(decision.AimDegrees));
            }
        }

        var body = bytes.ToArray();
        var result = new byte[body.Length + 4];
        body.CopyTo(result, 0);
        BinaryPrimitives.WriteUInt32LittleEndian(result.AsSpan(body.Length), Crc32.Of(body));
        return result;
    }

    /// <summary>The identity of an encoded record: 64-bit FNV-1a over its bytes.</summary>
    public static ulong IdOf(ReadOnlySpan<byte> encoded)
    {
        var hash = 14695981039346656037UL;
        foreach (var b in encoded)
        {
            hash = (hash ^ b) * 1099511628211UL;
        }

        return hash;
    }

    private static void AddVar(List<byte> bytes, uint value)
    {
        while (value >= 0x80)
        {
            // The cast keeps the low eight bits, and the set top bit tells the reader that another
            // byte follows.
            bytes.Add((byte)(value | 0x80));
            value >>= 7;
        }

        bytes.Add((byte)value);
    }

    private static void AddUInt32(List<byte> bytes, uint value)
    {
        for (var i = 0; i < 4; i++)
        {
            bytes.Add((byte)(value >> (8 * i)));
        }
    }

    private static void AddUInt64(List<byte> bytes, ulong value)
    {
        for (var i = 0; i < 8; i++)
        {
            bytes.Add((byte)(value >> (8 * i)));
        }
    }
}

/// <summary>CRC-32 (IEEE, reflected 0xEDB88320), to tell a damaged record from one that plays differently.</summary>
internal static class Crc32
{
    private static readonly uint[] Table = BuildTable();

    public static uint Of(ReadOnlySpan<byte> bytes)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            // The low byte of the running value, mixed with the input, picks the table entry that
            // replaces eight single-bit steps.
            crc = Table[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }

        return ~crc;
    }

    private static uint[] BuildTable()
    {
        var table = new uint[256];
        for (var n = 0u; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }

            table[n] = c;
        }

        return table;
    }
}
