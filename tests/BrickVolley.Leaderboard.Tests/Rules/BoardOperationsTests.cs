/*
 * Runs BoardOperations directly against a SQLite file in a temporary folder, covering the rules
 * for submissions, cycles and kept pages. Fixture creates the store, opens it and builds the
 * operations over two boards: factor 1 resets daily, factor 2 never resets and takes values up to
 * 100. Tests pass the time into each call, so moving from Evening to NextMorning changes the cycle
 * without waiting. The page tests count calls of the render callback they hand to ReadPageAsync,
 * which tells a kept page from one built again.
 */
using BrickVolley.Leaderboard.Boards;
using BrickVolley.Leaderboard.Hosting;
using BrickVolley.Leaderboard.Protocol;
using BrickVolley.Leaderboard.Storage.Sqlite;
using BrickVolley.Leaderboard.Tests.Support;
using Microsoft.Extensions.Logging.Abstractions;

namespace BrickVolley.Leaderboard.Tests.Rules;

/// <summary>The board operations on their own, over a real SQLite file, with no HTTP in between.</summary>
public sealed class BoardOperationsTests
{
    private static readonly DateTimeOffset Evening = new(2026, 12, 24, 23, 0, 0, TimeSpan.Zero);
    /// <summary>
    /// An hour and a second after Evening, just past midnight UTC, so the daily board is in its
    /// next cycle and Evening's cycle is the past one.
    /// </summary>
    private static readonly DateTimeOffset NextMorning = new(2026, 12, 25, 0, 0, 1, TimeSpan.Zero);

    /// <summary>
    /// Owns the folder and the store for one test. StartAsync is the way in, because Operations is
    /// null until OpenAsync has run.
    /// </summary>
    private sealed class Fixture : IAsyncDisposable
    {
        private readonly string folder = Directory.CreateTempSubdirectory("bv-operations-").FullName;
        private SqliteLeaderboardStore? store;

        /// <summary>
        /// Replaced at each open. After ReopenAsync it must be read from the fixture again, as a
        /// reference taken earlier still uses the disposed store.
        /// </summary>
        public BoardOperations Operations { get; private set; } = null!;

        public static async Task<Fixture> StartAsync(double topPageHours = 1, int renderedPages = BoardOperations.DefaultRenderedPages)
        {
            var fixture = new Fixture();
            await fixture.OpenAsync(topPageHours, renderedPages);
            return fixture;
        }

        /// <summary>Closes the store and opens the same file again, as a restart of the server does.</summary>
        public async Task ReopenAsync()
        {
            // The old store is closed before the same file is opened again. The folder and its
            // rows stay, while pages kept in memory go with the old operations.
            await store!.DisposeAsync();
            await OpenAsync(0, BoardOperations.DefaultRenderedPages);
        }

        private async Task OpenAsync(double topPageHours, int renderedPages)
        {
            store = new SqliteLeaderboardStore(Path.Combine(folder, "boards.db"), fullSync: false, setAsideCorrupt: false, NullLogger.Instance);
            await store.InitializeAsync(CancellationToken.None);
            // Boards are looked up by factor, so Boards[1] is the daily one and Boards[2] the
            // lasting one with a maximum.
            Operations = new BoardOperations(
                [BoardSetup.FromOptions(new() { Factor = 1, Reset = "daily" }), BoardSetup.FromOptions(new() { Factor = 2, MaxValue = 100 })],
                store, new ManualTime(Evening), TimeSpan.FromHours(topPageHours), renderedPages);
        }

