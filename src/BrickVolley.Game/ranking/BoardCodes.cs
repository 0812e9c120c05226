namespace BrickVolley.Game.Ranking;

/// <summary>The leaderboard service's result codes the game acts on (the server's table lists them all).</summary>
public static class BoardCodes
{
    public const int Success = 0;
    public const int NotUpdated = 1;
    public const int RecordMismatch = 109;
    public const int TicketUnknown = 110;
    public const int TicketExpired = 111;
    public const int TicketUsed = 112;
    public const int TicketOtherRules = 113;
    public const int RecordMalformed = 114;
    public const int RecordTooLarge = 115;
    public const int ReplayBudgetExceeded = 116;
    public const int VerificationRequired = 117;
    public const int VerificationPending = 118;

    /// <summary>The server took the values (applied now, or queued for its check).</summary>
    public static bool IsTaken(int code) => code is Success or NotUpdated or VerificationPending;

    /// <summary>The server refused the game itself (its ticket or record), not the request: the plain path may still rank it.</summary>
    public static bool IsGameRefused(int code) => code is >= RecordMismatch and <= ReplayBudgetExceeded;

    /// <summary>A code's name for the log.</summary>
    public static string NameOf(int code) => code switch
    {
        Success => "SUCCESS",
        NotUpdated => "SUCCESS_NOT_UPDATED",
        RecordMismatch => "RECORD_MISMATCH",
        TicketUnknown => "TICKET_UNKNOWN",
        TicketExpired => "TICKET_EXPIRED",
        TicketUsed => "TICKET_USED",
        TicketOtherRules => "TICKET_OTHER_RULES",
        RecordMalformed => "RECORD_MALFORMED",
        RecordTooLarge => "RECORD_TOO_LARGE",
        ReplayBudgetExceeded => "REPLAY_BUDGET_EXCEEDED",
        VerificationRequired => "VERIFICATION_REQUIRED",
        VerificationPending => "VERIFICATION_PENDING",
        _ => "code " + code.ToString(System.Globalization.CultureInfo.InvariantCulture),
    };
}
