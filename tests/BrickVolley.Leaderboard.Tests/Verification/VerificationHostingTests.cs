using System.Text;
using System.Text.Json;
using BrickVolley.Game.Play.Record;
using BrickVolley.Leaderboard.Hosting;
using BrickVolley.Leaderboard.Protocol;
using BrickVolley.Leaderboard.Tests.Support;

namespace BrickVolley.Leaderboard.Tests.Verification;

/// <summary>Where verified games run and wait: the embedded server's own set-up, and an answer given before the check ends.</summary>
public sealed class VerificationHostingTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("bv-verify-host-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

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
        await using (var first = await EmbeddedLeaderboardServer.StartAsync(folder))
        {
            var launching = await PostOrGetAsync(http, first.LaunchingAddress, null);
            Assert.True(launching.GetProperty("launching").GetProperty("verifiedGames").GetBoolean());
            var ticket = (await PostOrGetAsync(http, first.LeaderboardAddress + "games", "{}")).GetProperty("ticket");
            (token, seed) = (ticket.GetProperty("ticket").GetString()!, ticket.GetProperty("seed").GetInt32());
        }

        var secretFile = Path.Combine(folder, TicketSecretFile.FileName);
        Assert.True(File.Exists(secretFile));
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(secretFile));
        }

        var record = VerifiedGames.Play(seed);
        await using var again = await EmbeddedLeaderboardServer.StartAsync(folder);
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
            VerifiedGames.Boards()(options);
            options.Verification.WaitMilliseconds = 0;
        });
        var (token, seed) = VerifiedGames.TicketOf(await server.TicketAsync());
        var record = VerifiedGames.Play(seed);

        var answer = await server.SubmitGameAsync("ann", token, GameRecordWriter.Encode(record));

        Assert.Equal((ResultCode.VerificationPending, false), (answer.Code, answer.IsSuccessful));
        var entry = await server.EntryAsync(2, "ann");
        for (var tries = 0; entry is null && tries < 600; tries++)
        {
            await Task.Delay(50);
            entry = await server.EntryAsync(2, "ann");
        }

        Assert.Equal((record.FinalTurns, true), entry);
    }

    private static async Task<JsonElement> PostOrGetAsync(HttpClient http, string address, string? body)
    {
        using var response = body is null
            ? await http.GetAsync(new Uri(address))
            : await http.PostAsync(new Uri(address), new StringContent(body, Encoding.UTF8, "application/json"));
        return JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement.Clone();
    }
}
