using Microsoft.Extensions.Logging;

namespace BrickVolley.Leaderboard.Verification.Archive;

/// <summary>
/// The kept records' log lines. User ids are never written: they are what a client writes with, so a line names the
/// board cycle only.
/// </summary>
internal static partial class ArchiveLog
{
    [LoggerMessage(EventId = 0, Level = LogLevel.Warning,
        Message = "Leaderboard kept record on board {Factor}, cycle {Cycle} cannot be read ({Problem}); it is not served and is dropped")]
    public static partial void RecordUnreadable(ILogger logger, int factor, long cycle, string problem);

    // A race with a submission that moved the entry on meanwhile, not a fault: information.
    [LoggerMessage(EventId = 0, Level = LogLevel.Information,
        Message = "Leaderboard record for board {Factor}, cycle {Cycle} is not kept: {Reason}")]
    public static partial void RecordNotKept(ILogger logger, int factor, long cycle, string reason);

    [LoggerMessage(EventId = 0, Level = LogLevel.Error,
        Message = "Leaderboard records file {Path} cannot be used ({Message}); kept aside as {Aside}, starting a new one")]
    public static partial void RecordFileSetAside(ILogger logger, string path, string message, string aside);

    [LoggerMessage(EventId = 0, Level = LogLevel.Warning,
        Message = "Leaderboard kept records could not be {Action} on board {Factor}, cycle {Cycle}: {Error}")]
    public static partial void ArchiveFailed(ILogger logger, string action, int factor, long cycle, string error);
}
