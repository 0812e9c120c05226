namespace BrickVolley.LeaderboardServer;

/// <summary>The standalone server's own log lines, generated at compile time (event id 0, as the console always showed).</summary>
internal static partial class ServerLog
{
    [LoggerMessage(EventId = 0, Level = LogLevel.Information,
        Message = "Leaderboard server ready on {Urls}: store {Store}, {Keys} app key(s) ({Masked}), admin operations {Admin}")]
    public static partial void Ready(ILogger logger, string urls, string store, int keys, string masked, string admin);
}
