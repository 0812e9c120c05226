/*
 * Runs a leaderboard server inside the test process and seeds it with one score and its encoded
 * game record, so that download code has something real to fetch over HTTP. StartAsync is the way
 * to get an instance: it starts the server, seeds it through the server's own services, not over
 * HTTP, and only then hands the object out. The address properties build on the running server's
 * base address, and disposal ends the server and removes its data.
 */
using BrickVolley.Game.Play.Record;
using BrickVolley.Leaderboard;
using BrickVolley.Leaderboard.Boards;
using BrickVolley.Leaderboard.Hosting;
using BrickVolley.Leaderboard.Http;
using BrickVolley.Leaderboard.Storage;
using BrickVolley.Leaderboard.Verification;
using Microsoft.Extensions.DependencyInjection;

namespace BrickVolley.Desktop.Tests.Support;

/// <summary>
/// The real leaderboard server on 127.0.0.1 (SQLite in a folder of its own) holding one verified entry, "ann" on the
/// score board, with its game record kept: what the game's record commands fetch.
/// </summary>
internal sealed class ServedRecord : IAsyncDisposable
{
    public const string AppKey = "DownloadKey00001";

    private readonly LoopbackServer server;
    private readonly string folder;

    private ServedRecord(LoopbackServer server, string folder, string publicId)
    {
        this.server = server;
        this.folder = folder;
        PublicId = publicId;
    }

    public string BaseAddress => server.BaseAddress;

    /// <summary>The public id the pages show for "ann".</summary>
    public string PublicId { get; }

    /// <summary>
    /// The id goes into the path unescaped, so pass one that is already fit for a URL.
    /// </summary>
    public string ProtocolAddress(string id) => BaseAddress + $"leaderboard/v2.0/appkeys/{AppKey}/factors/1/users/{id}/record";

    public string PageAddress => BaseAddress + $"records/1/{PublicId}";

    public static async Task<ServedRecord> StartAsync(GameRecord record)
    {
        // The GUID gives each instance its own folder, so parallel or repeated runs never share a
        // database.
        var folder = Path.Combine(Path.GetTempPath(), "brickvolley-served-" + Guid.NewGuid().ToString("N"));
        var options = new LeaderboardOptions
        {
            Store = "sqlite",
            SqlitePath = Path.Combine(folder, "boards.db"),
            SqliteFullSync = false,
            RateLimit = new RateLimitOptions { PermitsPerSecond = 0, SubmitsPerUserPerMinute = 0 },
        };
        var server = await LoopbackServer.StartAsync(options, [AppKey], ["DownloadLaunch01"], LeaderboardClock.System, setAsideCorrupt: false, CancellationToken.None);
        var boards = server.Services.GetRequiredService<BoardOperations>();
        // Board 1 is the same 1 that both addresses carry in their path.
        Assert.True(boards.TryGetBoard(1, out var board));
        await boards.SubmitAsync(board, "ann", record.FinalScore, "kr|Ann", 1, boards.Time.GetUtcNow(), verified: true);
        await server.Services.GetRequiredService<IVerifiedRecordArchive>()
            .PutAsync(new BoardKey(1, 0), "ann", GameRecordWriter.Encode(record), CancellationToken.None);
        // The id comes from this server's own encoder, so PageAddress uses the form the server
        // itself produces.
        return new ServedRecord(server, folder, server.Services.GetRequiredService<PublicUserIds>().Encode("ann"));
    }

    public async ValueTask DisposeAsync()
    {
        // The server stops first because its database lives in the folder that is deleted next.
        await server.StopAsync();
        Directory.Delete(folder, recursive: true);
    }
}
