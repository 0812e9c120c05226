/*
 * Runs two server instances on one Redis key prefix and checks that each sees what the other
 * wrote. One test sends overlapping submissions through both and compares the final boards; the
 * other compares pages from an instance that keeps them with those of an instance whose page cache
 * size is 0, after each change. The prefix is new for each test, and its keys are deleted once
 * both instances are disposed.
 */
using BrickVolley.Leaderboard.Protocol;
using BrickVolley.Leaderboard.Tests.Support;

namespace BrickVolley.Leaderboard.Tests.Scale;

/// <summary>Two server instances over one Redis, as a scaled-out deployment runs them.</summary>
public sealed class TwoInstancesTests
{
    [SkippableFact]
    public async Task Writes_through_one_instance_are_read_through_the_other_and_concurrent_ones_lose_nothing()
    {
        var redis = TestEnvironment.RequireRedis();
        var prefix = "bvtest-" + Guid.NewGuid().ToString("N");
        try
        {
            // The shared prefix is what makes the two instances serve the same boards.
            await using var east = await BoardServer.StartAsync("redis", sharedRedisPrefix: prefix);
            await using var west = await BoardServer.StartAsync("redis", sharedRedisPrefix: prefix);

            Assert.Equal(ResultCode.Success, (await east.SubmitAsync(1, "ann", 300, "kr|Ann", 1)).Code);
            var seen = (await west.GetUserAsync(1, "ann")).UserInfo;
            Assert.Equal(300, seen.GetProperty("score").GetInt32());
            // The lower score of 200 leaves 300 in place, yet the extra sent with it is stored, as
            // the next line reads through the other instance.
            Assert.Equal(ResultCode.NotUpdated, (await west.SubmitAsync(1, "ann", 200, "kr|Annie", 2)).Code);
            Assert.Equal("kr|Annie", (await east.GetUserAsync(1, "ann")).UserInfo.GetProperty("extra").GetString());

            // 30 users, each sending rising values alternately through both instances at once. Ties between users
            // are common (values repeat across users), so the first-come order is exercised across instances too.
            var sends = new List<Task<int>>();
            for (var u = 0; u < 30; u++)
            {
                // The 600 sends are started without waiting for one another, so a user's values
                // may arrive in any order. The parity of u + v alternates the instance for each
                // user.
                for (var v = 1; v <= 20; v++)
                {
                    var server = (u + v) % 2 == 0 ? east : west;
                    sends.Add(SubmitCodeAsync(server, $"p{u}", v * 10 + (u % 3), v));
                }
            }

            var codes = await Task.WhenAll(sends);
            // A lower value that arrives after a higher one is answered with NotUpdated, so both
            // codes are right here.
            Assert.All(codes, code => Assert.True(code is ResultCode.Success or ResultCode.NotUpdated));
            // The 30 concurrent users and ann.
            Assert.Equal(31, (await east.CountAsync(1)).TotalCount);

            var fromEast = (await east.GetRangeAsync(1, 1, 100)).Range;
            var fromWest = (await west.GetRangeAsync(1, 1, 100)).Range;
            // Comparing the raw JSON in sequence also covers the order among tied users.
            Assert.Equal(fromEast.Select(e => e.GetRawText()), fromWest.Select(e => e.GetRawText()));
            // ann leads with 300 and is skipped. Every other user must end at the value of v = 20:
            // p7 gives 200 + 7 % 3 = 201, whichever submission arrived last.
            Assert.All(fromEast.Skip(1), e => Assert.Equal(200 + (int.Parse(Answer.UserIdOf(e)![1..], System.Globalization.CultureInfo.InvariantCulture) % 3), e.GetProperty("score").GetInt32()));
            // Tied users still get ranks of their own, without gaps or repeats.
            Assert.Equal(Enumerable.Range(1, 31), fromEast.Select(e => e.GetProperty("rank").GetInt32()));
        }
        finally
        {
            await BoardServer.DeleteRedisPrefixAsync(redis, prefix);
        }
    }

    [SkippableFact]
    public async Task A_page_kept_by_one_instance_shows_every_change_made_through_the_other()
    {
        var redis = TestEnvironment.RequireRedis();
        var prefix = "bvtest-" + Guid.NewGuid().ToString("N");
        try
        {
            const string admin = "admin-secret-key";
            await using var keeping = await BoardServer.StartAsync("redis", options => options.AdminKey = admin, sharedRedisPrefix: prefix);
            await using var fresh = await BoardServer.StartAsync("redis", options =>
            {
                options.AdminKey = admin;
                // This instance keeps no pages, so its answers serve as the reference.
                options.PageCacheSize = 0;
            }, sharedRedisPrefix: prefix);
            for (var i = 1; i <= 130; i++)
            {
                await fresh.SubmitAsync(1, $"u{i}", (131 - i) * 10, "kr|u", i); // u{i} at place i
            }

            // Fills the keeping instance's pages before the first change; without it, there would
            // be nothing outdated to detect afterwards.
            await SamePagesAsync(keeping, fresh);
            // Far down the board, a kept value's new extra near the top, a newcomer at the top, removals.
            await fresh.SubmitAsync(1, "u125", 105, "kr|u", 1000);
            // u125 rises from 60 to 105 and so from place 125 to 121, which is below the places
            // read here.
            await SamePagesAsync(keeping, fresh);
            // The score of 1 is below u50's 810, so only the extra changes and the order stays.
            await fresh.SubmitAsync(1, "u50", 1, "kr|renamed", 1001);
            await SamePagesAsync(keeping, fresh);
            // A new leader pushes each place down by one, so all three pages must change: place
            // 101 now shows u100.
            await fresh.SubmitAsync(1, "top", 9_999, "kr|top", 1002);
            await SamePagesAsync(keeping, fresh);
            // Removing u120 changes only places below those read, while removing top moves
            // everyone up again.
            foreach (var user in new[] { "u120", "top" })
            {
                var headers = new Dictionary<string, string> { ["X-Admin-Key"] = admin };
                var removed = await BoardServer.SendToAsync(HttpMethod.Delete, fresh.BaseUrl + $"factors/1/users/{user}?transactionid=5", headers: headers);
                Assert.Equal(ResultCode.Success, removed.Json.GetProperty("resultInfo").GetProperty("resultCode").GetInt32());
                await SamePagesAsync(keeping, fresh);
            }
        }
        finally
        {
            await BoardServer.DeleteRedisPrefixAsync(redis, prefix);
        }
    }

    // Each page read twice from the keeping instance (the second from what it kept) against a fresh render.
    private static async Task SamePagesAsync(BoardServer keeping, BoardServer fresh)
    {
        // The pages cover places 1 to 10, 101 to 110 and 95 to 104; the last crosses place 100 and
        // overlaps the second.
        foreach (var start in new[] { 1, 101, 95 })
        {
            var want = (await fresh.GetRangeAsync(1, start, 10)).Text;
            Assert.Equal(want, (await keeping.GetRangeAsync(1, start, 10)).Text);
            Assert.Equal(want, (await keeping.GetRangeAsync(1, start, 10)).Text);
        }
    }

    private static async Task<int> SubmitCodeAsync(BoardServer server, string user, int value, long transaction) =>
        (await server.SubmitAsync(1, user, value, $"kr|{user}", transaction)).Code;
}
