using BrickVolley.Engine;
using BrickVolley.Engine.Diagnostics;
using BrickVolley.Game.Ranking;
using BrickVolley.Leaderboard;
using Storage = BrickVolley.Game.Storage;

namespace BrickVolley;

/// <summary>
/// Chooses the boards the game uses at start-up. A leaderboard host in the config file is used as configured and
/// the embedded server stays off. Without one, the embedded server starts on a worker thread (so the splash is not
/// held up) with its boards in the player's data folder, and once it answers its addresses and keys are published
/// as the run's <see cref="OnlineAddresses"/>; a request made before then fails like any unanswered request. Other
/// services set in the config file keep their configured address either way. The log names the host, never a key.
/// </summary>
public sealed class OnlineBoards : IAsyncDisposable
{
    /// <summary>How long quitting waits for the embedded server to stop.</summary>
    public static readonly TimeSpan StopTimeout = TimeSpan.FromSeconds(3);

    private readonly Task<EmbeddedLeaderboardServer?> starting;

    private OnlineBoards(Task<EmbeddedLeaderboardServer?> starting) => this.starting = starting;

    /// <summary>Completes once the boards are chosen and, for the embedded server, it has started or failed to.</summary>
    public Task Ready => starting;

    /// <summary>The embedded server once it has started; null when configured boards are used or it could not start.</summary>
    public EmbeddedLeaderboardServer? Embedded => starting.IsCompletedSuccessfully ? starting.GetAwaiter().GetResult() : null;

    /// <summary>Chooses the boards of the running engine from its loaded config (<see cref="Storage.GameConfig"/>); returns at once.</summary>
    public static OnlineBoards Start(string dataFolder)
    {
        var context = EngineContext.RequireCurrent();
        return Start(dataFolder, Storage.GameConfig.Current, OnlineAddresses.PublishedIn(context));
    }

    /// <summary>Chooses the boards from <paramref name="config"/> and publishes their addresses in <paramref name="target"/>; returns at once. Needs no engine.</summary>
    public static OnlineBoards Start(string dataFolder, Storage.GameConfigValues config, OnlineAddresses.Published target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var configured = OnlineAddresses.FromConfig(config);
        if (configured.LeaderboardHost is not null)
        {
            target.Addresses = configured;
            if (configured.LeaderboardAppKey is null)
            {
                Log.Warning("Leaderboard: leaderboard_host is set without a valid leaderboard_appkey; the online boards are off");
            }
            else
            {
                Log.Info("Leaderboard: using the configured boards at " + configured.LeaderboardHost);
            }

            return new OnlineBoards(Task.FromResult<EmbeddedLeaderboardServer?>(null));
        }

        target.Addresses = configured;
        return new OnlineBoards(Task.Run(() => StartEmbeddedAsync(dataFolder, configured, target)));
    }

    /// <summary>Stops the embedded server, waiting at most <see cref="StopTimeout"/> so quitting cannot hang on it.</summary>
    public async ValueTask DisposeAsync()
    {
        try
        {
            var server = await starting.WaitAsync(StopTimeout).ConfigureAwait(false);
            if (server is not null)
            {
                await server.StopAsync().WaitAsync(StopTimeout).ConfigureAwait(false);
            }
        }
        catch (TimeoutException)
        {
            Log.Warning("Leaderboard: the embedded server did not stop within " + StopTimeout.TotalSeconds + " s; leaving it to the process exit");
        }
        catch (Exception ex)
        {
            Log.Warning("Leaderboard: the embedded server stopped with an error: " + ex.Message);
        }
    }

    /// <summary>The embedded server's own lines (its board file set aside, a locked file, write errors) go into the game's log.</summary>
    private static void ServerLog(Microsoft.Extensions.Logging.LogLevel level, string line)
    {
        switch (level)
        {
            case >= Microsoft.Extensions.Logging.LogLevel.Error:
                Log.Error(line);
                break;
            case Microsoft.Extensions.Logging.LogLevel.Warning:
                Log.Warning(line);
                break;
            default:
                Log.Info(line);
                break;
        }
    }

    private static async Task<EmbeddedLeaderboardServer?> StartEmbeddedAsync(string dataFolder, OnlineAddresses configured, OnlineAddresses.Published target)
    {
        try
        {
            var server = await EmbeddedLeaderboardServer.StartAsync(dataFolder, configure: null, ServerLog).ConfigureAwait(false);
            target.Addresses = new OnlineAddresses
            {
                LeaderboardHost = server.BaseAddress,
                LeaderboardAppKey = server.AppKey,
                LaunchingHost = configured.LaunchingHost ?? server.BaseAddress,
                LaunchingAppKey = configured.LaunchingHost is null ? server.LaunchingAppKey : configured.LaunchingAppKey,
                GeoLocationUrl = configured.GeoLocationUrl ?? server.GeoLocationAddress,
                ServerTimeUrl = configured.ServerTimeUrl ?? server.ServerTimeAddress,
            };
            Log.Info("Leaderboard: using the embedded server at " + server.BaseAddress + " (boards in " + dataFolder + ")");
            return server;
        }
        catch (Exception ex)
        {
            Log.Warning("Leaderboard: the embedded server could not start (" + ex.GetType().Name + ": " + ex.Message + "); the online boards are off");
            return null;
        }
    }
}
