namespace BrickVolley.Game.Play.Record;

/// <summary>
/// A leaderboard server's ticket for one game: the seed it dealt, the rules it plays, when it runs out, and the
/// signed token that proves all three. A game played on a ticket can be sent to that server for verification; a game
/// played without one (on a seed of the device's own) is an offline game and can only be ranked unverified.
/// </summary>
public sealed record GameTicket(string Token, int Seed, string RulesVersion, DateTimeOffset ExpiresAt)
{
    /// <summary>Whether the ticket is still good at <paramref name="now"/>, with a margin for the game still to be played.</summary>
    public bool IsGoodAt(DateTimeOffset now, TimeSpan margin) => now + margin < ExpiresAt;
}
