using BrickVolley.Leaderboard.Verification;

namespace BrickVolley.Leaderboard.Http;

/// <summary>
/// What the verified-game handlers work with: the ticket issuer (null when no board takes verified games), the
/// ledger of used tickets, the line of jobs and the settings.
/// </summary>
public sealed record VerificationServices(GameTickets? Tickets, ITicketLedger Ledger, IVerificationLine Line, VerificationOptions Options);
