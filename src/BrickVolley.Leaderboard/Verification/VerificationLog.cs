/*
 * Holds the log messages for verified games as source-generated methods: the logging generator
 * writes each body and fills the placeholders from the parameters of the same name. The class
 * keeps no state, so the caller passes its own logger. VerificationWorker calls Refused when a
 * record cannot be decoded or its replay gives any verdict but a match; its other refusals return
 * a code without a line here.
 */
using Microsoft.Extensions.Logging;

namespace BrickVolley.Leaderboard.Verification;

/// <summary>The log lines of verified games. Tickets and records are never logged, only a job's id and why it failed.</summary>
internal static partial class VerificationLog
{
    [LoggerMessage(EventId = 0, Level = LogLevel.Information, Message = "Leaderboard verified game {JobId} refused with code {Code}: {Why}")]
    public static partial void Refused(ILogger logger, string jobId, int code, string why);

    /// <summary>
    /// The exception has no placeholder: the generator hands it to the logger as the entry's
    /// exception, beside the message.
    /// </summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Error, Message = "Leaderboard verified game {JobId} failed on the server; nothing was applied")]
    public static partial void Failed(ILogger logger, Exception error, string jobId);

    [LoggerMessage(EventId = 0, Level = LogLevel.Warning,
        Message = "Leaderboard verification queue is full ({Capacity} records waiting); a verified game was turned away")]
    public static partial void QueueFull(ILogger logger, int capacity);

    [LoggerMessage(EventId = 0, Level = LogLevel.Warning,
        Message = "Leaderboard closed with {Count} verified games still waiting for their check (kept for the next start: {Kept})")]
    public static partial void ClosedWithWaiting(ILogger logger, int count, bool kept);

    [LoggerMessage(EventId = 0, Level = LogLevel.Information,
        Message = "Leaderboard queued again {Count} verified games a previous run accepted and did not finish")]
    public static partial void Resumed(ILogger logger, int count);
}
