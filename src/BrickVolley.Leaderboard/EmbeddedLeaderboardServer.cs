using System.Net;
using BrickVolley.Leaderboard.Hosting;
using BrickVolley.Leaderboard.Http;
using BrickVolley.Leaderboard.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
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

    private readonly WebApplication app;
    private readonly ILeaderboardStore store;
    private readonly ILoggerFactory loggers;
    private int stopped;

    private EmbeddedLeaderboardServer(WebApplication app, ILeaderboardStore store, ILoggerFactory loggers, string baseAddress, KeyFile keys)
    {
        this.app = app;
        this.store = store;
        this.loggers = loggers;
        BaseAddress = baseAddress;
        AppKey = keys.AppKey;
        LaunchingAppKey = keys.LaunchingAppKey;
    }

    /// <summary>The server's root address, ending with "/", e.g. "http://127.0.0.1:40123/".</summary>
    public string BaseAddress { get; }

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
    public static async Task<EmbeddedLeaderboardServer> StartAsync(
        string dataFolder, Action<LeaderboardOptions>? configure, CancellationToken cancellationToken = default)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataFolder);
        var folder = Path.GetFullPath(dataFolder);
        var options = new LeaderboardOptions
        {
            Store = "sqlite",
            SqlitePath = Path.Combine(folder, DatabaseFileName),
            // One player on the loopback: generous, but a runaway loop still cannot flood the disk.
            RateLimit = new RateLimitOptions { PermitsPerSecond = 200, Burst = 400 },
        };
        configure?.Invoke(options);

        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions { ContentRootPath = folder });
        builder.WebHost.UseKestrelCore();
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.Listen(IPAddress.Loopback, 0);
            kestrel.Limits.MaxRequestBodySize = 64 * 1024;
            kestrel.AddServerHeader = false;
        });
        builder.Logging.AddSimpleConsole().SetMinimumLevel(LogLevel.Warning);

        var loggers = LoggerFactory.Create(logging => logging.AddSimpleConsole().SetMinimumLevel(LogLevel.Warning));
        var logger = loggers.CreateLogger<EmbeddedLeaderboardServer>();
        var keys = KeyFile.LoadOrCreate(folder, logger, out _);
        var store = LeaderboardHost.CreateStore(options, loggers, setAsideCorrupt: true);
        WebApplication? app = null;
        try
        {
            await store.InitializeAsync(cancellationToken).ConfigureAwait(false);
            var appKeys = options.AppKeys.Count > 0 ? options.AppKeys : [keys.AppKey];
            var launchingKeys = options.LaunchingAppKeys.Count > 0 ? options.LaunchingAppKeys : [keys.LaunchingAppKey];
            var runtime = new LeaderboardRuntime(options, appKeys, launchingKeys, store, TimeProvider.System);
            LeaderboardHost.AddServices(builder.Services, runtime);
            app = builder.Build();
            LeaderboardHost.UsePipeline(app);
            await app.StartAsync(cancellationToken).ConfigureAwait(false);
            var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
            var uri = new Uri(address);
            var baseAddress = $"http://127.0.0.1:{uri.Port}/";
            return new EmbeddedLeaderboardServer(app, store, loggers, baseAddress, new KeyFile(appKeys[0], launchingKeys[0]));
        }
        catch
        {
            if (app is not null)
            {
                await app.DisposeAsync().ConfigureAwait(false);
            }

            await store.DisposeAsync().ConfigureAwait(false);
            loggers.Dispose();
            throw;
        }
    }

    /// <summary>Stops taking requests, lets the ones in flight finish, and closes the database.</summary>
    public async Task StopAsync()
    {
        if (Interlocked.Exchange(ref stopped, 1) != 0)
        {
            return;
        }

        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(5));
        await app.StopAsync(timeout.Token).ConfigureAwait(false);
        await app.DisposeAsync().ConfigureAwait(false);
        await store.DisposeAsync().ConfigureAwait(false);
        loggers.Dispose();
    }

    public async ValueTask DisposeAsync() => await StopAsync().ConfigureAwait(false);
}
