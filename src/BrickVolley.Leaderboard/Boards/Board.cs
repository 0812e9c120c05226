using System.Globalization;
using System.Text;
using BrickVolley.Leaderboard.Protocol;
using BrickVolley.Leaderboard.Verification;

namespace BrickVolley.Leaderboard.Boards;

/// <summary>One board's rules: which values and extras it takes and when it starts afresh.</summary>
public sealed class Board
{
    public Board(int factor, int maxValue, int maxExtraBytes, ResetSchedule schedule, VerificationMode verification = VerificationMode.Off)
    {
        Factor = factor;
        MaxValue = maxValue;
        MaxExtraBytes = maxExtraBytes;
        Schedule = schedule;
        Verification = verification;
    }

    public int Factor { get; }

    public int MaxValue { get; }

    public int MaxExtraBytes { get; }

    public ResetSchedule Schedule { get; }

    /// <summary>Whether the board marks verified entries, and whether it takes plain submissions at all.</summary>
    public VerificationMode Verification { get; }

    /// <summary>The result code a submitted value earns before it reaches storage (success when acceptable).</summary>
    public int CheckValue(long value) => value < 0 || value > MaxValue ? ResultCode.BadParameter : ResultCode.Success;

    /// <summary>
    /// The result code a submitted extra earns: text that could make one player's name look like another's is
    /// refused outright (control, format and direction characters, separators other than the plain space,
    /// noncharacters, broken UTF-16), then the length is counted in UTF-8 bytes.
    /// </summary>
    public int CheckExtra(string extra)
    {
        foreach (var rune in extra.AsSpan().EnumerateRunes())
        {
            if (!IsShownAsItself(rune))
            {
                return ResultCode.BadParameter;
            }
        }

        return Encoding.UTF8.GetByteCount(extra) > MaxExtraBytes ? ResultCode.ExtraTooLong : ResultCode.Success;
    }

    // Letters, digits, marks, punctuation, symbols and the plain space: what a name may show.
    private static bool IsShownAsItself(Rune rune)
    {
        if (rune == Rune.ReplacementChar || IsNoncharacter(rune.Value))
        {
            return false;
        }

        return Rune.GetUnicodeCategory(rune) switch
        {
            UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.LineSeparator
                or UnicodeCategory.ParagraphSeparator or UnicodeCategory.Surrogate => false,
            UnicodeCategory.SpaceSeparator => rune.Value == ' ',
            _ => true,
        };
    }

    private static bool IsNoncharacter(int value) => value is >= 0xFDD0 and <= 0xFDEF || (value & 0xFFFE) == 0xFFFE;
}
