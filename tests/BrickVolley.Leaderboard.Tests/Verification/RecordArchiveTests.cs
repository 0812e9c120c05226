/*
 * Starts a leaderboard server for each case, puts verified entries and game records into it, and
 * reads the records back over HTTP to see when one is served, refused or dropped. Entries come
 * from SubmitVerifiedAsync, which calls BoardOperations directly, or from a whole verified game
 * sent with its ticket. Records put through Archive are checked against the user's entry, so the
 * entry has to be submitted first. Engine looks at the storage beneath the archive, which tells a
 * record that is merely not served from one that is deleted. The autoplayed game and the HTTP
 * client are shared by the cases, and the ones that depend on time set a ManualTime clock.
 */
using System.IO.Compression;
using System.Net;
using System.Text.Json;
using BrickVolley.Game.Play.Autoplay;
using BrickVolley.Game.Play.Record;
using BrickVolley.Leaderboard.Boards;
using BrickVolley.Leaderboard.Http;
using BrickVolley.Leaderboard.Protocol;
using BrickVolley.Leaderboard.Storage;
using BrickVolley.Leaderboard.Tests.Support;
using BrickVolley.Leaderboard.Verification;
using BrickVolley.Leaderboard.Verification.Archive;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.DependencyInjection;
using StackExchange.Redis;

namespace BrickVolley.Leaderboard.Tests.Verification;

