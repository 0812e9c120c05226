/*
 * Range-checks one board's numeric settings, then has ResetSchedule parse the reset texts, so a
 * Board is built only from values that passed.
 */
using BrickVolley.Leaderboard.Boards;

namespace BrickVolley.Leaderboard.Hosting;

/// <summary>Turns the configured boards into their rules; a setting that cannot work is a <see cref="FormatException"/>.</summary>
public static class BoardSetup
{
    public static Board FromOptions(BoardOptions options)
    {
        if (options.Factor < 0)
        {
            throw new FormatException($"board factor {options.Factor} is negative");
        }

        // An unset MaxValue is null, which does not match this pattern, so it passes, as does 0.
        if (options.MaxValue is < 0)
        {
            throw new FormatException($"board {options.Factor}: MaxValue {options.MaxValue} is negative");
        }

        if (options.MaxExtraBytes is < 0 or > 1024)
        {
            throw new FormatException($"board {options.Factor}: MaxExtraBytes {options.MaxExtraBytes} is not 0 to 1024");
        }

        // Parse checks the reset time even when the cycle is none, so a malformed ResetAt also
        // fails a board that never resets.
        return new Board(
            options.Factor,
            options.MaxValue ?? int.MaxValue,
            options.MaxExtraBytes,
            ResetSchedule.Parse(options.Reset, options.ResetAt, options.ResetDay),
            options.Verification);
    }
}
