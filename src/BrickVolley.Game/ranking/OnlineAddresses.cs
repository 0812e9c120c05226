using BrickVolley.Engine;
using BrickVolley.Game.Storage;

namespace BrickVolley.Game.Ranking;

/// <summary>
/// Where the online services are, as the client uses them now: the configured values, or the embedded server's
/// once it has started. Each run keeps its own (<see cref="Published"/>, in its service table); one immutable
/// snapshot is swapped whole, so the start-up thread can publish the embedded server's addresses while the main
/// loop reads them. A missing value makes the requests that need it fail (silently, like any unanswered request).
/// </summary>
public sealed class OnlineAddresses
{
    private static readonly OnlineAddresses None = new();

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

    /// <summary>
    /// The addresses in use by the engine running on this thread; none until configured or until the embedded
    /// server has started (and none on a thread without an engine).
    /// </summary>
    public static OnlineAddresses Current
    {
        get => EngineContext.Current?.Services.Get<Published>()?.Addresses ?? None;
        set => PublishedIn(EngineContext.RequireCurrent()).Addresses = value;
    }

    /// <summary>The values of the running engine's config (<see cref="GameConfig"/>), as they stand now.</summary>
    public static OnlineAddresses FromConfig() => FromConfig(GameConfig.Current);

    /// <summary>The addresses of <paramref name="config"/>.</summary>
    public static OnlineAddresses FromConfig(GameConfigValues config)
    {
        ArgumentNullException.ThrowIfNull(config);
        return new()
        {
            LeaderboardHost = config.LeaderboardHost,
            LeaderboardAppKey = config.LeaderboardAppKey,
            LaunchingHost = config.LaunchingHost,
            LaunchingAppKey = config.LaunchingAppKey,
            GeoLocationUrl = config.GeoLocationUrl,
            ServerTimeUrl = config.ServerTimeUrl,
        };
    }

    /// <summary>The run's published addresses, made empty on first use. Call it on the engine's thread; the result may be written from any.</summary>
    public static Published PublishedIn(EngineContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        return context.Services.GetOrCreate<Published>();
    }

    /// <summary>Where one run's addresses are published; written by the start-up thread, read by the main loop.</summary>
    public sealed class Published
    {
        private OnlineAddresses addresses = None;

        public OnlineAddresses Addresses
        {
            get => Volatile.Read(ref addresses);
            set => Volatile.Write(ref addresses, value ?? None);
        }
    }
}
