namespace BrickVolley.Leaderboard.Verification;

/// <summary>Where one engine keeps the used tickets and the verified games: opened at start, closed with the server.</summary>
public interface IVerificationStorage : ITicketLedger, IVerifiedGames, IAsyncDisposable
{
    Task InitializeAsync();
}
