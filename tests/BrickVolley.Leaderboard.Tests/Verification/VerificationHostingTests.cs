/*
 * Starts servers on SQLite, both the embedded one and the test board server, and sends them
 * tickets and game records over HTTP. Where a result lands after its answer, the test polls the
 * board every 50 ms for up to 1200 tries, about 60 seconds of waiting. The restart and crash tests
 * depend on two lifetimes sharing one folder, so whatever held that folder first is disposed
 * before the next server starts.
 */
using System.Text;
using System.Text.Json;
using BrickVolley.Game.Play.Record;
using BrickVolley.Leaderboard.Hosting;
using BrickVolley.Leaderboard.Protocol;
using BrickVolley.Leaderboard.Storage.Sqlite;
using BrickVolley.Leaderboard.Tests.Support;
using BrickVolley.Leaderboard.Verification;

namespace BrickVolley.Leaderboard.Tests.Verification;

/// <summary>Where verified games run and wait: the embedded server's own set-up, and an answer given before the check ends.</summary>
public sealed class VerificationHostingTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class per test case, so each case gets its own folder and
    /// no database or secret carries over from another.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("bv-verify-host-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    // However busy the machine, the request gets its check's answer rather than "pending".
    private static void LongWait(LeaderboardOptions options) => options.Verification.WaitMilliseconds = 60_000;

    /// <summary>
    /// A fresh embedded server marks verified games with no set-up: it makes its ticket secret beside its database,
    /// readable by its owner only, and keeps it, so a ticket issued before a restart is still good after it.
    /// </summary>
    [Fact]
    public async Task The_embedded_server_verifies_with_a_secret_of_its_own_that_outlives_a_restart()
    {
        using var http = new HttpClient();
        string token;
        int seed;
        // The block disposes the first server before the second one opens the same folder. Only
        // the token and the seed leave it, as a client would keep them across a restart.
        await using (var first = await EmbeddedLeaderboardServer.StartAsync(folder, LongWait))
        {
            var launching = await PostOrGetAsync(http, first.LaunchingAddress, null);
            Assert.True(launching.GetProperty("launching").GetProperty("verifiedGames").GetBoolean());
            var ticket = (await PostOrGetAsync(http, first.LeaderboardAddress + "games", "{}")).GetProperty("ticket");
            (token, seed) = (ticket.GetProperty("ticket").GetString()!, ticket.GetProperty("seed").GetInt32());
        }

        var secretFile = Path.Combine(folder, TicketSecretFile.FileName);
        Assert.True(File.Exists(secretFile));
        // File.GetUnixFileMode throws on Windows, so the owner-only mode is checked on other
        // systems only.
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(secretFile));
        }

        // The game is played while no server is running, so the second server can accept the
        // ticket only through what the first one left in the folder.
        var record = VerifiedGames.Play(seed);
        await using var again = await EmbeddedLeaderboardServer.StartAsync(folder, LongWait);
        var body = JsonSerializer.Serialize(new
        {
            transactionId = 1,
            ticket = token,
            record = Convert.ToBase64String(GameRecordWriter.Encode(record)),
            extra = "kr|Ann",
            scoreFactor = 1,
            turnsFactor = 2,
        });
        var answer = await PostOrGetAsync(http, again.LeaderboardAddress + "users/ann/verified-game", body);
        Assert.Equal(ResultCode.Success, answer.GetProperty("header").GetProperty("resultCode").GetInt32());
        // The record was sent with turnsFactor 2, so the entry on factor 2 holds the game's turns
        // rather than its score.
        var read = await PostOrGetAsync(http, again.LeaderboardAddress + "factors/2/users?userId=ann&transactionid=2&ispast=false", null);
        Assert.Equal((record.FinalTurns, true),
            (read.GetProperty("userInfo").GetProperty("score").GetInt32(), read.GetProperty("userInfo").GetProperty("verified").GetBoolean()));
    }

    /// <summary>A request that waits no longer than its limit is answered "pending"; the values land when the check ends.</summary>
    [Fact]
    public async Task A_game_not_checked_within_the_wait_is_answered_pending_and_applied_when_ready()
    {
        await using var server = await BoardServer.StartAsync("sqlite", options =>
        {
            // The shared board set-up runs first and the wait is set after it, so the zero stands
            // whatever the set-up chose.
            VerifiedGames.Boards()(options);
            options.Verification.WaitMilliseconds = 0;
        });
        var (token, seed) = VerifiedGames.TicketOf(await server.TicketAsync());
        var record = VerifiedGames.Play(seed);

        var answer = await server.SubmitGameAsync("ann", token, GameRecordWriter.Encode(record));

        Assert.Equal((ResultCode.VerificationPending, false), (answer.Code, answer.IsSuccessful));
        // An entry is null until the user has a value on that board, so null means the check has
        // not been applied yet.
        var entry = await server.EntryAsync(2, "ann");
        for (var tries = 0; entry is null && tries < 1200; tries++)
        {
            await Task.Delay(50);
            entry = await server.EntryAsync(2, "ann");
        }

        Assert.Equal((record.FinalTurns, true), entry);
    }

    /// <summary>
    /// A game answered "pending" is written down until its check ends: one a crashed server left is checked and
    /// applied at the next start, and then forgotten.
    /// </summary>
    [Fact]
    public async Task A_game_accepted_before_a_crash_is_applied_at_the_next_start()
    {
        var record = VerifiedGames.Game;
        // The name and folder must match where the server, started below on this same folder,
        // looks for its kept jobs; otherwise it would find nothing to apply.
        var keptFile = Path.Combine(folder, "boards.verification.db");
        // Keeps a job without running it, which is the state a crash between the pending answer
        // and the end of the check leaves behind. The store is closed before the server opens the
        // file.
        await using (var left = new SqliteVerificationStore(keptFile, LeaderboardClock.System))
        {
            await left.InitializeAsync();
            left.Keep(new VerificationJob(
                "00112233445566778899aabbccddeeff", "ann", GameRecordWriter.Encode(record), "kr|Ann", 1, 2, 9,
                new DateTimeOffset(2027, 1, 2, 12, 0, 0, TimeSpan.Zero)));
        }

        await using var server = await BoardServer.StartAsync("sqlite", VerifiedGames.Boards(), sqliteFolder: folder);
        await using var kept = new SqliteVerificationStore(keptFile, LeaderboardClock.System);
        await kept.InitializeAsync();
        var entry = await server.EntryAsync(2, "ann");
        // Waits for both effects, since the entry can be visible a moment before the kept job is
        // deleted. Checking for the entry alone could make the last assertion fail now and then.
        for (var tries = 0; (entry is null || kept.All().Count > 0) && tries < 1200; tries++)
        {
            await Task.Delay(50);
            entry = await server.EntryAsync(2, "ann");
        }

        Assert.Equal((record.FinalTurns, true), entry);
        Assert.Empty(kept.All());
    }

    /// <summary>A server whose boards all stay off answers as before: no "verifiedGames" in its launching answer, no tickets.</summary>
    [Fact]
    public async Task A_server_with_every_board_off_issues_no_tickets_and_does_not_offer_verified_games()
    {
        // Started with no options callback, so no board has verification switched on.
        await using var server = await BoardServer.StartAsync("sqlite");
        var launching = await BoardServer.SendToAsync(HttpMethod.Get, $"{server.BaseAddress}launching/v2/application/{BoardServer.LaunchingKey}/launching");
        Assert.False(launching.Json.GetProperty("launching").TryGetProperty("verifiedGames", out _));
        Assert.Equal(ResultCode.BadParameter, (await server.TicketAsync()).Code);
        var game = VerifiedGames.Game;
        Assert.Equal(ResultCode.TicketUnknown, (await server.SubmitGameAsync("ann", "x", GameRecordWriter.Encode(game))).Code);
        // The ticket secret file must not appear beside the database either, even after a ticket
        // was asked for and a game submitted.
        Assert.False(Directory.EnumerateFiles(Path.GetDirectoryName(server.Options.SqlitePath)!, TicketSecretFile.FileName).Any());
    }

    /// <summary>A flood of records (or of tickets) is turned away like other writes: per user, and per address.</summary>
    [Theory]
    [InlineData("records from one user over many addresses")]
    [InlineData("tickets from one address")]
    public async Task A_flood_of_records_or_tickets_is_throttled(string flood)
    {
        var perUser = flood.StartsWith("records", StringComparison.Ordinal);
        await using var server = await BoardServer.StartAsync("sqlite", options =>
        {
            VerifiedGames.Boards()(options);
            // Each case makes one limit tight, with a burst of 3, and keeps the other out of the
            // way. For records the address limit of 100 is far above the 8 requests sent; for
            // tickets the per-user setting is 0.
            options.RateLimit = perUser
                ? new() { PermitsPerSecond = 100, Burst = 100, SubmitsPerUserPerMinute = 1, SubmitBurstPerUser = 3 }
                : new() { PermitsPerSecond = 1, Burst = 3, SubmitsPerUserPerMinute = 0 };
        });
        var codes = new List<int>();
        for (var i = 0; i < 8; i++)
        {
            if (perUser)
            {
                await using var connection = await RawHttpConnection.OpenAsync(server.BaseAddress, System.Net.IPAddress.Parse($"127.0.0.{i + 1}"));
                var (_, text) = await connection.PostInTwoWritesAsync(
                    "/leaderboard/v2.0/appkeys/" + BoardServer.AppKey + "/users/flooder/verified-game",
                    "{\"transactionId\":1,\"ticket\":\"x\",\"record\":\"AAAA\",\"scoreFactor\":1}");
                // The status given here is a constant; the test reads only the result code in the
                // body.
                codes.Add(new Answer(System.Net.HttpStatusCode.OK, text, null).Code);
            }
            else
            {
                codes.Add((await server.TicketAsync()).Code);
            }
        }

        // The burst of 3 lets the first three through. A record then fails on its made-up ticket
        // "x", which shows that it got past the limiter, while a ticket request succeeds.
        Assert.Equal(Enumerable.Repeat(perUser ? ResultCode.TicketUnknown : ResultCode.Success, 3), codes.Take(3));
        // Permits refill while the loop runs, at 1 per second in the ticket case, so a later
        // request may still get through. The test therefore asks for at least one refusal among
        // the last five, and allows no codes beyond the three expected.
        Assert.Contains(ResultCode.RateLimited, codes.Skip(3));
        Assert.DoesNotContain(codes.Skip(3), code => code is not (ResultCode.RateLimited or ResultCode.TicketUnknown or ResultCode.Success));
    }

    /// <summary>
    /// A null body sends a GET and any other body a JSON POST. The HTTP status is not checked, so
    /// callers judge the outcome from the JSON. Clone gives an element that does not depend on the
    /// lifetime of the parsed document.
    /// </summary>
    private static async Task<JsonElement> PostOrGetAsync(HttpClient http, string address, string? body)
    {
        using var response = body is null
            ? await http.GetAsync(new Uri(address))
            : await http.PostAsync(new Uri(address), new StringContent(body, Encoding.UTF8, "application/json"));
        return JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement.Clone();
    }
}
