using BrickVolley.Game.Storage;

namespace BrickVolley.Game.Ranking;

/// <summary>
/// Where the online services are, as the client uses them now: the configured values, or the embedded server's
/// once it has started. One immutable snapshot is swapped whole, so the start-up thread can publish the embedded
/// server's addresses while the main loop reads them. A missing value makes the requests that need it fail
/// (silently, like any unanswered request).
/// </summary>
public sealed class OnlineAddresses
{
    private static OnlineAddresses current = new();

    /// <summary>Host of the leaderboard service, ending with "/".</summary>
    public string? LeaderboardHost { get; init; }

    /// <summary>The leaderboard service's application key.</summary>
    public string? LeaderboardAppKey { get; init; }

    /// <summary>Host of the launching service, ending with "/".</summary>
    public string? LaunchingHost { get; init; }

    /// <summary>The launching service's application key.</summary>
    public string? LaunchingAppKey { get; init; }

    /// <summary>Full address of the geo-location lookup.</summary>
    public string? GeoLocationUrl { get; init; }

    /// <summary>Full address of the UTC time service.</summary>
    public string? ServerTimeUrl { get; init; }

    /// <summary>The addresses in use; none until configured or until the embedded server has started.</summary>
    public static OnlineAddresses Current
    {
        get => Volatile.Read(ref current);
        set => Volatile.Write(ref current, value ?? new OnlineAddresses());
    }

    /// <summary>The values of the game's config file (<see cref="GameConfig"/>), as they stand now.</summary>
    public static OnlineAddresses FromConfig() => new()
    {
        LeaderboardHost = GameConfig.LeaderboardHost,
        LeaderboardAppKey = GameConfig.LeaderboardAppKey,
        LaunchingHost = GameConfig.LaunchingHost,
        LaunchingAppKey = GameConfig.LaunchingAppKey,
        GeoLocationUrl = GameConfig.GeoLocationUrl,
        ServerTimeUrl = GameConfig.ServerTimeUrl,
    };
}
