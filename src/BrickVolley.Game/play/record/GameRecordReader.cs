using System.Buffers.Binary;
using BrickVolley.Engine.Storage;

namespace BrickVolley.Game.Play.Record;

/// <summary>Why a record could not be read.</summary>
public enum RecordProblem
{
    None = 0,

    /// <summary>Missing, unreadable, not a regular file, or larger than <see cref="GameRecordFormat.MaxBytes"/>.</summary>
    Unreadable,

    /// <summary>Not a record, or one cut short or damaged (checksum).</summary>
    Garbled,

    /// <summary>A record of a format version this game does not know.</summary>
    WrongVersion,

    /// <summary>Well formed, but its numbers cannot be a game (ticks beyond the limit or out of order, a fire below the horizon, ...).</summary>
    Impossible,
}

/// <summary>
/// Decodes records from outside (shared files, a server's upload) without trusting them: the size is capped before
/// anything is read, every count and number is checked against <see cref="GameRecordFormat"/>'s limits before it sizes
/// anything, and each failure is one <see cref="RecordProblem"/> with a line that says what is wrong. Reading costs time
/// and memory in proportion to the bytes given, which are capped.
/// </summary>
public static class GameRecordReader
{
    /// <summary>Reads a record file; on failure <paramref name="problem"/> says why and <paramref name="message"/> in words.</summary>
    public static GameRecord? ReadFile(string path, out RecordProblem problem, out string message)
    {
        var read = RegularFile.Read(path, GameRecordFormat.MaxBytes);
        if (!read.IsRead)
        {
            problem = RecordProblem.Unreadable;
            message = read.Status switch
            {
                RegularFileStatus.Missing => "no such file: " + path,
                RegularFileStatus.TooLarge => "larger than " + (GameRecordFormat.MaxBytes / 1024) + " KB, so not a game record: " + path,
                RegularFileStatus.NotRegular => "not a regular file: " + path,
                _ => "cannot be read (" + read.Problem + "): " + path,
            };
            return null;
        }

        return Decode(read.Bytes, out problem, out message);
    }

    public static GameRecord? Decode(ReadOnlySpan<byte> bytes, out RecordProblem problem, out string message)
    {
        if (bytes.Length > GameRecordFormat.MaxBytes)
        {
            return Fail(RecordProblem.Unreadable, "larger than " + (GameRecordFormat.MaxBytes / 1024) + " KB, so not a game record", out problem, out message);
        }

        if (bytes.Length < GameRecordFormat.Magic.Length + 1 || !bytes[..GameRecordFormat.Magic.Length].SequenceEqual(GameRecordFormat.Magic))
        {
            return Fail(RecordProblem.Garbled, "not a game record (no record mark at the start)", out problem, out message);
        }

        var version = bytes[GameRecordFormat.Magic.Length];
        if (version != GameRecordFormat.Version)
        {
            return Fail(RecordProblem.WrongVersion, "record format version " + version + "; this game reads version " + GameRecordFormat.Version, out problem, out message);
        }

        if (bytes.Length < 4 + 8 + 4 + 8 + 4)
        {
            return Fail(RecordProblem.Garbled, "cut short (" + bytes.Length + " bytes)", out problem, out message);
        }

        var body = bytes[..^4];
        if (Crc32.Of(body) != BinaryPrimitives.ReadUInt32LittleEndian(bytes[^4..]))
        {
            return Fail(RecordProblem.Garbled, "damaged: its checksum does not match its content", out problem, out message);
        }

        var cursor = new Cursor(body, 4);
        if (!cursor.UInt64(out var rules) || !cursor.UInt32(out var seed)
            || !cursor.Var(out var startTurn) || !cursor.Var(out var startScore) || !cursor.UInt64(out var source)
            || !cursor.Var(out var finalScore) || !cursor.Var(out var finalTurns) || !cursor.Var(out var endTick)
            || !cursor.Var(out var count))
        {
            return Fail(RecordProblem.Garbled, "cut short in its header", out problem, out message);
        }

        if (endTick > GameRecordFormat.MaxTicks)
        {
            return Fail(RecordProblem.Impossible, "claims " + endTick + " ticks; the longest game a record may hold is " + GameRecordFormat.MaxTicks, out problem, out message);
        }

        if (startTurn is < 1 or > GameRecordFormat.MaxStartTurn || startScore > int.MaxValue || finalScore > int.MaxValue
            || finalTurns < startTurn || finalTurns > GameRecordFormat.MaxStartTurn + GameRecordFormat.MaxTicks)
        {
            return Fail(RecordProblem.Impossible, "its turns or score cannot be a game (start turn " + startTurn + ", final turns " + finalTurns + ")", out problem, out message);
        }

        // Each decision takes at least one byte, so the count is checked against what is left before it sizes a list.
        if (count > GameRecordFormat.MaxDecisions || count > (uint)cursor.Remaining)
        {
            return Fail(RecordProblem.Impossible, "claims " + count + " decisions in " + bytes.Length + " bytes", out problem, out message);
        }

        var decisions = new Decision[count];
        long tick = 0;
        for (var i = 0; i < count; i++)
        {
            if (!cursor.Var(out var packed))
            {
                return Fail(RecordProblem.Garbled, "cut short at decision " + (i + 1), out problem, out message);
            }

            tick += packed >> 2;
            if (tick > endTick)
            {
                return Fail(RecordProblem.Impossible, "decision " + (i + 1) + " is at tick " + tick + ", after the game's end at " + endTick, out problem, out message);
            }

            var kind = (DecisionKind)(packed & 3);
            var aim = 0f;
            if (kind == DecisionKind.Fire)
            {
                if (!cursor.UInt32(out var bits))
                {
                    return Fail(RecordProblem.Garbled, "cut short at decision " + (i + 1), out problem, out message);
                }

                aim = BitConverter.UInt32BitsToSingle(bits);
                if (!float.IsFinite(aim) || Math.Abs(aim) > DragRotation.MaxAngle)
                {
                    return Fail(RecordProblem.Impossible, "fire " + (i + 1) + " aims at " + aim + " degrees, below the lowest aim (" + DragRotation.MaxAngle + " from straight up)", out problem, out message);
                }
            }

            decisions[i] = new Decision((int)tick, kind, aim);
        }

        if (cursor.Remaining != 0)
        {
            return Fail(RecordProblem.Garbled, cursor.Remaining + " bytes after the last decision", out problem, out message);
        }

        problem = RecordProblem.None;
        message = string.Empty;
        return new GameRecord(rules, unchecked((int)seed), (int)startTurn, (int)startScore, source, (int)finalScore, (int)finalTurns, (int)endTick, decisions);
    }