        public async ValueTask DisposeAsync()
        {
            // The store is still null if its constructor threw. It is closed before the folder is
            // deleted, since an open database file can block the deletion on some systems.
            if (store is not null)
            {
                await store.DisposeAsync();
            }

            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task A_submission_is_checked_then_kept_at_its_best()
    {
        await using var fixture = await Fixture.StartAsync();
        var operations = fixture.Operations;
        var (daily, lasting) = (operations.Boards[1], operations.Boards[2]);
        // 101 is one above the board's maximum of 100. The read after both refusals shows that
        // neither left a row behind.
        Assert.Equal(ResultCode.BadParameter, await operations.SubmitAsync(lasting, "ann", 101, "kr|Ann", 1, Evening));
        Assert.Equal(ResultCode.ExtraTooLong, await operations.SubmitAsync(lasting, "ann", 5, new string('x', 17), 1, Evening));
        Assert.Null(await operations.GetEntryAsync(lasting, "ann", Evening, past: false, CancellationToken.None));

        Assert.Equal(ResultCode.Success, await operations.SubmitAsync(lasting, "ann", 50, "kr|Ann", 2, Evening));
        // A lower value is answered with NotUpdated, yet the name sent with it is kept: the entry
        // reads 50 with kr|Annie. The previous rank is 0 because this board has no earlier cycle.
        Assert.Equal(ResultCode.NotUpdated, await operations.SubmitAsync(lasting, "ann", 40, "kr|Annie", 3, Evening));
        var entry = await operations.GetEntryAsync(lasting, "ann", Evening, past: false, CancellationToken.None);
        Assert.Equal((50, 1L, 0L, "kr|Annie"), (entry!.Value, entry.Rank, entry.PreviousRank, entry.Extra));
    }

    [Fact]
    public async Task A_new_cycle_reads_empty_keeps_the_last_one_for_past_reads_and_shows_the_previous_place()
    {
        await using var fixture = await Fixture.StartAsync();
        var operations = fixture.Operations;
        var (daily, lasting) = (operations.Boards[1], operations.Boards[2]);
        await operations.SubmitAsync(daily, "ann", 300, "kr|Ann", 1, Evening);
        await operations.SubmitAsync(daily, "bo", 200, "kr|Bo", 2, Evening);

        // Nothing has been submitted since midnight, so the running cycle counts 0 while a past
        // read still returns both evening rows.
        Assert.Equal(0, await operations.CountAsync(daily, NextMorning, CancellationToken.None));
        Assert.Equal(["ann", "bo"], (await operations.GetRangeAsync(daily, 1, 10, NextMorning, past: true, CancellationToken.None)).Select(e => e.UserId));

        // 50 is below bo's 200 of the evening but is stored, because the best value is kept per
        // cycle. Bo is alone in the new cycle, so the place is 1 and the previous place 2. The
        // past read gives 2 and 0, as no cycle came before that one.
        await operations.SubmitAsync(daily, "bo", 50, "kr|Bo", 3, NextMorning);
        var bo = await operations.GetEntryAsync(daily, "bo", NextMorning, past: false, CancellationToken.None);
        Assert.Equal((1L, 2L), (bo!.Rank, bo.PreviousRank));
        var past = await operations.GetEntryAsync(daily, "bo", NextMorning, past: true, CancellationToken.None);
        Assert.Equal((2L, 0L), (past!.Rank, past.PreviousRank));

        // A board that never resets has no past cycle: reads of it find nothing, and nothing reaches the store.
        await operations.SubmitAsync(lasting, "ann", 30, "kr|Ann", 4, Evening);
        Assert.Empty(await operations.GetRangeAsync(lasting, 1, 10, Evening, past: true, CancellationToken.None));
        Assert.Null(await operations.GetEntryAsync(lasting, "ann", Evening, past: true, CancellationToken.None));
    }

    [Fact]
    public async Task The_cached_top_page_is_rebuilt_after_every_change_made_through_the_operations()
    {
        await using var fixture = await Fixture.StartAsync();
        var operations = fixture.Operations;
        var (daily, lasting) = (operations.Boards[1], operations.Boards[2]);
        // Expected count: 1 after ann, 2 after bo takes the top, 3 after bo is removed. Ann's
        // lower value leaves it at 3, and the page from place 2 brings it to 4.
        var renders = 0;
        Task<string[]> TopAsync() => operations.ReadPageAsync(lasting, 1, 10, Evening, past: false, entries =>
        {
            renders++;
            return entries.Select(e => e.UserId).ToArray();
        }, CancellationToken.None);

        await operations.SubmitAsync(lasting, "ann", 30, "kr|Ann", 1, Evening);
        Assert.Equal(["ann"], await TopAsync());
        Assert.Equal(["ann"], await TopAsync());
        Assert.Equal(1, renders);

        await operations.SubmitAsync(lasting, "bo", 40, "kr|Bo", 2, Evening);
        Assert.Equal(["bo", "ann"], await TopAsync());
        Assert.True(await operations.RemoveAsync(lasting, "bo", Evening));
        Assert.Equal(["ann"], await TopAsync());
        // A value that does not beat the stored one changes no place, and the page stays.
        await operations.SubmitAsync(lasting, "ann", 10, "kr|Ann", 3, Evening);
        Assert.Equal(["ann"], await TopAsync());
        Assert.Equal(3, renders);

        // Pages further down are kept at the store's page versions.
        await operations.ReadPageAsync(lasting, 2, 10, Evening, past: false, entries => { renders++; return entries; }, CancellationToken.None);
        await operations.ReadPageAsync(lasting, 2, 10, Evening, past: false, entries => { renders++; return entries; }, CancellationToken.None);
        Assert.Equal(4, renders);
    }

    [Fact]
    public async Task A_kept_page_is_rendered_again_only_when_a_change_reaches_what_it_shows_and_the_least_used_goes_first()
    {
        // Only two rendered pages are kept, so reading a third forces one out. With zero top-page
        // hours, the page from place 1 is expected to follow the same rules as the others.
        await using var fixture = await Fixture.StartAsync(topPageHours: 0, renderedPages: 2);
        var operations = fixture.Operations;
        var daily = operations.Boards[1];
        // Values fall from 999 to 880, which makes the place equal to the number in the id.
        for (var i = 1; i <= 120; i++)
        {
            await operations.SubmitAsync(daily, $"u{i}", 1000 - i, "kr|u", i, Evening); // u{i} at place i
        }

        var renders = new Dictionary<long, int>();
        // Counts renders by starting place. Each entry is written as id@place/previous place, so a
        // shift in either cycle shows in the text.
        async Task<string[]> PageAsync(long start, DateTimeOffset now) => await operations.ReadPageAsync(daily, start, 10, now, past: false, entries =>
        {
            renders[start] = renders.GetValueOrDefault(start) + 1;
            return entries.Select(e => $"{e.UserId}@{e.Rank}/{e.PreviousRank}").ToArray();
        }, CancellationToken.None);

        Assert.Equal(await PageAsync(1, Evening), await PageAsync(1, Evening));
        await PageAsync(111, Evening);
        await PageAsync(111, Evening);
        Assert.Equal((1, 1), (renders[1], renders[111]));

        // A better value landing at place 113 changes the page from 111, not the top one.
        await operations.SubmitAsync(daily, "u118", 1000 - 112, "kr|u", 200, Evening);
        Assert.Contains("u118@113/0", await PageAsync(111, Evening));
        await PageAsync(1, Evening);
        Assert.Equal((1, 2), (renders[1], renders[111]));

        // Two pages are kept: a third pushes out the one used longest ago.
        await PageAsync(1, Evening);
        await PageAsync(51, Evening);
        await PageAsync(1, Evening);
        Assert.Equal(1, renders[1]);
        await PageAsync(111, Evening);
        Assert.Equal(3, renders[111]);

        // The next morning a page shows places in the previous cycle as well: a change there alone renders it again.
        await operations.SubmitAsync(daily, "u2", 5, "kr|u", 300, NextMorning);
        Assert.Equal(["u2@1/2"], await PageAsync(1, NextMorning));
        Assert.True(await operations.RemoveAsync(daily, "u1", NextMorning));
        Assert.Equal(["u2@1/1"], await PageAsync(1, NextMorning));
    }

    [Fact]
    public async Task Readers_that_arrive_while_a_page_is_rendered_at_their_version_take_that_render()
    {
        await using var fixture = await Fixture.StartAsync(topPageHours: 0);
        var lasting = fixture.Operations.Boards[2];
        await fixture.Operations.SubmitAsync(lasting, "ann", 30, "kr|Ann", 1, Evening);
        // Both signals run their continuations asynchronously. Otherwise the test code waiting on
        // started could run inside the render callback that sets it.
        var release = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var started = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var renders = 0;
        // Task.Run is needed because the callback blocks its thread until release is set, and the
        // test must stay free to start the other readers.
        Task<string[]> ReadAsync() => Task.Run(() => fixture.Operations.ReadPageAsync(lasting, 1, 10, Evening, past: false, entries =>
        {
            // If sharing failed, callbacks would run at the same time, so the count is
            // interlocked, and TrySetResult lets a second render pass without throwing.
            Interlocked.Increment(ref renders);
            started.TrySetResult();
            Assert.True(release.Task.Wait(TimeSpan.FromSeconds(30))); // held while the other readers ask
            return entries.Select(e => e.UserId).ToArray();
        }, CancellationToken.None));

        var first = ReadAsync();
        // The others start only once the first reader is inside its render. Any that arrive after
        // the release must find the finished page, since the count has to be 1 either way.
        await started.Task;
        var others = Enumerable.Range(0, 20).Select(_ => ReadAsync()).ToList();
        release.SetResult();
        Assert.All(await Task.WhenAll([first, .. others]), page => Assert.Equal(["ann"], page));
        Assert.Equal(1, renders);
    }

    [Fact]
    public async Task A_cycle_read_as_the_running_one_and_later_as_the_past_one_keeps_the_two_pages_apart()
    {
        await using var fixture = await Fixture.StartAsync();
        var daily = fixture.Operations.Boards[1];
        // Gives Evening's cycle a cycle before it, so that its entry has a previous place to show.
        var dayBefore = Evening.AddDays(-1);
        await fixture.Operations.SubmitAsync(daily, "ann", 50, "kr|Ann", 1, dayBefore);
        await fixture.Operations.SubmitAsync(daily, "ann", 70, "kr|Ann", 2, Evening);
        // After a restart the day before is unchanged since the start, as is this evening's cycle.
        await fixture.ReopenAsync();
        Task<string[]> PageAsync(DateTimeOffset now, bool past) => fixture.Operations.ReadPageAsync(daily, 1, 10, now, past, entries =>
            entries.Select(e => $"{e.UserId}@{e.Rank}/{e.PreviousRank}").ToArray(), CancellationToken.None);

        // Both reads cover the same cycle and the same places, with no change between them. As the
        // running cycle ann shows previous place 1, and as the past one 0. A page kept without
        // regard to how it was read would return 1/1 twice.
        Assert.Equal(["ann@1/1"], await PageAsync(Evening, past: false));
        Assert.Equal(["ann@1/0"], await PageAsync(NextMorning, past: true));
    }
}
