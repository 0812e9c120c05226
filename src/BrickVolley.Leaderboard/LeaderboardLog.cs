/*
 * Declares the server's log messages as partial methods whose bodies the logging source generator
 * writes from the attributes. A caller passes its logger and the values, and each placeholder is
 * filled from the parameter of the same name, ignoring case, so the two must be renamed together.
 * As the event id is 0 throughout, only the event name, taken from the method name, tells the
 * events apart; renaming a method changes it.
 */
using Microsoft.Extensions.Logging;

namespace BrickVolley.Leaderboard;

/// <summary>
/// The leaderboard's log lines, generated at compile time so a line that is filtered out costs nothing and
/// the values are not boxed. Event id 0, as before, so the console shows the lines as it always has.
/// </summary>
internal static partial class LeaderboardLog
{
    [LoggerMessage(EventId = 0, Level = LogLevel.Error,
        Message = "Leaderboard key file {Path} cannot be read ({Message}); kept aside as {Aside}, making new keys")]
    public static partial void KeyFileSetAside(ILogger logger, string path, string message, string aside);

    [LoggerMessage(EventId = 0, Level = LogLevel.Error,
        Message = "Leaderboard database {Path} cannot be read ({Message}); kept aside as {Aside}, starting a new one")]
    public static partial void DatabaseSetAside(ILogger logger, string path, string message, string aside);

    /// <summary>
    /// The exception has no placeholder: the generator hands it to the logger as the entry's
    /// exception, so a provider can print its stack trace. The methods that take only a message
    /// string give no such trace.
    /// </summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Error, Message = "Leaderboard write of {Count} operations failed; none was applied")]
    public static partial void WriteFailed(ILogger logger, Exception error, int count);

    [LoggerMessage(EventId = 0, Level = LogLevel.Information, Message = "Leaderboard boards are kept in {Where}")]
    public static partial void BoardsAt(ILogger logger, string where);

    /// <summary>
    /// The three limits are strings, so a caller can pass a word where there is no number;
    /// keepAlive is a plain count of seconds.
    /// </summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Information,
        Message = "Leaderboard server takes at most {Max} connections, {PerAddress} per address (open-file limit {Limit}); idle ones close after {KeepAlive} s")]
    public static partial void ConnectionLimits(ILogger logger, string max, string perAddress, string limit, int keepAlive);

    /// <summary>
    /// A null client is allowed and shows as "(null)" in the line.
    /// </summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Error, Message = "Leaderboard request {Method} {Path} from {Client} failed: {Error}")]
    public static partial void RequestFailed(ILogger logger, string method, string path, string? client, string error);

    /// <summary>
    /// The "u" format puts a Z at the end without converting the time, so savedAt must already be
    /// in UTC or the line shows a wrong moment.
    /// </summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Error,
        Message = "Leaderboard database {Path} is damaged ({Message}); kept aside as {Aside}, restored the copy saved at {SavedAt:u}")]
    public static partial void DatabaseRestored(ILogger logger, string path, string message, string aside, DateTime savedAt);

    /// <summary>
    /// Unlike DatabaseRestored, the entries here come from memory rather than a saved copy, so the
    /// line gives their count and no save time.
    /// </summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Error,
        Message = "Leaderboard database {Path} was damaged while running ({Message}); kept aside as {Aside}, its {Count} entries written again from memory into a new file")]
    public static partial void DatabaseRebuilt(ILogger logger, string path, string message, string aside, int count);

    [LoggerMessage(EventId = 0, Level = LogLevel.Warning,
        Message = "Leaderboard saved copy {Path} is damaged too ({Message}); kept aside as {Aside}")]
    public static partial void BackupSetAside(ILogger logger, string path, string message, string aside);

    [LoggerMessage(EventId = 0, Level = LogLevel.Warning, Message = "Leaderboard could not save a copy of the boards to {Path}: {Message}")]
    public static partial void BackupFailed(ILogger logger, string path, string message);

    /// <summary>
    /// The size is printed as given, so the caller divides the bytes first: 3145728 bytes are
    /// passed as 3.
    /// </summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Information,
        Message = "Leaderboard database {Path} ({Mebibytes} MiB): the quick check stopped after {Seconds} s; the entries are still read in full")]
    public static partial void QuickCheckCut(ILogger logger, string path, long mebibytes, double seconds);

    [LoggerMessage(EventId = 0, Level = LogLevel.Warning,
        Message = "Leaderboard database {Path} is locked by another program; {Count} submissions wait in the queue until it is free")]
    public static partial void DatabaseBusy(ILogger logger, string path, int count);

    /// <summary>
    /// Ends the wait that DatabaseBusy reports, at a lower level because nothing is left to act on.
    /// F1 keeps one decimal: 12.34 prints as 12.3.
    /// </summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Information,
        Message = "Leaderboard database {Path} is free again after {Seconds:F1} s; the waiting submissions are stored")]
    public static partial void DatabaseFree(ILogger logger, string path, double seconds);

    [LoggerMessage(EventId = 0, Level = LogLevel.Warning,
        Message = "Leaderboard closing waits for database {Path}, locked by another program, with {Count} submissions not yet stored")]
    public static partial void CloseWaitsForLock(ILogger logger, string path, int count);

    /// <summary>
    /// An error where CloseWaitsForLock is a warning: there the submissions may still be stored,
    /// here the count is what was left unstored at the close.
    /// </summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Error,
        Message = "Leaderboard closed with {Count} submissions not stored: database {Path} stayed locked by another program")]
    public static partial void ClosedWithUnstored(ILogger logger, string path, int count);

    /// <summary>
    /// Kept apart from KeyFileSetAside because the reason is the kind of file found, not a failed
    /// read.
    /// </summary>
    [LoggerMessage(EventId = 0, Level = LogLevel.Error,
        Message = "Leaderboard key file {Path} is not a regular file ({Kind}); kept aside as {Aside}, making new keys")]
    public static partial void KeyFileNotRegular(ILogger logger, string path, string kind, string aside);
}
