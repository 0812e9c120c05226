namespace BrickVolley.Leaderboard.Verification;

/// <summary>A game the server verified, by its record's id: what a later half-game replay of it may start from.</summary>
public readonly record struct VerifiedGame(ulong GameId, int Score, int Turns);

/// <summary>Each user's recent verified games (a few per user), for checking where a half-game replay started.</summary>
public interface IVerifiedGames
{
    Task RememberAsync(string userId, VerifiedGame game, CancellationToken cancellationToken);

    /// <summary>The user's verified game with that id, or null when the server holds none.</summary>
    Task<VerifiedGame?> FindAsync(string userId, ulong gameId, CancellationToken cancellationToken);
}