/// <summary>The records kept behind verified entries, served over real HTTP, on every engine.</summary>
public sealed class RecordArchiveTests
{
    private static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(30) };

    /// <summary>One real autoplayed game, shared by the cases (playing it takes a moment).</summary>
    private static readonly Lazy<(GameRecord Record, byte[] Bytes)> Game = new(() =>
    {
        // Single fails the case unless the run gives exactly one game.
        var record = AutoPlayReport.Run(1, 11, takeContinue: false).Single().Record!;
        return (record, GameRecordWriter.Encode(record));
    });

    /// <summary>
    /// PlantAsync writes to this same board by hand as factor 1, cycle 0, so the two must change
    /// together.
    /// </summary>
    private static readonly BoardKey ScoreBoard = new(1, ResetSchedule.Forever);

    [SkippableTheory]
    [MemberData(nameof(BoardServer.Engines), MemberType = typeof(BoardServer))]
    public async Task A_kept_record_is_served_by_either_id_and_only_while_its_entry_is_in_the_top(string engine)
    {
        await using var server = await BoardServer.StartAsync(engine);
        var (record, bytes) = Game.Value;
        // The entry goes in before the record, because a put keeps a record only when a verified
        // entry holds the very value the record reached.
        await SubmitVerifiedAsync(server, "ann", record.FinalScore);
        await Archive(server).PutAsync(ScoreBoard, "ann", bytes, CancellationToken.None);

        var own = await GetRecordAsync(server, 1, "ann");
        Assert.Equal(HttpStatusCode.OK, own.Status);
        Assert.Equal(RecordEndpoints.ContentType, own.ContentType);
        Assert.Equal(bytes, own.Body);
        // The id the board lists for a user is the second way to ask for a record, and it must
        // lead to the same bytes as the submitted id.
        var listed = (await server.GetRangeAsync(1, 1, 10)).Range.Single().GetProperty("userId").GetString()!;
        Assert.Equal(bytes, (await GetRecordAsync(server, 1, listed)).Body);

        // None kept: 404 with the JSON header; a wrong key or board is refused like any read.
        var none = await GetRecordAsync(server, 1, "bob");
        Assert.Equal(HttpStatusCode.NotFound, none.Status);
        Assert.Equal(ResultCode.UserNotOnBoard, JsonDocument.Parse(none.Body).RootElement.GetProperty("header").GetProperty("resultCode").GetInt32());
        // Ann is on board 1 only. Board 2 exists but holds nothing for her, which is a 404, while
        // board 9 is not configured and is told apart by its result code.
        Assert.Equal(HttpStatusCode.NotFound, (await GetRecordAsync(server, 2, "ann")).Status);
        Assert.Equal(ResultCode.UnknownBoard, CodeOf(await GetRecordAsync(server, 9, "ann")));
        Assert.Equal(ResultCode.UnknownAppKey, CodeOf(await GetAsync(server.BaseAddress + "leaderboard/v2.0/appkeys/WrongKey00000001/factors/1/users/ann/record")));

        // A plain submission that does not beat the entry leaves its mark and its record; one that beats it takes both.
        Assert.Equal(ResultCode.NotUpdated, (await server.SubmitAsync(1, "ann", record.FinalScore, "kr|Ann", 2)).Code);
        Assert.Equal(bytes, (await GetRecordAsync(server, 1, "ann")).Body);
        // One point more replaces the verified entry with a plain one, and the record goes with it
        // although its user is still on the board.
        Assert.Equal(ResultCode.Success, (await server.SubmitAsync(1, "ann", record.FinalScore + 1, "kr|Ann", 3)).Code);
        Assert.Equal(HttpStatusCode.NotFound, (await GetRecordAsync(server, 1, "ann")).Status);
        await SubmitVerifiedAsync(server, "ann", record.FinalScore + 2);
        // The copy changes the final score so that it equals the new entry's value; the unchanged
        // bytes would not match the entry, and the put would keep nothing.
        await Archive(server).PutAsync(ScoreBoard, "ann", GameRecordWriter.Encode(record with { FinalScore = record.FinalScore + 2 }), CancellationToken.None);
        Assert.Equal(HttpStatusCode.OK, (await GetRecordAsync(server, 1, "ann")).Status);

        // A hundred better plain scores push the entry to place 101: its record is no longer served at once, and the
        // next kept record's pass drops it.
        for (var i = 0; i < TopRecordArchive.KeptPlaces; i++)
        {
            // Each score is above ann's FinalScore + 2 and belongs to another user, so every
            // submission moves her down one place.
            Assert.Equal(ResultCode.Success, (await server.SubmitAsync(1, "p" + i, record.FinalScore + 3 + i, "kr|P", 1)).Code);
        }

        Assert.Equal(HttpStatusCode.NotFound, (await GetRecordAsync(server, 1, "ann")).Status);
        // The best plain score is FinalScore + 102 (3 + 99), so at + 1000 cat takes first place
        // and the record is one the archive keeps.
        await SubmitVerifiedAsync(server, "cat", record.FinalScore + 1000);
        await Archive(server).PutAsync(ScoreBoard, "cat", GameRecordWriter.Encode(record with { FinalScore = record.FinalScore + 1000 }), CancellationToken.None);
        // The 404 above shows only that the record is not served; reading the engine shows that
        // the put for cat deleted it.
        Assert.Null(await Engine(server).GetAsync(ScoreBoard, "ann", CancellationToken.None));
        Assert.NotNull(await Engine(server).GetAsync(ScoreBoard, "cat", CancellationToken.None));
    }

    [SkippableTheory]
    [MemberData(nameof(BoardServer.Engines), MemberType = typeof(BoardServer))]
    public async Task A_verified_game_s_record_is_served_on_both_boards_and_a_lesser_one_does_not_replace_it(string engine)
    {
        await using var server = await BoardServer.StartAsync(engine, VerifiedGames.Boards());
        var (token, seed) = VerifiedGames.TicketOf(await server.TicketAsync());
        // The ticket fixes the seed, so the game has to be played on that seed for the record to
        // agree with the ticket it is sent with.
        var bytes = GameRecordWriter.Encode(VerifiedGames.Play(seed));
        Assert.Equal(ResultCode.Success, (await server.SubmitGameAsync("ann", token, bytes)).Code);

        // One submission feeds both boards, score on factor 1 and turns on factor 2, and each must
        // serve the same record.
        foreach (var factor in new[] { 1, 2 })
        {
            var listed = (await server.GetRangeAsync(factor, 1, 10)).Range.Single().GetProperty("userId").GetString()!;
            Assert.Equal(bytes, (await GetRecordAsync(server, factor, listed)).Body);
        }

        // A verified game that beats neither value changes no entry, and so no record.
        var (again, otherSeed) = VerifiedGames.TicketOf(await server.TicketAsync());
        var lesser = VerifiedGames.PlaySeries(1, [(otherSeed, null)])[0];
        var answer = await server.SubmitGameAsync("ann", again, GameRecordWriter.Encode(lesser), transactionId: 8);
        Assert.True(answer.IsSuccessful, answer.Text);
        // The server picks the seeds, so the scores are not known beforehand. Comparing the served
        // record's final score with the stored score holds whichever of the two games the entry
        // came from.
        var stored = (await server.GetUserAsync(1, "ann")).UserInfo.GetProperty("score").GetInt32();
        var served = GameRecordReader.Decode((await GetRecordAsync(server, 1, "ann")).Body, out _, out _)!;
        Assert.Equal(stored, served.FinalScore);
    }

    [SkippableTheory]
    [MemberData(nameof(BoardServer.Engines), MemberType = typeof(BoardServer))]
    public async Task A_record_is_kept_only_for_the_value_it_reached(string engine)
    {
        await using var server = await BoardServer.StartAsync(engine);
        var (record, bytes) = Game.Value;

        // An entry of a plain submission, none, and one with a better value of an earlier game: nothing is kept.
        Assert.Equal(ResultCode.Success, (await server.SubmitAsync(1, "dan", record.FinalScore, "kr|Dan", 1)).Code);
        // Dan's score equals the record's, so it is the missing verified mark that keeps the
        // record out.
        await Archive(server).PutAsync(ScoreBoard, "dan", bytes, CancellationToken.None);
        Assert.Null(await Engine(server).GetAsync(ScoreBoard, "dan", CancellationToken.None));
        await Archive(server).PutAsync(ScoreBoard, "ann", bytes, CancellationToken.None);
        Assert.Null(await Engine(server).GetAsync(ScoreBoard, "ann", CancellationToken.None));
        await SubmitVerifiedAsync(server, "ann", record.FinalScore + 50);
        // This entry is verified but stands 50 above the record's final score, so the record is
        // not the game behind it.
        await Archive(server).PutAsync(ScoreBoard, "ann", bytes, CancellationToken.None);
        Assert.Null(await Engine(server).GetAsync(ScoreBoard, "ann", CancellationToken.None));

        // Bytes that are not a record are not kept, whatever the entry.
        await Archive(server).PutAsync(ScoreBoard, "ann", bytes.AsMemory(0, bytes.Length - 1), CancellationToken.None);
        Assert.Null(await Engine(server).GetAsync(ScoreBoard, "ann", CancellationToken.None));
        Assert.Equal(HttpStatusCode.NotFound, (await GetRecordAsync(server, 1, "ann")).Status);
    }

    [SkippableTheory]
    [MemberData(nameof(BoardServer.Engines), MemberType = typeof(BoardServer))]
    public async Task Plain_submissions_that_push_an_entry_out_drop_its_record_within_the_lazy_interval(string engine)
    {
        // The clock is set by hand, so the hundred submissions below take no time on it and fall
        // within one lazy interval.
        var time = new ManualTime(new DateTimeOffset(2026, 12, 24, 12, 0, 0, TimeSpan.Zero));
        await using var server = await BoardServer.StartAsync(engine, time: time);
        var (record, bytes) = Game.Value;
        await SubmitVerifiedAsync(server, "ann", record.FinalScore);
        await Archive(server).PutAsync(ScoreBoard, "ann", bytes, CancellationToken.None);
        for (var i = 0; i < TopRecordArchive.KeptPlaces; i++)
        {
            await server.SubmitAsync(1, "p" + i, record.FinalScore + 1 + i, "kr|P", 1);
        }

        // The pushes came within one interval: the pass they started ran before the last of them.
        await Archive(server).LastLazyPrune;
        // Moving the clock by exactly one interval is enough for the next submission to start
        // another pass.
        time.Set(time.GetUtcNow() + TopRecordArchive.LazyPruneInterval);
        // P0 stood at FinalScore + 1, so this is an improvement and changes the board, while ann
        // stays at place 101 with the same hundred users above her.
        await server.SubmitAsync(1, "p0", record.FinalScore + 500, "kr|P", 2);
        // The property is read again after the submission, to wait for the pass that submission
        // started; without the wait the engine could be read before the record is deleted.
        await Archive(server).LastLazyPrune;
        Assert.Null(await Engine(server).GetAsync(ScoreBoard, "ann", CancellationToken.None));
    }

    [SkippableTheory]
    [MemberData(nameof(BoardServer.Engines), MemberType = typeof(BoardServer))]
    public async Task A_board_that_resets_serves_the_previous_cycle_s_records_and_forgets_older_ones(string engine)
    {
        var day = new DateTimeOffset(2026, 12, 24, 12, 0, 0, TimeSpan.Zero);
        var time = new ManualTime(day);
        await using var server = await BoardServer.StartAsync(engine, options => options.Boards =
        [
            new() { Factor = 1, Reset = "daily", ResetAt = "00:00" },
            new() { Factor = 2 },
        ], time);
        var (record, bytes) = Game.Value;
        await SubmitVerifiedAsync(server, "ann", record.FinalScore);
        // A cycle is named by the Unix time of its start: noon on 24 December 2026 belongs to the
        // cycle from midnight UTC, 1,798,070,400.
        var first = new BoardKey(1, new DateTimeOffset(day.Date, TimeSpan.Zero).ToUnixTimeSeconds());
        await Archive(server).PutAsync(first, "ann", bytes, CancellationToken.None);
        Assert.Equal(bytes, (await GetRecordAsync(server, 1, "ann")).Body);

        // The next day: the record is the previous cycle's, read with ispast.
        time.Set(day.AddDays(1));
        Assert.Equal(HttpStatusCode.NotFound, (await GetRecordAsync(server, 1, "ann")).Status);
        Assert.Equal(bytes, (await GetAsync(server.BaseUrl + "factors/1/users/ann/record?ispast=true")).Body);

        // Two days on, a record kept in the running cycle forgets the cycle before the previous one.
        time.Set(day.AddDays(2));
        // The entry is submitted at the server's current time, so it lands in the cycle the clock
        // was just moved to, and the key below has to name that one.
        await SubmitVerifiedAsync(server, "bob", record.FinalScore);
        // Two days are 172,800 seconds, which gives cycle 1,798,243,200. This put is what clears
        // the first cycle, now two behind.
        await Archive(server).PutAsync(new BoardKey(1, first.Cycle + (2 * 86_400)), "bob", bytes, CancellationToken.None);
        Assert.Equal(bytes, (await GetRecordAsync(server, 1, "bob")).Body);
        Assert.Null(await Engine(server).GetAsync(first, "ann", CancellationToken.None));
    }

    [SkippableFact]
    public async Task Record_reads_count_against_the_address_s_rate_like_other_reads()
    {
        // With a burst of 3 and one permit a second, twelve quick reads run out of permits after
        // the first few.
        await using var server = await BoardServer.StartAsync("sqlite", options => options.RateLimit = new() { PermitsPerSecond = 1, Burst = 3 });
        var answers = new List<Fetched>();
        for (var i = 0; i < 12; i++)
        {
            answers.Add(await GetRecordAsync(server, 1, "ann"));
        }

        Assert.Equal(HttpStatusCode.NotFound, answers[0].Status);
        // A limited read is answered with HTTP 200 and a result code, unlike the 404 of a missing
        // record. Which read is the first to be limited depends on the machine's speed, so the
        // check accepts any of them.
        Assert.Contains(answers, answer => answer.Status == HttpStatusCode.OK && CodeOf(answer) == ResultCode.RateLimited);
    }

    /// <summary>
    /// Pairs each engine with each kind of bad blob. BlobOf turns the kind into bytes by its exact
    /// text and returns an empty blob for a text it has no case for, so a new kind needs a case
    /// there too.
    /// </summary>
    public static TheoryData<string, string> HostileBlobs()
    {
        var data = new TheoryData<string, string>();
        foreach (var engine in BoardServer.EngineNames)
        {
            foreach (var kind in new[] { "oversized", "unknown tag", "inflates past the cap", "does not inflate", "broken checksum", "empty" })
            {
                data.Add(engine, kind);
            }
        }

        return data;
    }

    [SkippableTheory]
    [MemberData(nameof(HostileBlobs))]
    public async Task A_bad_stored_blob_is_answered_404_and_dropped_and_the_server_goes_on(string engine, string kind)
    {
        await using var server = await BoardServer.StartAsync(engine);
        var (record, bytes) = Game.Value;
        await SubmitVerifiedAsync(server, "ann", record.FinalScore);
        await SubmitVerifiedAsync(server, "eve", record.FinalScore);
        await Archive(server).PutAsync(ScoreBoard, "ann", bytes, CancellationToken.None);
        // Eve has a verified entry in the top, so the read gets as far as the blob; a put would
        // have turned these bytes away.
        await PlantAsync(server, "eve", BlobOf(kind, bytes));

        var bad = await GetRecordAsync(server, 1, "eve");
        Assert.Equal(HttpStatusCode.NotFound, bad.Status);
        Assert.Equal(ResultCode.UserNotOnBoard, CodeOf(bad));
        // No put or submission came in between, so it was the read itself that dropped the blob.
        Assert.Null(await Engine(server).GetAsync(ScoreBoard, "eve", CancellationToken.None));
        Assert.Equal(bytes, (await GetRecordAsync(server, 1, "ann")).Body);
    }

    /// <summary>
    /// The first byte of a stored blob is a tag: 0 stands before a plain record and 1 before a
    /// deflated one. Each kind breaks one thing in that layout.
    /// </summary>
    private static byte[] BlobOf(string kind, byte[] record)
    {
        switch (kind)
        {
            case "oversized":
                return new byte[RecordBlob.MaxBytes + 100_000];
            case "unknown tag":
                return [7, .. record];
            case "inflates past the cap":
                // Ten MiB of zeros deflate to around 10 KB, so the blob is small as stored and
                // grows too large only while it is inflated.
                return [1, .. Deflate(new byte[10 * 1024 * 1024])];
            case "does not inflate":
                return [1, 0xFF, 0xFF, 0xFF, 0x00, 0x13];
            case "broken checksum":
                // The bytes belong to the shared game, so the damage is done to a copy; changing
                // them in place would break the other cases.
                var broken = record.ToArray();
                // XOR with a nonzero value is certain to change the last byte, while the tag and
                // the length stay right.
                broken[^1] ^= 0x55;
                return [0, .. broken];
            default:
                return [];
        }
    }

    private static byte[] Deflate(byte[] bytes)
    {
        using var output = new MemoryStream();
        using (var deflate = new DeflateStream(output, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            // The inner using ends before ToArray, because DeflateStream writes its last block
            // when it is disposed; read earlier, the data would be cut short.
            deflate.Write(bytes);
        }

        return output.ToArray();
    }

    // Writes a blob into the engine's storage as it stands, past every check a put makes.
    private static async Task PlantAsync(BoardServer server, string userId, byte[] blob)
    {
        var options = server.Options;
        if (options.Store == "sqlite")
        {
            // Without pooling, disposing the connection closes the file instead of leaving a
            // handle open beside the server's own.
            using var connection = new SqliteConnection("Data Source=" + SqliteRecordArchive.PathBeside(options.SqlitePath) + ";Pooling=false");
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "INSERT OR REPLACE INTO records (factor, cycle, user_id, blob) VALUES (1, 0, $user, $blob)";
            command.Parameters.AddWithValue("$user", userId);
            command.Parameters.AddWithValue("$blob", blob);
            command.ExecuteNonQuery();
            return;
        }

        await using var redis = await ConnectionMultiplexer.ConnectAsync(server.RedisAddress!);
        // The braces are literal text, as the string is not interpolated: the hash is that of
        // factor 1, cycle 0, and the user id is its field.
        await redis.GetDatabase().HashSetAsync(options.RedisKeyPrefix + ":{1:0}:rec", userId, blob);
    }

    /// <summary>
    /// Puts a verified entry on board 1 without a ticket or a game, so a case can choose any value.
    /// It demands Success, so the value has to beat the entry the user already has; an equal one
    /// would be NotUpdated.
    /// </summary>
    private static async Task SubmitVerifiedAsync(BoardServer server, string userId, int value)
    {
        var boards = server.Services.GetRequiredService<BoardOperations>();
        Assert.True(boards.TryGetBoard(1, out var board));
        Assert.Equal(ResultCode.Success, await boards.SubmitAsync(board, userId, value, "kr|" + userId, 1, boards.Time.GetUtcNow(), verified: true));
    }

    /// <summary>
    /// IsType wants this exact class, so a server set up with another archive fails here and not in
    /// a later check.
    /// </summary>
    private static TopRecordArchive Archive(BoardServer server) =>
        Assert.IsType<TopRecordArchive>(server.Services.GetRequiredService<IVerifiedRecordArchive>());

    /// <summary>
    /// Reads made here skip the archive's rule about the top places, so they show what is really
    /// stored.
    /// </summary>
    private static IVerifiedRecordArchive Engine(BoardServer server) => Archive(server).Engine;

    /// <summary>
    /// Works on JSON answers only; the body of a served record would not parse, so check the status
    /// first where a record may come back.
    /// </summary>
    private static int CodeOf(Fetched answer) =>
        JsonDocument.Parse(answer.Body).RootElement.GetProperty("header").GetProperty("resultCode").GetInt32();

    /// <summary>
    /// The id is escaped because a listed id may hold characters that mean something in a path.
    /// </summary>
    private static Task<Fetched> GetRecordAsync(BoardServer server, int factor, string id) =>
        GetAsync(server.BaseUrl + $"factors/{factor}/users/{Uri.EscapeDataString(id)}/record");

    /// <summary>
    /// An error status does not throw, so a 404 comes back as a value to check. The body is read in
    /// full before the response is disposed.
    /// </summary>
    private static async Task<Fetched> GetAsync(string address)
    {
        using var response = await Http.GetAsync(new Uri(address));
        return new Fetched(response.StatusCode, response.Content.Headers.ContentType?.MediaType, await response.Content.ReadAsByteArrayAsync());
    }

    private sealed record Fetched(HttpStatusCode Status, string? ContentType, byte[] Body);
}
