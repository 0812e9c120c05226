using System.Globalization;
using BrickVolley.Leaderboard.Http;
using BrickVolley.Leaderboard.Storage;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace BrickVolley.Leaderboard.Hosting;

/// <summary>
/// Opens the store and builds the handlers' services before the server takes its first connection (the
/// "starting" step runs ahead of every hosted service's start, the web server's included).
/// </summary>
internal sealed class LeaderboardStartup(IServiceProvider services, ILogger logger) : IHostedLifecycleService
{
    public async Task StartingAsync(CancellationToken cancellationToken)
    {
        var options = LeaderboardHost.OptionsOf(services);
        var sqlite = LeaderboardHost.IsSqlite(options);
        var database = sqlite ? Path.GetFullPath(options.SqlitePath) : null;
        if (database is not null)
        {
            PrivateFiles.CreateFolder(Path.GetDirectoryName(database)!);
        }

        await services.GetRequiredService<ILeaderboardStore>().InitializeAsync(cancellationToken).ConfigureAwait(false);
        if (database is not null)
        {
            PrivateFiles.RestrictDatabase(database);
        }

        services.GetRequiredService<EndpointServices>();
        await VerificationSetup.StartAsync(services).ConfigureAwait(false);
        if (logger.IsEnabled(LogLevel.Information))
        {
            // Where the boards live, said at every start: a working folder that is not the expected one shows here.
            var where = database ?? $"Redis, under the key prefix \"{options.RedisKeyPrefix}\"";
            LeaderboardLog.BoardsAt(logger, where);
            var limits = services.GetRequiredService<ConnectionLimits>();
            var max = limits.Max?.ToString(CultureInfo.InvariantCulture) ?? "unlimited";
            var perAddress = limits.MaxPerAddress > 0 ? limits.MaxPerAddress.ToString(CultureInfo.InvariantCulture) : "unlimited";
            var descriptors = limits.DescriptorLimit?.ToString(CultureInfo.InvariantCulture) ?? "unknown";
            var keepAlive = (int)limits.KeepAlive.TotalSeconds;
            LeaderboardLog.ConnectionLimits(logger, max, perAddress, descriptors, keepAlive);
        }
    }

    public Task StartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StartedAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StoppingAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StoppedAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
