using BrickVolley.Leaderboard.Http;
using BrickVolley.Leaderboard.Storage;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;

namespace BrickVolley.Leaderboard.Hosting;

/// <summary>
/// Opens the store and builds the handlers' services before the server takes its first connection (the
/// "starting" step runs ahead of every hosted service's start, the web server's included).
/// </summary>
internal sealed class LeaderboardStartup(IServiceProvider services) : IHostedLifecycleService
{
    public async Task StartingAsync(CancellationToken cancellationToken)
    {
        await services.GetRequiredService<ILeaderboardStore>().InitializeAsync(cancellationToken).ConfigureAwait(false);
        services.GetRequiredService<EndpointServices>();
    }

    public Task StartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StartedAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StoppingAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StoppedAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
