/*
 * Takes a ticket from a running board server, plays a game headless on its seed and submits the
 * record, then looks into the same Redis over a connection of its own. The stream is read right
 * after the answer, with no polling, so the test relies on the entry being acknowledged and
 * removed by the time a success reaches the client.
 */
using BrickVolley.Game.Play.Record;
using BrickVolley.Leaderboard.Protocol;
using BrickVolley.Leaderboard.Tests.Support;
using BrickVolley.Leaderboard.Verification.Redis;
using StackExchange.Redis;

namespace BrickVolley.Leaderboard.Tests.Verification;

/// <summary>A server over Redis (one, or a cluster) verifies through the stream: a real game over real HTTP.</summary>
public sealed class StreamWiringTests
{
    [SkippableTheory]
    [InlineData("redis")]
    [InlineData("redis-cluster")]
    public async Task A_verified_game_over_redis_goes_through_the_stream_and_leaves_it_empty(string engine)
    {
        await using var server = await BoardServer.StartAsync(engine, VerifiedGames.Boards());
        var (token, seed) = VerifiedGames.TicketOf(await server.TicketAsync());
        var record = VerifiedGames.Play(seed);

        var answer = await server.SubmitGameAsync("ann", token, GameRecordWriter.Encode(record));

        Assert.Equal((ResultCode.Success, true, record.FinalScore, record.FinalTurns), VerifiedGames.ResultOf(answer));
        var address = engine == "redis-cluster" ? ScaleEnvironment.RequireRedisCluster() : TestEnvironment.RequireRedis();
        await using var redis = await ConnectionMultiplexer.ConnectAsync(address);
        var prefix = server.Options.RedisKeyPrefix;
        // The braces are a cluster hash tag: Redis Cluster hashes only the text inside them to
        // choose a slot.
        var stream = (RedisKey)(prefix + ":{verify}:jobs");
        var group = Assert.Single(await redis.GetDatabase().StreamGroupInfoAsync(stream));
        Assert.Equal((RedisStreamVerificationLine.Group, 0L), (group.Name, (long)group.PendingMessageCount));
        Assert.Equal(0, await redis.GetDatabase().StreamLengthAsync(stream));
        // The job's result is kept under its id (the ticket's), in the stream's slot.
        var kept = new List<RedisKey>();
        // A key scan sees one node only, so each connected primary is scanned. Replicas are
        // skipped because they would list the same key again and break the single-result check
        // below.
        foreach (var node in redis.GetServers().Where(s => s.IsConnected && !s.IsReplica))
        {
            await foreach (var key in node.KeysAsync(pattern: prefix + ":{verify}:result:*"))
            {
                kept.Add(key);
            }
        }

        Assert.True(StreamJobFields.TryParse(await redis.GetDatabase().StringGetAsync(Assert.Single(kept)), out var result));
        Assert.Equal(ResultCode.Success, result.Code);
    }
}
