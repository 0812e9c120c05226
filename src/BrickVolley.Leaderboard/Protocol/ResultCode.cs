namespace BrickVolley.Leaderboard.Protocol;

/// <summary>
/// The service's result codes, carried in every answer's <c>header.resultCode</c> and in the per-user and
/// per-board codes. The HTTP status stays 200 for every request the service understands; clients read the
/// outcome from here. The numbers are part of the protocol: never renumber one.
/// </summary>
public static class ResultCode
{
    /// <summary>The request was carried out.</summary>
    public const int Success = 0;

    /// <summary>The submission was valid but did not beat the stored value; the stored value is kept.</summary>
    public const int NotUpdated = 1;

    /// <summary>The app key in the address is not one of the configured keys.</summary>
    public const int UnknownAppKey = 101;

    /// <summary>The factor in the address names no configured board.</summary>
    public const int UnknownBoard = 102;

    /// <summary>The user has no entry on the board (reads still succeed, with rank 0 and score 0).</summary>
    public const int UserNotOnBoard = 103;

    /// <summary>The extra is longer than the board allows, in UTF-8 bytes.</summary>
    public const int ExtraTooLong = 104;

    /// <summary>A range, id, value, flag or body that the service cannot accept.</summary>
    public const int BadParameter = 105;

    /// <summary>A range size or list longer than the service serves in one answer.</summary>
    public const int SizeTooBig = 106;

    /// <summary>Too many requests from this client; try again after the Retry-After header's seconds.</summary>
    public const int RateLimited = 107;

    /// <summary>The admin key is missing or wrong, or admin operations are not configured.</summary>
    public const int AdminDenied = 108;

    /// <summary>The record, played again under the server's rules, does not reach the score and turns it claims.</summary>
    public const int RecordMismatch = 109;

    /// <summary>The game ticket was not issued by this service (or its signature does not hold).</summary>
    public const int TicketUnknown = 110;

    /// <summary>The game ticket's time ran out before the game was submitted.</summary>
    public const int TicketExpired = 111;

    /// <summary>The game ticket was already used by another submission.</summary>
    public const int TicketUsed = 112;

    /// <summary>The ticket, or the record, is for other rules than the ones this service plays.</summary>
    public const int TicketOtherRules = 113;

    /// <summary>The record cannot be read (bad header, checksum or numbers).</summary>
    public const int RecordMalformed = 114;

    /// <summary>The record is larger than the service reads.</summary>
    public const int RecordTooLarge = 115;

    /// <summary>Playing the record again took more ticks or time than a record is allowed.</summary>
    public const int ReplayBudgetExceeded = 116;

    /// <summary>The board ranks verified games only; a plain score submission changes nothing.</summary>
    public const int VerificationRequired = 117;

    /// <summary>The record is accepted and waits for its check; its values are applied when the check passes.</summary>
    public const int VerificationPending = 118;

    /// <summary>The service failed (storage unreachable, an unexpected fault). Nothing was changed by halves.</summary>
    public const int ServerError = 500;

    /// <summary>Whether a code reports a request that was carried out.</summary>
    public static bool IsSuccessful(int code) => code is Success or NotUpdated;

    /// <summary>The message text sent beside a code.</summary>
    public static string MessageOf(int code) => code switch
    {
        Success => "SUCCESS",
        NotUpdated => "SUCCESS_NOT_UPDATED",
        UnknownAppKey => "UNKNOWN_APP_KEY",
        UnknownBoard => "UNKNOWN_BOARD",
        UserNotOnBoard => "USER_NOT_ON_BOARD",
        ExtraTooLong => "EXTRA_TOO_LONG",
        BadParameter => "BAD_PARAMETER",
        SizeTooBig => "SIZE_TOO_BIG",
        RateLimited => "RATE_LIMITED",
        AdminDenied => "ADMIN_DENIED",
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
        _ => "SERVER_ERROR",
    };
}
