using System.Net;
using BrickVolley.Leaderboard.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Options;

namespace BrickVolley.Leaderboard.Hosting;

/// <summary>
/// The service on 127.0.0.1 at a free port, configured only by the options it is given (no configuration
/// files, no environment): the embedded server and the tests run exactly this.
/// </summary>
internal sealed class LoopbackServer : IAsyncDisposable
{
    private readonly WebApplication app;
    private readonly ILoggerFactory loggers;
    private int stopped;

    private LoopbackServer(WebApplication app, ILeaderboardStore store, ILoggerFactory loggers, string baseAddress)
    {
        this.app = app;
        this.loggers = loggers;
        Store = store;
        BaseAddress = baseAddress;
    }

    /// <summary>"http://127.0.0.1:port/".</summary>
    public string BaseAddress { get; }

    public ILeaderboardStore Store { get; }

    /// <summary>The server's services, for tests that reach behind the protocol (a record planted in the archive).</summary>
    public IServiceProvider Services => app.Services;

    public static async Task<LoopbackServer> StartAsync(
        LeaderboardOptions options,
        IReadOnlyList<string> appKeys,
        IReadOnlyList<string> launchingKeys,
        TimeProvider time,
        bool setAsideCorrupt,
        CancellationToken cancellationToken,
        ILoggerProvider? hostLog = null)
    {
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions());
        builder.WebHost.UseKestrelCore();
        // With a host's log the lines go there alone: the host shows its warnings on its own console, and a console
        // logger of the server's own would print them twice and keep a thread for it.
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        if (hostLog is not null)
        {
            builder.Logging.AddProvider(hostLog);
        }
        else
        {
            builder.Logging.AddSimpleConsole();
        }

        // The store's own lines (a database set aside, a busy file) also go to the host's log, from Information up.
        var loggers = LoggerFactory.Create(logging =>
        {
            logging.SetMinimumLevel(hostLog is null ? LogLevel.Warning : LogLevel.Information);
            if (hostLog is not null)
            {
                logging.AddProvider(hostLog);
            }
            else
            {
                logging.AddSimpleConsole();
            }

            KeyMaskingLogs.Apply(logging.Services);
        });
        // The keys are given, so they count as configured (the settings check asks shared stores for them).
        options.AppKeys = [.. appKeys];
        options.LaunchingAppKeys = [.. launchingKeys];
        builder.Services.AddSingleton<IOptionsFactory<LeaderboardOptions>>(provider => new GivenOptionsFactory(
            options,
            provider.GetServices<IConfigureOptions<LeaderboardOptions>>(),
            provider.GetServices<IPostConfigureOptions<LeaderboardOptions>>(),
            provider.GetServices<IValidateOptions<LeaderboardOptions>>()));
        // Without a configured secret, public ids last as long as this server.
        var publicIdKey = options.PublicIdKey ?? Http.PublicUserIds.NewKey();
        LeaderboardHost.AddServices(
            builder.Services, _ => new ServerKeys(appKeys, launchingKeys, publicIdKey), time, loggers, setAsideCorrupt);
        // After the service's own Kestrel settings, so the endpoint gets their defaults (protocols, per-address limit).
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.Listen(IPAddress.Loopback, 0);
            kestrel.Limits.MaxRequestBodySize = 64 * 1024;
            kestrel.AddServerHeader = false;
        });
        KeyMaskingLogs.Apply(builder.Services);
        WebApplication? app = null;
        try
        {
            // The settings check first, so a bad setting is its own exception rather than a failed start.
            app = builder.Build();
            LeaderboardHost.OptionsOf(app.Services);
            LeaderboardHost.UsePipeline(app);
            await app.StartAsync(cancellationToken).ConfigureAwait(false);
            var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
            return new LoopbackServer(app, app.Services.GetRequiredService<ILeaderboardStore>(), loggers, $"http://127.0.0.1:{new Uri(address).Port}/");
        }
        catch
        {
            if (app is not null)
            {
                await app.DisposeAsync().ConfigureAwait(false);
            }

            loggers.Dispose();
            throw;
        }
    }

    /// <summary>Stops taking requests, lets the ones in flight finish, then closes the store.</summary>
    public async Task StopAsync()
    {
        if (Interlocked.Exchange(ref stopped, 1) != 0)
        {
            return;
        }

        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(5));
        await app.StopAsync(timeout.Token).ConfigureAwait(false);
        await app.DisposeAsync().ConfigureAwait(false); // closes the store, which the container made
        loggers.Dispose();
    }

    public async ValueTask DisposeAsync() => await StopAsync().ConfigureAwait(false);

    // Options given as an object: the container's checks still run on it, as they do on bound settings.
    private sealed class GivenOptionsFactory(
        LeaderboardOptions given,
        IEnumerable<IConfigureOptions<LeaderboardOptions>> setups,
        IEnumerable<IPostConfigureOptions<LeaderboardOptions>> postSetups,
        IEnumerable<IValidateOptions<LeaderboardOptions>> validations)
        : OptionsFactory<LeaderboardOptions>(setups, postSetups, validations)
    {
        protected override LeaderboardOptions CreateInstance(string name) => given;
    }
}
