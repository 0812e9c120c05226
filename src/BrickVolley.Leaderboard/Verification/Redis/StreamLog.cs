/*
 * Gives the stream line's events fixed wording and levels through partial methods whose bodies the
 * logging source generator writes. Placeholders in a message are matched to parameters by name,
 * ignoring case, so renaming one means renaming the other. The level follows the outcome: a job or
 * entry that is dropped is an Error, while work that can be tried again is a Warning.
 */
using Microsoft.Extensions.Logging;

namespace BrickVolley.Leaderboard.Verification.Redis;

/// <summary>The Redis Stream line's log lines (generated at compile time, like the server's others).</summary>
internal static partial class StreamLog
{
    [LoggerMessage(EventId = 0, Level = LogLevel.Information,
        Message = "Leaderboard verifications go through Redis stream {Stream} as consumer {Consumer} with {Workers} workers")]
    public static partial void Started(ILogger logger, string stream, string consumer, int workers);

    /// <summary>
    /// The limit counts queued and in-hand jobs over every instance, so this can appear while this
    /// instance is idle.
    /// </summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Warning,
        Message = "Leaderboard verification refused: {Pending} jobs already wait in the stream (at most {Max}); the game may send it again later")]
    public static partial void StreamFull(ILogger logger, long pending, int max);

    /// <summary>
    /// The consumer here is the previous holder, not the one taking over.
    /// </summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Information,
        Message = "Leaderboard verification job {JobId} taken over from consumer {Consumer} after it sat idle (delivery {Delivery})")]
    public static partial void Claimed(ILogger logger, string jobId, string consumer, long delivery);

    [LoggerMessage(EventId = 0, Level = LogLevel.Error,
        Message = "Leaderboard verification job {JobId} dropped after {Deliveries} deliveries: every instance that took it died or stalled on it")]
    public static partial void Dropped(ILogger logger, string jobId, long deliveries);

    /// <summary>
    /// Names the stream entry because the job id field may itself be missing.
    /// </summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Error,
        Message = "Leaderboard verification stream entry {EntryId} is not a job ({Problem}); dropped")]
    public static partial void NotAJob(ILogger logger, string entryId, string problem);

    [LoggerMessage(EventId = 0, Level = LogLevel.Warning,
        Message = "Leaderboard verification job {JobId} failed ({Error}); it stays in the stream and is handed out again")]
    public static partial void JobFailed(ILogger logger, string jobId, string error);

    /// <summary>
    /// Takes only error text, so no stack trace reaches the log.
    /// </summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Warning,
        Message = "Leaderboard verification stream cannot be read ({Error}); trying again")]
    public static partial void ReadFailed(ILogger logger, string error);
}
