using BrickVolley.Game.Play.Record;
using BrickVolley.Leaderboard.Protocol;
using BrickVolley.Leaderboard.Tests.Support;

namespace BrickVolley.Leaderboard.Tests.Verification;

/// <summary>
/// The standalone server as a public board runs it: both boards <c>require</c>, configured on its command line, on
/// either engine. A game played headless on its ticket's seed is ranked; a plain write changes nothing; neither the
/// ticket secret nor a ticket shows in its log. It runs where no game assets are: the rules need none.
/// </summary>
public sealed class StandaloneVerificationTests : IAsyncLifetime
{
    private readonly string folder = Directory.CreateTempSubdirectory("bv-standalone-verify-").FullName;
    private readonly string prefix = "bvtest-" + Guid.NewGuid().ToString("N");
    private string? redis;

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
    public async Task A_public_board_ranks_a_verified_game_and_refuses_plain_writes(string engine)
    {
        List<string> settings =
        [
            "--Leaderboard:AppKeys:0=" + BoardServer.AppKey,
            "--Leaderboard:LaunchingAppKeys:0=" + BoardServer.LaunchingKey,
            "--Leaderboard:PublicIdKey=" + BoardServer.PublicIdKey,
            "--Leaderboard:Verification:TicketSecret=" + VerifiedGames.TicketSecret,
            "--Leaderboard:Verification:WaitMilliseconds=60000",
            "--Leaderboard:Boards:0:Factor=1", "--Leaderboard:Boards:0:Verification=require",
            "--Leaderboard:Boards:1:Factor=2", "--Leaderboard:Boards:1:Verification=Require",
            "--Leaderboard:RateLimit:PermitsPerSecond=0", "--Logging:LogLevel:Default=Debug",
        ];
        if (engine == "sqlite")
        {
            settings.Add("--Leaderboard:SqlitePath=" + Path.Combine(folder, "boards.db"));
        }
        else
        {
            redis = TestEnvironment.RequireRedis();
            settings.AddRange(["--Leaderboard:Store=redis", "--Leaderboard:Redis=" + redis, "--Leaderboard:RedisKeyPrefix=" + prefix]);
        }

        // The replay needs the game's rules only: with no assets folder to be found, it plays the same.
        var noAssets = Directory.CreateDirectory(Path.Combine(folder, "no-assets")).FullName;
        await using var server = await ServerProcess.StartAsync(
            new ServerProcess.Launch { Environment = new Dictionary<string, string> { ["BRICKVOLLEYLEADERBOARDSERVER_ASSETS"] = noAssets } },
            [.. settings]);
        var baseUrl = server.BaseAddress + "leaderboard/v2.0/appkeys/" + BoardServer.AppKey + "/";
        var (token, seed) = VerifiedGames.TicketOf(await VerifiedGames.TicketAsync(baseUrl));
        var record = VerifiedGames.Play(seed);

        var answer = await VerifiedGames.SubmitGameAsync(baseUrl, "ann", token, Convert.ToBase64String(GameRecordWriter.Encode(record)));
        var plain = await BoardServer.SendToAsync(
            HttpMethod.Post, baseUrl + "factors/1/users/bob/score-with-extra", "{\"extra\":\"kr|Bob\",\"score\":1,\"transactionId\":1}");

        Assert.Equal((ResultCode.Success, true, record.FinalScore, record.FinalTurns), VerifiedGames.ResultOf(answer));
        Assert.Equal(ResultCode.VerificationRequired, plain.Code);
        var page = await BoardServer.SendToAsync(HttpMethod.Get, baseUrl + "factors/1/users?transactionid=1&ispast=false&start=1&size=10");
        var only = Assert.Single(page.Range);
        Assert.Equal((record.FinalScore, true), (only.GetProperty("score").GetInt32(), only.GetProperty("verified").GetBoolean()));
        await Task.Delay(200); // let the console logger write its queue before the output is read
        Assert.DoesNotContain(VerifiedGames.TicketSecret, server.Output, StringComparison.Ordinal);
        Assert.DoesNotContain(token, server.Output, StringComparison.Ordinal);
    }
}
