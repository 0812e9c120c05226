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

    [LoggerMessage(EventId = 0, Level = LogLevel.Error, Message = "Leaderboard write of {Count} operations failed; none was applied")]
    public static partial void WriteFailed(ILogger logger, Exception error, int count);

    [LoggerMessage(EventId = 0, Level = LogLevel.Information, Message = "Leaderboard boards are kept in {Where}")]
    public static partial void BoardsAt(ILogger logger, string where);

    [LoggerMessage(EventId = 0, Level = LogLevel.Information,
        Message = "Leaderboard server takes at most {Max} connections, {PerAddress} per address (open-file limit {Limit}); idle ones close after {KeepAlive} s")]
    public static partial void ConnectionLimits(ILogger logger, string max, string perAddress, string limit, int keepAlive);

    [LoggerMessage(EventId = 0, Level = LogLevel.Error, Message = "Leaderboard request {Method} {Path} failed: {Error}")]
    public static partial void RequestFailed(ILogger logger, string method, string path, string error);
}
