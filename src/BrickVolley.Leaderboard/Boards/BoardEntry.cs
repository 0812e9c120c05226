namespace BrickVolley.Leaderboard.Boards;

/// <summary>
/// A user's entry as a board read answers it: the stored value and extra, the place now (1 is the best) and the
/// place in the cycle before (0 when the board never resets, the read is of that past cycle, or the user was not on it),
/// and whether the value came from a verified game.
/// </summary>
public sealed record BoardEntry(string UserId, int Value, long Rank, long PreviousRank, string Extra, DateTimeOffset ReachedAt, bool Verified = false);
