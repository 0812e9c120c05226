/*
 * Wraps a loopback leaderboard server for the page tests. StartAsync makes a temporary folder,
 * fills in default options, lets the caller change them and only then starts the server.
 * SubmitAsync seeds boards directly through the store, while tests read pages over HTTP at
 * BaseAddress. Hold an instance with await using, because disposal both stops the server and
 * removes the folder.
 */
using BrickVolley.Leaderboard;
using BrickVolley.Leaderboard.Hosting;
using BrickVolley.Leaderboard.Storage;

namespace BrickVolley.Web.Tests.Support;

/// <summary>The real leaderboard server on 127.0.0.1 over SQLite in a folder of its own, with boards seeded through its store.</summary>
internal sealed class WebServer : IAsyncDisposable
{
    /// <summary>
    /// Tests put this key in submission addresses and also search pages for it, so it must stay a
    /// text that no page would contain by chance.
    /// </summary>
    public const string AppKey = "WebTestKey000001";
    public const string LaunchingKey = "WebTestLaunch001";

    private readonly LoopbackServer server;
    private readonly string folder;
    /// <summary>
    /// Last transaction number handed out, shared by all boards and users of this instance. The
    /// first submission gets 1, and the interlocked increment keeps numbers distinct when
    /// submissions overlap.
    /// </summary>
    private long transaction;

    private WebServer(LoopbackServer server, string folder, LeaderboardOptions options)
    {
        this.server = server;
        this.folder = folder;
        Options = options;
    }

    public string BaseAddress => server.BaseAddress;

    public LeaderboardOptions Options { get; }

    public ILeaderboardStore Store => server.Store;

    /// <summary>The server's services (its archive of records).</summary>
    public IServiceProvider Services => server.Services;

    public static async Task<WebServer> StartAsync(Action<LeaderboardOptions>? configure = null)
    {
        var folder = Directory.CreateTempSubdirectory("bv-web-").FullName;
        var options = new LeaderboardOptions
        {
            Store = "sqlite",
            SqlitePath = Path.Combine(folder, "boards.db"),
            SqliteFullSync = false,
            RateLimit = new RateLimitOptions { PermitsPerSecond = 0 },
        };
        // Runs after the defaults, so a caller's value wins, and before the start, so the server
        // sees it. A caller that switches to another store still gets the folder.
        configure?.Invoke(options);
        var server = await LoopbackServer.StartAsync(options, [AppKey], [LaunchingKey], LeaderboardClock.System, setAsideCorrupt: false, CancellationToken.None);
        return new WebServer(server, folder, options);
    }

    /// <summary>Stores a value for a user on a board cycle, as a submission through the service would.</summary>
    public Task SubmitAsync(int factor, string userId, int value, string extra, DateTimeOffset? at = null, long cycle = 0, bool verified = false) =>
        Store.SubmitAsync(
            new BoardKey(factor, cycle),
            new Submission(userId, value, extra, Interlocked.Increment(ref transaction), at ?? LeaderboardClock.System.GetUtcNow(), verified),
            CancellationToken.None);

    public async ValueTask DisposeAsync()
    {
        // The server must stop before the delete, since it may hold the database file open.
        await server.StopAsync();
        Directory.Delete(folder, recursive: true);
    }
}
