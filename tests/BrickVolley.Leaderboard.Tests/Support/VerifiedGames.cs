using System.Globalization;
using System.Text.Json;
using BrickVolley.Engine.Hosting;
using BrickVolley.Game;
using BrickVolley.Game.Play.Autoplay;
using BrickVolley.Game.Play.Record;
using BrickVolley.Game.Shell;
using BrickVolley.Game.Storage;
using BrickVolley.Leaderboard.Hosting;
using BrickVolley.Leaderboard.Verification;

namespace BrickVolley.Leaderboard.Tests.Support;

/// <summary>
/// Verified games for the tests: servers whose boards take them, the ticket and verified-game requests as the game
/// sends them, and real records of games the game's own autoplayer plays headless on a given seed.
/// </summary>
internal static class VerifiedGames
{
    /// <summary>The ticket secret of every test server, so a test can sign the tickets an honest server never issues.</summary>
    public static readonly string TicketSecret = Convert.ToBase64String(Enumerable.Range(100, 32).Select(i => (byte)i).ToArray());

    private static readonly Lazy<GameRecord> SharedGame = new(() => Play(20_270_102));

    /// <summary>One whole game, played once per run, for the tests that change it.</summary>
    public static GameRecord Game => SharedGame.Value;

    /// <summary>
    /// Boards 1 (score) and 2 (turns) in <paramref name="mode"/>, the shared ticket secret, and a wait long enough
    /// that a request gets its check's answer however busy the machine is (the pending answer has its own test).
    /// </summary>
    public static Action<LeaderboardOptions> Boards(VerificationMode mode = VerificationMode.Mark, VerificationMode? turnsMode = null) => options =>
    {
        options.Boards =
        [
            new BoardOptions { Factor = 1, Verification = mode },
            new BoardOptions { Factor = 2, Verification = turnsMode ?? mode },
        ];
        options.Verification.TicketSecret = TicketSecret;
        options.Verification.WaitMilliseconds = 60_000;
    };

    /// <summary>Signs tickets with the test servers' secret, on <paramref name="time"/>'s clock.</summary>
    public static GameTickets Signer(TimeProvider time) => new(Convert.FromBase64String(TicketSecret), time, TimeSpan.FromDays(1));

    public static Task<Answer> TicketAsync(this BoardServer server, long transactionId = 3) => TicketAsync(server.BaseUrl, transactionId);

    /// <summary>A ticket from the leaderboard at <paramref name="baseUrl"/> (the client's kBaseUrl).</summary>
    public static Task<Answer> TicketAsync(string baseUrl, long transactionId = 3) =>
        BoardServer.SendToAsync(HttpMethod.Post, baseUrl + "games", $"{{\"transactionId\":{transactionId}}}");

    public static Task<Answer> SubmitGameAsync(
        this BoardServer server, string userId, string? ticket, byte[] record, string extra = "kr|Ann", int scoreFactor = 1, int turnsFactor = 2,
        long transactionId = 7) =>
        server.SubmitGameAsync(userId, ticket, Convert.ToBase64String(record), extra, scoreFactor, turnsFactor, transactionId);

    public static Task<Answer> SubmitGameAsync(
        this BoardServer server, string userId, string? ticket, string record, string extra = "kr|Ann", int scoreFactor = 1, int turnsFactor = 2,
        long transactionId = 7) =>
        SubmitGameAsync(server.BaseUrl, userId, ticket, record, extra, scoreFactor, turnsFactor, transactionId);

    /// <summary>A verified game sent to the leaderboard at <paramref name="baseUrl"/>.</summary>
    public static Task<Answer> SubmitGameAsync(
        string baseUrl, string userId, string? ticket, string record, string extra = "kr|Ann", int scoreFactor = 1, int turnsFactor = 2,
        long transactionId = 7) =>
        BoardServer.SendToAsync(HttpMethod.Post, baseUrl + $"users/{userId}/verified-game", JsonSerializer.Serialize(new
        {
            transactionId,
            ticket,
            record,
            extra,
            scoreFactor,
            turnsFactor,
        }));

    /// <summary>The token and seed of a ticket answer.</summary>
    public static (string Token, int Seed) TicketOf(Answer answer)
    {
        var ticket = answer.Json.GetProperty("ticket");
        return (ticket.GetProperty("ticket").GetString()!, ticket.GetProperty("seed").GetInt32());
    }

    /// <summary>A verified-game answer's result: code, verified, score, turns.</summary>
    public static (int Code, bool Verified, int Score, int Turns) ResultOf(Answer answer)
    {
        var result = answer.Json.GetProperty("resultInfo");
        return (result.GetProperty("resultCode").GetInt32(), result.GetProperty("verified").GetBoolean(),
            result.GetProperty("score").GetInt32(), result.GetProperty("turns").GetInt32());
    }

    /// <summary>The user's score and mark on a board, or null when not on it.</summary>
    public static async Task<(int Score, bool Verified)?> EntryAsync(this BoardServer server, int factor, string userId)
    {
        var info = (await server.GetUserAsync(factor, userId)).UserInfo;
        return info.GetProperty("resultCode").GetInt32() == 0
            ? (info.GetProperty("score").GetInt32(), info.GetProperty("verified").GetBoolean())
            : null;
    }

    /// <summary>A whole game the autoplayer plays headless on <paramref name="seed"/>, and its record.</summary>
    public static GameRecord Play(int seed) => PlaySeries(1, [(seed, null)])[0];

    /// <summary>
    /// Games played one after another on one host, each on its seed; a game with a start begins where the replay
    /// offer would put it, from the game before (its record points to that one). Runs on the calling thread alone.
    /// </summary>
    public static IReadOnlyList<GameRecord> PlaySeries(int botSeed, IReadOnlyList<(int Seed, Func<GameRecord, (int Turn, int Score)>? Start)> games)
    {
        var records = new List<GameRecord>();
        using var host = new HeadlessHost();
        GameScenes.Register(host.Context);
        using var current = host.Context.MakeCurrent();
        GameRecordLog.Of(host.Context).Added = records.Add;
        var player = new AutoPlayer(host, new AutoPlayOptions(botSeed, TakeContinue: false));
        foreach (var (seed, start) in games)
        {
            if (start is not null)
            {
                (Data.Save_Turn, Data.Save_Score) = start(records[^1]);
                PlayManager.Instance!.isSaveGameStart = true;
            }

            GameRandom.SetNextGameSeed(seed);
            var played = player.PlayGame();
            Assert.False(played.Capped, "the autoplayed game reached the turn cap");
        }

        Assert.Equal(games.Count, records.Count);
        return records;
    }

    public static string Hex(ulong value) => value.ToString("x16", CultureInfo.InvariantCulture);
}
