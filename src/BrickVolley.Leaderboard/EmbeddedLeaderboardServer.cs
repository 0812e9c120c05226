using BrickVolley.Leaderboard.Hosting;
using BrickVolley.Leaderboard.Http;
using Microsoft.Extensions.Logging;

namespace BrickVolley.Leaderboard;

/// <summary>
/// The leaderboard server inside the game: 127.0.0.1 on a free port, boards in SQLite in the player's data
/// folder, and an app key made at the first start and kept in that folder. Nothing in the environment or in
/// configuration files changes it, so the game always gets the same working boards with no set-up.
/// </summary>
public sealed class EmbeddedLeaderboardServer : IAsyncDisposable
{
    public const string DatabaseFileName = "leaderboard.db";

    private readonly LoopbackServer server;

    private EmbeddedLeaderboardServer(LoopbackServer server, KeyFile keys)
    {
        this.server = server;
        AppKey = keys.AppKey;
        LaunchingAppKey = keys.LaunchingAppKey;
    }

    /// <summary>The server's root address, ending with "/", e.g. "http://127.0.0.1:40123/".</summary>
    public string BaseAddress => server.BaseAddress;

    /// <summary>The leaderboard app key (16 letters and digits): the client's address is
    /// BaseAddress + "leaderboard/v2.0/appkeys/" + AppKey + "/".</summary>
    public string AppKey { get; }

    /// <summary>The launching key: BaseAddress + "launching/v2/application/" + LaunchingAppKey + "/launching".</summary>
    public string LaunchingAppKey { get; }

    /// <summary>The full address of the UTC time answer.</summary>
    public string ServerTimeAddress => BaseAddress + LeaderboardEndpoints.TimePath.TrimStart('/');

    /// <summary>The full address of the geo-location answer.</summary>
    public string GeoLocationAddress => BaseAddress + LeaderboardEndpoints.GeoPath.TrimStart('/');

    /// <summary>The full address of the launching answer.</summary>
    public string LaunchingAddress => BaseAddress + "launching/v2/application/" + LaunchingAppKey + "/launching";

    /// <summary>The client's leaderboard base address (kBaseUrl).</summary>
    public string LeaderboardAddress => BaseAddress + "leaderboard/v2.0/appkeys/" + AppKey + "/";

    public static Task<EmbeddedLeaderboardServer> StartAsync(string dataFolder, CancellationToken cancellationToken = default) =>
        StartAsync(dataFolder, configure: null, cancellationToken);

    /// <summary>Starts with the embedded defaults, adjusted by <paramref name="configure"/> (tests, tools).</summary>
    public static Task<EmbeddedLeaderboardServer> StartAsync(
        string dataFolder, Action<LeaderboardOptions>? configure, CancellationToken cancellationToken = default) =>
        StartAsync(dataFolder, configure, log: null, cancellationToken);

    /// <summary>
    /// Starts with the embedded defaults; the server's log lines (the boards' own from Information up, the web
    /// framework's from Warning up, keys masked) also go to <paramref name="log"/>, the host's log.
    /// </summary>
    public static async Task<EmbeddedLeaderboardServer> StartAsync(
        string dataFolder, Action<LeaderboardOptions>? configure, Action<LogLevel, string>? log, CancellationToken cancellationToken = default)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataFolder);
        var folder = Path.GetFullPath(dataFolder);
        var options = new LeaderboardOptions
        {
            Store = "sqlite",
            SqlitePath = Path.Combine(folder, DatabaseFileName),
            // One player on the loopback: generous, but a runaway loop still cannot flood the disk. Every
            // connection comes from that player's address, under their own user id: only the totals are limited.
            RateLimit = new RateLimitOptions { PermitsPerSecond = 200, Burst = 400, SubmitsPerUserPerMinute = 0 },
            Connections = new ConnectionOptions { MaxPerAddress = 0 },
            // The game's own boards take verified games and mark them, so a fresh install shows the marks.
            Boards =
            [
                new BoardOptions { Factor = 1, Verification = Verification.VerificationMode.Mark },
                new BoardOptions { Factor = 2, Verification = Verification.VerificationMode.Mark },
            ],
        };
        configure?.Invoke(options);

        var hostLog = log is null ? null : new LeaderboardLogSink(log);
        KeyFile keys;
        using (var loggers = LoggerFactory.Create(logging =>
        {
            logging.SetMinimumLevel(LogLevel.Warning);
            if (hostLog is not null)
            {
                logging.AddProvider(hostLog);
            }
            else
            {
                logging.AddSimpleConsole();
            }
        }))
        {
            keys = KeyFile.LoadOrCreate(folder, loggers.CreateLogger<EmbeddedLeaderboardServer>(), out _);
        }

        options.PublicIdKey ??= keys.PublicIdKey;
        var appKeys = options.AppKeys.Count > 0 ? options.AppKeys : [keys.AppKey];
        var launchingKeys = options.LaunchingAppKeys.Count > 0 ? options.LaunchingAppKeys : [keys.LaunchingAppKey];
        var server = await LoopbackServer.StartAsync(
            options, appKeys, launchingKeys, LeaderboardClock.System, setAsideCorrupt: true, cancellationToken, hostLog).ConfigureAwait(false);
        return new EmbeddedLeaderboardServer(server, keys with { AppKey = appKeys[0], LaunchingAppKey = launchingKeys[0] });
    }

    /// <summary>Stops taking requests, lets the ones in flight finish, and closes the database.</summary>
    public Task StopAsync() => server.StopAsync();

    public async ValueTask DisposeAsync() => await StopAsync().ConfigureAwait(false);
}
