using System.Collections.Concurrent;
using System.Text;
using System.Text.Json;


namespace BrickVolley.Leaderboard.Tests.Storage;

/// <summary>
/// The embedded server over a data folder of the test's own, with the lines it gives the host's log kept, and
/// the few requests the storage tests make over real HTTP.
/// </summary>
internal sealed class EmbeddedBoards : IAsyncDisposable
{
    private readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(60) };

    private EmbeddedBoards(EmbeddedLeaderboardServer server, ConcurrentQueue<string> log)
    {
        Server = server;
        Log = log;
    }

    public EmbeddedLeaderboardServer Server { get; }

    /// <summary>Every line the server handed to the host's log, as "Level: text".</summary>
    public ConcurrentQueue<string> Log { get; }

    public static async Task<EmbeddedBoards> StartAsync(string folder, ConcurrentQueue<string>? log = null)
    {
        log ??= new ConcurrentQueue<string>();
        var lines = log;
        var server = await EmbeddedLeaderboardServer.StartAsync(folder, configure: null, (level, line) => lines.Enqueue(level + ": " + line));
        return new EmbeddedBoards(server, log);
    }

    public async Task<int> SubmitAsync(string userId, int score, string extra = "kr|Ann", long transactionId = 1)
    {
        using var body = new StringContent(
            JsonSerializer.Serialize(new { extra, score, transactionId }), Encoding.UTF8, "application/json");
        using var answer = await http.PostAsync(new Uri(Server.LeaderboardAddress + "factors/1/users/" + userId + "/score-with-extra"), body);
        return await ResultCodeAsync(answer);
    }

    /// <summary>The user's score on board 1, or null when the user is not on it; fails on any error answer.</summary>
    public async Task<int?> ScoreOfAsync(string userId)
    {
        using var answer = await http.GetAsync(new Uri(Server.LeaderboardAddress + "factors/1/users?userId=" + userId + "&transactionid=1&ispast=false"));
        using var document = JsonDocument.Parse(await answer.Content.ReadAsStringAsync());
        Assert.Equal(0, document.RootElement.GetProperty("header").GetProperty("resultCode").GetInt32());
        return document.RootElement.TryGetProperty("userInfo", out var info) && info.ValueKind == JsonValueKind.Object
            ? info.GetProperty("score").GetInt32()
            : null;
    }

    /// <summary>The scores of the top page of board 1, in order; fails on any error answer.</summary>
    public async Task<List<int>> TopAsync()
    {
        using var answer = await http.GetAsync(new Uri(Server.LeaderboardAddress + "factors/1/users?transactionid=1&ispast=false&start=1&size=100"));
        using var document = JsonDocument.Parse(await answer.Content.ReadAsStringAsync());
        Assert.Equal(0, document.RootElement.GetProperty("header").GetProperty("resultCode").GetInt32());
        return [.. document.RootElement.GetProperty("userInfosByRange").GetProperty("userInfos").EnumerateArray()
            .Select(info => info.GetProperty("score").GetInt32())];
    }

    /// <summary>Waits (on the log itself, not a clock) until a line holding <paramref name="text"/> arrives.</summary>
    public async Task<string> WaitForLineAsync(string text)
    {
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        while (true)
        {
            var line = Log.FirstOrDefault(l => l.Contains(text, StringComparison.Ordinal));
            if (line is not null)
            {
                return line;
            }

            await Task.Delay(10, limit.Token);
        }
    }

    public async ValueTask DisposeAsync()
    {
        await Server.DisposeAsync();
        http.Dispose();
    }

    private static async Task<int> ResultCodeAsync(HttpResponseMessage answer)
    {
        using var document = JsonDocument.Parse(await answer.Content.ReadAsStringAsync());
        return document.RootElement.GetProperty("header").GetProperty("resultCode").GetInt32();
    }
}

