using BrickVolley.Engine.Hosting;
using BrickVolley.Game.Ranking;
using BrickVolley.Leaderboard;

namespace BrickVolley.Game.Tests.Support;

/// <summary>
/// The game's own leaderboard server on the loopback, in a temporary folder, with the game's online addresses
/// pointed at it; disposing stops it and puts the addresses back.
/// </summary>
public sealed class OnlineBoards : IDisposable
{
    private readonly string folder;
    private readonly OnlineAddresses previous = OnlineAddresses.Current;

    private OnlineBoards(EmbeddedLeaderboardServer server, string folder)
    {
        Server = server;
        this.folder = folder;
        OnlineAddresses.Current = new OnlineAddresses
        {
            LeaderboardHost = server.BaseAddress,
            LeaderboardAppKey = server.AppKey,
            LaunchingHost = server.BaseAddress,
            LaunchingAppKey = server.LaunchingAppKey,
            GeoLocationUrl = server.GeoLocationAddress,
            ServerTimeUrl = server.ServerTimeAddress,
        };
    }

    public EmbeddedLeaderboardServer Server { get; }

    public static OnlineBoards Start()
    {
        var folder = Directory.CreateTempSubdirectory("bv-boards-").FullName;
        var server = EmbeddedLeaderboardServer.StartAsync(folder).GetAwaiter().GetResult();
        return new OnlineBoards(server, folder);
    }

    /// <summary>
    /// Steps frames until <paramref name="condition"/> holds, letting the server's threads work between frames
    /// (requests time out after 10 s of game time, which stepped frames would otherwise reach at once).
    /// False when it still fails after <paramref name="wallSeconds"/>.
    /// </summary>
    public static bool StepUntil(HeadlessHost host, Func<bool> condition, double wallSeconds = 20)
    {
        var deadline = DateTime.UtcNow.AddSeconds(wallSeconds);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
            {
                return false;
            }

            host.Step();
            Thread.Sleep(2);
        }

        return true;
    }

    public void Dispose()
    {
        OnlineAddresses.Current = previous;
        Server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
            // The database may still be closing; a leftover temp folder is harmless.
        }
    }
}
