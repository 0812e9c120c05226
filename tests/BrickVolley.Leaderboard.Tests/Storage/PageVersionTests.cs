using BrickVolley.Leaderboard.Storage;
using BrickVolley.Leaderboard.Storage.Redis;
using BrickVolley.Leaderboard.Storage.Sqlite;
using BrickVolley.Leaderboard.Tests.Support;
using Microsoft.Extensions.Logging.Abstractions;

namespace BrickVolley.Leaderboard.Tests.Storage;

/// <summary>
/// The page versions of both engines, straight on the store: a change moves the version of every band of places
/// it touches (from the first place it moves) and leaves the bands above it alone, which is what lets a kept top
/// page outlive the changes far down the board and never outlive one that reaches it.
/// </summary>
public sealed class PageVersionTests
{
    private static readonly BoardKey Board = new(1, 0);
    private static readonly DateTimeOffset At = new(2026, 12, 24, 20, 0, 0, TimeSpan.Zero);

    [SkippableTheory]
    [InlineData("sqlite")]
    [InlineData("redis")]
    public async Task A_change_moves_the_versions_of_the_bands_reaching_its_first_moved_place_and_no_others(string engine)
    {
        var folder = Directory.CreateTempSubdirectory("bv-versions-").FullName;
        var redis = engine == "redis" ? TestEnvironment.RequireRedis() : null;
        var prefix = "bvtest-" + Guid.NewGuid().ToString("N");
        ILeaderboardStore store = redis is null
            ? new SqliteLeaderboardStore(Path.Combine(folder, "boards.db"), fullSync: false, setAsideCorrupt: false, NullLogger.Instance)
            : new RedisLeaderboardStore(redis, prefix);
        try
        {
            await store.InitializeAsync(CancellationToken.None);
            // u1 holds place 1 with 1500, down to u150 at place 150 with 10.
            long transaction = 0;
            for (var i = 1; i <= 150; i++)
            {
                await SubmitAsync($"u{i}", (151 - i) * 10);
            }

            // The bands: places up to 100, 1,000, 10,000, 100,000, and all of them.
            bool[] deep = [false, true, true, true, true], all = [true, true, true, true, true], none = [false, false, false, false, false];
            Assert.Equal(deep, await MovedAsync(() => SubmitAsync("u140", 205))); // 140th to 131st
            Assert.Equal(deep, await MovedAsync(() => SubmitAsync("u120", 5, "kr|new"))); // kept at 120, its extra changes
            Assert.Equal(all, await MovedAsync(() => SubmitAsync("u60", 5, "kr|new"))); // kept at 60
            Assert.Equal(deep, await MovedAsync(() => SubmitAsync("late", 1))); // a newcomer at the end
            Assert.Equal(all, await MovedAsync(() => SubmitAsync("top", 99_999))); // a newcomer at the top
            Assert.Equal(none, await MovedAsync(() => store.SubmitAsync(Board, new Submission("top", 99_999, "kr|top", transaction, At), CancellationToken.None)));
            Assert.Equal(deep, await MovedAsync(() => store.RemoveAsync(Board, "u110", CancellationToken.None)));
            Assert.Equal(all, await MovedAsync(() => store.RemoveAsync(Board, "u3", CancellationToken.None)));
            Assert.Equal(none, await MovedAsync(() => store.RemoveAsync(Board, "u3", CancellationToken.None)));

            Task SubmitAsync(string user, int value, string? extra = null) =>
                store.SubmitAsync(Board, new Submission(user, value, extra ?? "kr|" + user, ++transaction, At), CancellationToken.None);
        }
        finally
        {
            await store.DisposeAsync();
            if (redis is not null)
            {
                await BoardServer.DeleteRedisPrefixAsync(redis, prefix);
            }

            Directory.Delete(folder, recursive: true);
        }

        async Task<bool[]> MovedAsync(Func<Task> change)
        {
            var before = await VersionsAsync();
            await change();
            return [.. before.Zip(await VersionsAsync(), (a, b) => a != b)];
        }

        async Task<long?[]> VersionsAsync()
        {
            var versions = new long?[PageBands.Count];
            for (var band = 0; band < versions.Length; band++)
            {
                versions[band] = await store.PageVersionAsync(Board, band, CancellationToken.None);
                Assert.NotNull(versions[band]);
            }

            return versions;
        }
    }
}
