namespace BrickVolley.Game.Ranking;

/// <summary>
/// One line of a board as the screens show it, built by <see cref="RankingManager"/> from the service's entry.
/// Never sent or received as such. A class, so a screen may write a new best into the manager's own entry.
/// </summary>
public sealed class Ranking
{
    /// <summary>Place on the board, 1 the best; 0 when the answer held none.</summary>
    public int rank;

    /// <summary>The country code taken from the entry's extra.</summary>
    public string? countryName;

    /// <summary>The nickname taken from the entry's extra.</summary>
    public string? userName;

    /// <summary>The value on the board: best score, or number of turns.</summary>
    public int score;

    /// <summary>The value came from a game the server verified; the row shows a mark.</summary>
    public bool verified;

    /// <summary>A copy that shares nothing with this entry.</summary>
    public Ranking Copy() => new() { rank = rank, countryName = countryName, userName = userName, score = score, verified = verified };
}
