namespace BrickVolley.Leaderboard.Verification;

/// <summary>Remembers which game tickets were used, each until it expires, so a ticket is used once.</summary>
public interface ITicketLedger
{
    /// <summary>True the first time <paramref name="ticketId"/> is used; false every time after.</summary>
    Task<bool> TryUseAsync(string ticketId, DateTimeOffset expiresAt, CancellationToken cancellationToken);
}
