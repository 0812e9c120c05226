using System.Globalization;
using System.Text.Json;
using BrickVolley.Leaderboard.Protocol;
using BrickVolley.Leaderboard.Tests.Support;

namespace BrickVolley.Leaderboard.Tests.Hostile;

/// <summary>Many clients at once, each body sent after its headers: no request may see another's bytes.</summary>
public sealed class ConcurrentBodiesTests
{
    private const int Connections = 200;
    private const int Rounds = 150;

    [SkippableFact]
    public async Task Every_stored_row_and_answer_matches_what_its_own_client_sent()
    {
        await using var server = await BoardServer.StartAsync("sqlite");
        var basePath = "/leaderboard/v2.0/appkeys/" + BoardServer.AppKey;
        var wrong = new System.Collections.Concurrent.ConcurrentQueue<string>();

        // Each user's values only rise, so every submission is stored, and its extra signs user and value.
        async Task PlayAsync(int user)
        {
            await using var connection = await RawHttpConnection.OpenAsync(server.BaseAddress);
            for (var round = 1; round <= Rounds; round++)
            {
                var value = round * 1000 + user;
                var transaction = (long)user * 1_000_000 + round;
                var body = string.Create(CultureInfo.InvariantCulture,
                    $"{{\"extra\":\"{Signature(user, value)}\",\"score\":{value},\"transactionId\":{transaction}{Padding}}}");
                var (status, text) = await connection.PostInTwoWritesAsync(
                    $"{basePath}/factors/1/users/{UserId(user)}/score-with-extra", body);
                using var answer = JsonDocument.Parse(text);
                var root = answer.RootElement;
                var code = root.GetProperty("header").GetProperty("resultCode").GetInt32();
                if (status != 200 || code != ResultCode.Success || root.GetProperty("transactionId").GetInt64() != transaction
                    || root.GetProperty("resultInfo").GetProperty("userId").GetString() != UserId(user))
                {
                    wrong.Enqueue($"{UserId(user)} round {round}: {status} {text}");
                }
            }
        }

        await Task.WhenAll(Enumerable.Range(0, Connections).Select(user => Task.Run(() => PlayAsync(user))));
        Assert.Empty(wrong);

        for (var user = 0; user < Connections; user++)
        {
            var entry = (await server.GetUserAsync(1, UserId(user))).UserInfo;
            var value = Rounds * 1000 + user;
            Assert.Equal(value, entry.GetProperty("score").GetInt32());
            Assert.Equal(Signature(user, value), entry.GetProperty("extra").GetString());
        }
    }

    // Fields the server skips, ahead of the ones it reads: bodies of the same shape and a few kilobytes, so a
    // buffer shared by mistake shows another client's digits where this one's were.
    private static readonly string Padding = string.Concat(Enumerable.Range(0, 60).Select(i =>
        string.Create(CultureInfo.InvariantCulture, $",\"pad{i:D2}\":\"{new string('p', 40)}\"")));

    private static string UserId(int user) => "sig" + user.ToString(CultureInfo.InvariantCulture);

    private static string Signature(int user, int value) => string.Create(CultureInfo.InvariantCulture, $"{user}:{value}");
}
