namespace BrickVolley.Game.Storage;

/// <summary>
/// One run's configuration: the addresses the game is built with, as overridden by the config file. Immutable, so
/// a start-up thread can read the file while the window opens and hand the result to the host.
/// </summary>
public sealed class GameConfigValues
{
    /// <summary>The built-in addresses, with no online service configured.</summary>
    public static GameConfigValues Defaults { get; } = new();

    /// <summary>The game's page in the app store, opened by the review button.</summary>
    public string UrlApp { get; init; } = GameConfig.DefaultUrlApp;

    /// <summary>The maker's store page listing its other games.</summary>
    public string UrlOtherGames { get; init; } = GameConfig.DefaultUrlOtherGames;

    /// <summary>The maker's page on a social network.</summary>
    public string UrlSocial { get; init; } = GameConfig.DefaultUrlSocial;

    /// <summary>The privacy page.</summary>
    public string UrlEula { get; init; } = GameConfig.DefaultUrlEula;

    /// <summary>Host of the leaderboard service, ending with "/"; null when none is configured.</summary>
    public string? LeaderboardHost { get; init; }

    /// <summary>The leaderboard service's application key (16 letters and digits); null when none is configured.</summary>
    public string? LeaderboardAppKey { get; init; }

    /// <summary>Host of the launching service, ending with "/"; null when none is configured.</summary>
    public string? LaunchingHost { get; init; }

    /// <summary>The launching service's application key (16 letters and digits); null when none is configured.</summary>
    public string? LaunchingAppKey { get; init; }

    /// <summary>Full address of the geo-location lookup; null when none is configured.</summary>
    public string? GeoLocationUrl { get; init; }

    /// <summary>Full address of the UTC time service; null when none is configured.</summary>
    public string? ServerTimeUrl { get; init; }
}
