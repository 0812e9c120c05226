using BrickVolley.Game.Ranking;
using BrickVolley.Leaderboard;

namespace BrickVolley;

/// <summary>The server library's embedded leaderboard as the game's online boards take it.</summary>
internal sealed class EmbeddedBoards(EmbeddedLeaderboardServer server) : IEmbeddedLeaderboard
{
    public string BaseAddress => server.BaseAddress;

    public string AppKey => server.AppKey;

    public string LaunchingAppKey => server.LaunchingAppKey;

    public string GeoLocationAddress => server.GeoLocationAddress;

    public string ServerTimeAddress => server.ServerTimeAddress;

    /// <summary>Starts the server on 127.0.0.1 with its boards and keys in <paramref name="dataFolder"/>.</summary>
    public static async Task<IEmbeddedLeaderboard> StartAsync(string dataFolder) =>
        new EmbeddedBoards(await EmbeddedLeaderboardServer.StartAsync(dataFolder).ConfigureAwait(false));

    public Task StopAsync() => server.StopAsync();
}
