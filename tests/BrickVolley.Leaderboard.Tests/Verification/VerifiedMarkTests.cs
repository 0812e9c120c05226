/*
 * Feeds plain and verified submissions to a leaderboard store and checks after each whether the
 * entry's mark still belongs to the value being ranked. The same steps run on SQLite and Redis
 * through ILeaderboardStore, and the store is then closed and opened again on the same data. A
 * separate test opens a SQLite file whose table has no column for the mark. The temporary folder
 * and the key prefix are made per test instance and removed in DisposeAsync.
 */
using BrickVolley.Leaderboard.Storage;
using BrickVolley.Leaderboard.Storage.Redis;
using BrickVolley.Leaderboard.Storage.Sqlite;
using BrickVolley.Leaderboard.Tests.Support;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging.Abstractions;

namespace BrickVolley.Leaderboard.Tests.Verification;

/// <summary>The verified mark each store keeps beside an entry: set by a verified value, kept by a value that does
/// not beat it, cleared by a plain value that does, and still there after the store opens again.</summary>
public sealed class VerifiedMarkTests : IAsyncLifetime
{
    private static readonly BoardKey Board = new(1, 0);
    private readonly string folder = Directory.CreateTempSubdirectory("bv-mark-").FullName;
    /// <summary>
    /// A random prefix keeps parallel runs on one Redis apart and lets the cleanup delete just this
    /// test's keys.
    /// </summary>
    private readonly string prefix = "bvtest-" + Guid.NewGuid().ToString("N");
    /// <summary>
    /// Set by OpenAsync when Redis is opened; while null, DisposeAsync has no keys to delete.
    /// </summary>
    private string? redis;

    /// <summary>
    /// Nothing to open yet, because the engine is known only inside each test.
    /// </summary>
    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        Directory.Delete(folder, recursive: true);
        if (redis is not null)
        {
            await BoardServer.DeleteRedisPrefixAsync(redis, prefix);
        }
    }

    [SkippableTheory]
    [InlineData("sqlite")]
    [InlineData("redis")]
    public async Task A_mark_follows_the_value_it_came_with(string engine)
    {
        var at = DateTimeOffset.FromUnixTimeMilliseconds(1_700_000_000_000);
        // The block disposes this store before the second open, so what is read later comes from
        // saved data and not from this instance.
        await using (var store = await OpenAsync(engine))
        {
            // SubmitAsync returns true when the value becomes the entry's value, as with a first
            // one, and false when the older value stands.
            Assert.True(await store.SubmitAsync(Board, new Submission("ann", 100, "kr|Ann", 1, at, Verified: true), default));
            Assert.True(await store.SubmitAsync(Board, new Submission("bob", 150, "kr|Bob", 1, at), default));
            Assert.True((await store.GetEntryAsync(Board, "ann", default))!.Verified);

            // A plain value that does not beat it leaves the mark; the extra still changes, the date stays.
            Assert.False(await store.SubmitAsync(Board, new Submission("ann", 90, "kr|Annie", 2, at.AddHours(1)), default));
            var kept = (await store.GetEntryAsync(Board, "ann", default))!;
            Assert.Equal((100, "kr|Annie", at, true), (kept.Value, kept.Extra, kept.ReachedAt, kept.Verified));
            // Ranked by value: bob's plain 150 comes before ann's verified 100, hence false, then
            // true.
            Assert.Equal([false, true], (await store.GetRangeAsync(Board, 1, 10, default)).Select(e => e.Verified));

            // A verified value that does not beat a plain one leaves that one unmarked; a plain value that beats a
            // verified one takes the mark away.
            Assert.False(await store.SubmitAsync(Board, new Submission("bob", 120, "kr|Bob", 2, at, Verified: true), default));
            Assert.False((await store.GetEntryAsync(Board, "bob", default))!.Verified);
            Assert.True(await store.SubmitAsync(Board, new Submission("ann", 200, "kr|Ann", 3, at), default));
            Assert.False((await store.GetEntryAsync(Board, "ann", default))!.Verified);
            // A verified value that beats a plain one brings the mark back, so the reopened store
            // has one marked and one unmarked entry to show.
            Assert.True(await store.SubmitAsync(Board, new Submission("ann", 250, "kr|Ann", 4, at, Verified: true), default));
        }

        await using var again = await OpenAsync(engine);
        // Ann now leads with 250, marked, ahead of bob's unmarked 150.
        Assert.Equal([true, false], (await again.GetRangeAsync(Board, 1, 10, default)).Select(e => e.Verified));
        // The one submission with a later time was the 90 that did not beat 100, so the date is
        // still the first.
        Assert.Equal(at, (await again.GetEntryAsync(Board, "ann", default))!.ReachedAt);
    }

    [Fact]
    public async Task A_file_from_before_the_mark_gets_its_column_and_reads_unverified()
    {
        var path = Path.Combine(folder, "old.db");
        // Without pooling, disposing the connection really closes the file before the store opens
        // it.
        using (var connection = new SqliteConnection("Data Source=" + path + ";Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            // The table has no column for the mark and holds one row, whose user already has the
            // value 70.
            command.CommandText = """
                CREATE TABLE entries (factor INTEGER NOT NULL, cycle INTEGER NOT NULL, user_id TEXT NOT NULL,
                    value INTEGER NOT NULL, seq INTEGER NOT NULL, extra TEXT NOT NULL, reached_at INTEGER NOT NULL,
                    last_txn INTEGER NOT NULL, last_value INTEGER NOT NULL, last_updated INTEGER NOT NULL,
                    PRIMARY KEY (factor, cycle, user_id)) WITHOUT ROWID;
                INSERT INTO entries VALUES (1, 0, 'old', 70, 1, 'kr|Old', 1700000000000, 5, 70, 1);
                """;
            command.ExecuteNonQuery();
        }

        await using var store = new SqliteLeaderboardStore(path, fullSync: false, setAsideCorrupt: false, NullLogger.Instance);
        // Initializing has to add the column, since the read below needs it.
        await store.InitializeAsync(default);
        Assert.False((await store.GetEntryAsync(Board, "old", default))!.Verified);
        // 80 beats the stored 70, which shows that the upgraded table can also be written with a
        // mark.
        Assert.True(await store.SubmitAsync(Board, new Submission("old", 80, "kr|Old", 6, DateTimeOffset.FromUnixTimeSeconds(1_700_000_100), Verified: true), default));
        Assert.True((await store.GetEntryAsync(Board, "old", default))!.Verified);
    }

    /// <summary>
    /// Folder and prefix are fixed for the instance, so a second call with the same engine reaches
    /// the data of the first.
    /// </summary>
    private async Task<ILeaderboardStore> OpenAsync(string engine)
    {
        ILeaderboardStore store = engine == "sqlite"
            ? new SqliteLeaderboardStore(Path.Combine(folder, "boards.db"), fullSync: false, setAsideCorrupt: false, NullLogger.Instance)
            : new RedisLeaderboardStore(redis = TestEnvironment.RequireRedis(), prefix);
        await store.InitializeAsync(default);
        return store;
    }
}
