namespace BrickVolley.Game.Ranking;

// The records of game tickets and verified games, under the same wire rules as LeaderboardRecords.cs: every
// field's key is its exact name, request fields go out in declared order. Do not rename or reorder them.

/// <summary>Body of a ticket request.</summary>
public sealed class RequestGameTicket
{
    public long transactionId;
}

/// <summary>One game ticket as the server writes it.</summary>
public sealed class TicketInfo
{
    /// <summary>The signed token (base64url), sent back with the game.</summary>
    public string? ticket;
    public int seed;

    /// <summary>16 lower-case hex digits: the rules the server plays.</summary>
    public string? rulesVersion;

    /// <summary>ISO 8601, UTC.</summary>
    public string? expiresAt;
}

public sealed class ResponseGameTicket : ResponseBase
{
    public TicketInfo? ticket;
}

/// <summary>Body of a verified-game submission: the ticket, the record, and both boards' factors (0 = none).</summary>
public sealed class RequestVerifiedGame
{
    public long transactionId;
    public string? ticket;

    /// <summary>The record's bytes in base64.</summary>
    public string? record;

    /// <summary>Country code, "|", nickname, as a plain upload sends it.</summary>
    public string? extra;
    public int scoreFactor;
    public int turnsFactor;
}

/// <summary>What became of a verified-game submission.</summary>
public sealed class VerifiedGameResult
{
    public int resultCode;
    public string? userId;

    /// <summary>The values went onto the boards as verified (a half-game replay may be ranked unverified).</summary>
    public bool verified;
    public int score;
    public int turns;
}

public sealed class ResponseVerifiedGame : ResponseBase
{
    public VerifiedGameResult? resultInfo;
}
