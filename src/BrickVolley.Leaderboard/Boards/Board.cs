using System.Text;
using BrickVolley.Leaderboard.Protocol;

namespace BrickVolley.Leaderboard.Boards;

/// <summary>One board's rules: which values and extras it takes and when it starts afresh.</summary>
public sealed class Board
{
    public Board(int factor, int maxValue, int maxExtraBytes, ResetSchedule schedule)
    {
        Factor = factor;
        MaxValue = maxValue;
        MaxExtraBytes = maxExtraBytes;
        Schedule = schedule;
    }

    public int Factor { get; }

    public int MaxValue { get; }

    public int MaxExtraBytes { get; }

    public ResetSchedule Schedule { get; }

    /// <summary>The result code a submitted value earns before it reaches storage (success when acceptable).</summary>
    public int CheckValue(long value) => value < 0 || value > MaxValue ? ResultCode.BadParameter : ResultCode.Success;

    /// <summary>
    /// The result code a submitted extra earns: control characters and broken UTF-16 are refused outright,
    /// then the length is counted in UTF-8 bytes.
    /// </summary>
    public int CheckExtra(string extra)
    {
        foreach (var rune in extra.AsSpan().EnumerateRunes())
        {
            if (rune == Rune.ReplacementChar || Rune.IsControl(rune))
            {
                return ResultCode.BadParameter;
            }
        }

        return Encoding.UTF8.GetByteCount(extra) > MaxExtraBytes ? ResultCode.ExtraTooLong : ResultCode.Success;
    }
}