    /// <summary>
    /// The end tick an intact record's header claims, read before any other number of it is trusted (a server refuses
    /// a claim beyond its replay budget as such, even one no game can have); null when there is no intact header.
    /// </summary>
    public static uint? ClaimedTicks(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length > GameRecordFormat.MaxBytes || bytes.Length < 4 + 8 + 4 + 8 + 4
            || !bytes[..GameRecordFormat.Magic.Length].SequenceEqual(GameRecordFormat.Magic) || bytes[GameRecordFormat.Magic.Length] != GameRecordFormat.Version
            || Crc32.Of(bytes[..^4]) != BinaryPrimitives.ReadUInt32LittleEndian(bytes[^4..]))
        {
            return null;
        }

        var cursor = new Cursor(bytes[..^4], 4);
        return cursor.UInt64(out _) && cursor.UInt32(out _) && cursor.Var(out _) && cursor.Var(out _) && cursor.UInt64(out _)
            && cursor.Var(out _) && cursor.Var(out _) && cursor.Var(out var endTick)
            ? endTick
            : null;
    }

    private static GameRecord? Fail(RecordProblem kind, string why, out RecordProblem problem, out string message)
    {
        problem = kind;
        message = why;
        return null;
    }

    private ref struct Cursor(ReadOnlySpan<byte> bytes, int position)
    {
        private readonly ReadOnlySpan<byte> bytes = bytes;
        private int position = position;

        public readonly int Remaining => bytes.Length - position;

        public bool Var(out uint value)
        {
            value = 0;
            for (var shift = 0; shift < 35; shift += 7)
            {
                if (position >= bytes.Length)
                {
                    return false;
                }

                var b = bytes[position++];
                if (shift == 28 && b > 0x0F)
                {
                    return false;
                }

                value |= (uint)(b & 0x7F) << shift;
                if ((b & 0x80) == 0)
                {
                    return true;
                }
            }

            return false;
        }

        public bool UInt32(out uint value)
        {
            value = 0;
            if (Remaining < 4)
            {
                return false;
            }

            value = BinaryPrimitives.ReadUInt32LittleEndian(bytes.Slice(position, 4));
            position += 4;
            return true;
        }

        public bool UInt64(out ulong value)
        {
            value = 0;
            if (Remaining < 8)
            {
                return false;
            }

            value = BinaryPrimitives.ReadUInt64LittleEndian(bytes.Slice(position, 8));
            position += 8;
            return true;
        }
    }
}
