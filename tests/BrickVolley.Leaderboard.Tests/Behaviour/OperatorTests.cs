/*
 * Starts a server per test with the option under test set, then observes the effect through
 * ordinary client requests. Removal and reset cycles run on every engine, while the two rate limit
 * tests use sqlite only. Results come at two levels: the answer's own code tells whether the
 * request was accepted, and a nested resultCode tells what happened to the user it names.
 */
using BrickVolley.Leaderboard.Protocol;
using BrickVolley.Leaderboard.Tests.Support;

namespace BrickVolley.Leaderboard.Tests.Behaviour;

/// <summary>What an operator configures: admin removal, the rate limit and reset cycles, on every engine.</summary>
public sealed class OperatorTests
{
    private const string Admin = "admin-secret-key";

    [SkippableTheory]
    [MemberData(nameof(BoardServer.Engines), MemberType = typeof(BoardServer))]
    public async Task The_admin_key_removes_a_user_and_the_places_behind_move_up(string engine)
    {
        await using var server = await BoardServer.StartAsync(engine, options => options.AdminKey = Admin);
        await server.SubmitAsync(1, "cheat", 999_999, "kr|X", 1);
        await server.SubmitAsync(1, "fair", 500, "kr|F", 2);

        // A null key sends no X-Admin-Key header at all, which is a different case from a wrong
        // key.
        async Task<Answer> RemoveAsync(string? key)
        {
            var headers = key is null ? null : new Dictionary<string, string> { ["X-Admin-Key"] = key };
            return await BoardServer.SendToAsync(HttpMethod.Delete, server.BaseUrl + "factors/1/users/cheat?transactionid=4", headers: headers);
        }

        // Three keys must be refused: none, one that differs only in its last letter, and the app
        // key that ordinary clients use. The count of 2 afterwards shows that no refused request
        // removed anything.
        Assert.Equal(ResultCode.AdminDenied, (await RemoveAsync(null)).Code);
        Assert.Equal(ResultCode.AdminDenied, (await RemoveAsync("admin-secret-kez")).Code);
        Assert.Equal(ResultCode.AdminDenied, (await RemoveAsync(BoardServer.AppKey)).Code);
        Assert.Equal(2, (await server.CountAsync(1)).TotalCount);

        var removed = await RemoveAsync(Admin);
        Assert.Equal(ResultCode.Success, removed.Code);
        Assert.Equal(4, removed.TransactionId);
        Assert.Equal(ResultCode.Success, removed.Json.GetProperty("resultInfo").GetProperty("resultCode").GetInt32());
        Assert.Equal(1, (await server.CountAsync(1)).TotalCount);
        Assert.Equal(1, (await server.GetUserAsync(1, "fair")).UserInfo.GetProperty("rank").GetInt32());
        Assert.Equal(ResultCode.UserNotOnBoard, (await server.GetUserAsync(1, "cheat")).UserInfo.GetProperty("resultCode").GetInt32());

        // Removing an absent user is still an accepted request; the nested code reports that there
        // was nobody to remove.
        var again = await RemoveAsync(Admin);
        Assert.Equal(ResultCode.UserNotOnBoard, again.Json.GetProperty("resultInfo").GetProperty("resultCode").GetInt32());

        // A removed user may come back as a new entry.
        Assert.Equal(ResultCode.Success, (await server.SubmitAsync(1, "cheat", 10, "kr|X", 1)).Code);
        // The 10 ranks behind fair's 500. It is stored although it is below the removed 999,999
        // and reuses transaction id 1, so removal must clear both the old value and the memory of
        // that id.
        Assert.Equal(2, (await server.GetUserAsync(1, "cheat")).UserInfo.GetProperty("rank").GetInt32());

        // The id a page shows names the player for removal too.
        var shown = (await server.GetRangeAsync(1, 2, 1)).Range[0].GetProperty("userId").GetString()!;
        // The page above started at rank 2 with size 1, so its only row is cheat's. Its userId
        // goes into the path exactly as the page gave it.
        var byShownId = await BoardServer.SendToAsync(
            HttpMethod.Delete, server.BaseUrl + $"factors/1/users/{shown}?transactionid=5", headers: new Dictionary<string, string> { ["X-Admin-Key"] = Admin });
        Assert.Equal(ResultCode.Success, byShownId.Json.GetProperty("resultInfo").GetProperty("resultCode").GetInt32());
        Assert.Equal(ResultCode.UserNotOnBoard, (await server.GetUserAsync(1, "cheat")).UserInfo.GetProperty("resultCode").GetInt32());
    }

    [SkippableFact]
    public async Task A_client_past_its_rate_gets_the_rate_limit_code_with_a_retry_time()
    {
        // With a burst of 3 and one permit a second, twelve quick reads must run into the limit.
        // How many do depends on the speed of the run, so the test asks only for at least one.
        await using var server = await BoardServer.StartAsync("sqlite", options => options.RateLimit = new() { PermitsPerSecond = 1, Burst = 3 });
        var answers = new List<Answer>();
        for (var i = 0; i < 12; i++)
        {
            answers.Add(await server.GetRangeAsync(1, 1, 10, transactionId: 50 + i));
        }

        var limited = answers.Where(a => a.Code == ResultCode.RateLimited).ToList();
        Assert.NotEmpty(limited);
        Assert.All(limited, a =>
        {
            // A limited request still answers with HTTP 200; a client learns of the limit from the
            // code in the body.
            Assert.Equal(System.Net.HttpStatusCode.OK, a.Status);
            Assert.False(a.IsSuccessful);
            Assert.NotNull(a.RetryAfter);
        });
        // The refusal carries the request's own transaction id, one of 50 to 61, so a client can
        // match it.
        Assert.Contains(limited[0].TransactionId, Enumerable.Range(50, 12).Select(i => (long)i));
        Assert.Equal(ResultCode.Success, answers[0].Code);
    }

    [SkippableFact]
    public async Task Many_addresses_cannot_submit_for_one_user_faster_than_the_per_user_limit()
    {
        // The general limit of 100 is far above the requests sent here, so only the per-user limit
        // of 5 can refuse one.
        await using var server = await BoardServer.StartAsync("sqlite", options => options.RateLimit = new()
        {
            PermitsPerSecond = 100,
            Burst = 100,
            SubmitsPerUserPerMinute = 5,
            SubmitBurstPerUser = 5,
        });
        const string path = "/leaderboard/v2.0/appkeys/" + BoardServer.AppKey + "/factors/1/users/{0}/score-with-extra";
        async Task<int> SubmitFromAsync(int address, string user, int value)
        {
            // Each call opens its own connection with the given loopback address, so the server
            // sees separate clients.
            await using var connection = await RawHttpConnection.OpenAsync(server.BaseAddress, System.Net.IPAddress.Parse($"127.0.0.{address}"));
            // The value serves as both score and transaction id. Rising values make each
            // submission new and better, leaving the rate limit as the only reason to refuse it.
            var (_, text) = await connection.PostInTwoWritesAsync(
                string.Format(System.Globalization.CultureInfo.InvariantCulture, path, user),
                $"{{\"extra\":\"kr|A\",\"score\":{value},\"transactionId\":{value}}}");
            // The status is filled in, not read from the response; only the code in the body
            // matters here.
            return new Answer(System.Net.HttpStatusCode.OK, text, null).Code;
        }

        var codes = new List<int>();
        for (var address = 1; address <= 20; address++)
        {
            codes.Add(await SubmitFromAsync(address, "target", address));
        }

        Assert.Equal(Enumerable.Repeat(ResultCode.Success, 5), codes.Take(5));
        Assert.All(codes.Skip(5), code => Assert.Equal(ResultCode.RateLimited, code));
        // The fifth submission's score stands. Had any later one been stored despite its refusal,
        // the score would be between 6 and 20.
        Assert.Equal(5, (await server.GetUserAsync(1, "target")).UserInfo.GetProperty("score").GetInt32());
        // Other players, and reads of the limited one, go on.
        Assert.Equal(ResultCode.Success, await SubmitFromAsync(1, "bystander", 9));
        Assert.Equal(ResultCode.Success, (await server.GetUserAsync(1, "target")).Code);
    }

    [SkippableTheory]
    [MemberData(nameof(BoardServer.Engines), MemberType = typeof(BoardServer))]
    public async Task A_board_that_resets_starts_afresh_and_keeps_the_last_cycle_for_past_reads(string engine)
    {
        // The clock starts an hour before the midnight reset and moves only when the test sets it.
        var time = new ManualTime(new DateTimeOffset(2026, 12, 24, 23, 0, 0, TimeSpan.Zero));
        // Board 2 has no reset and serves as the control: the same clock change must leave it
        // alone.
        await using var server = await BoardServer.StartAsync(engine, options => options.Boards =
        [
            new() { Factor = 1, Reset = "daily", ResetAt = "00:00" },
            new() { Factor = 2 },
        ], time);

        await server.SubmitAsync(1, "ann", 300, "kr|Ann", 1);
        await server.SubmitAsync(1, "bo", 200, "kr|Bo", 2);
        await server.SubmitAsync(2, "ann", 30, "kr|Ann", 3);
        // With no finished cycle behind it, preRank is 0.
        Assert.Equal(0, (await server.GetUserAsync(1, "ann")).UserInfo.GetProperty("preRank").GetInt32());

        // One second past the reset time. Nothing but the clock changes, so the next read must
        // already see the new cycle.
        time.Set(new DateTimeOffset(2026, 12, 25, 0, 0, 1, TimeSpan.Zero));
        Assert.Equal(0, (await server.CountAsync(1)).TotalCount);
        Assert.Equal(1, (await server.CountAsync(2)).TotalCount);
        Assert.Equal(ResultCode.UserNotOnBoard, (await server.GetUserAsync(1, "ann")).UserInfo.GetProperty("resultCode").GetInt32());

        // Past reads return the closed cycle as it ended: bo second with 200, behind ann's 300.
        var past = (await server.GetUserAsync(1, "bo", isPast: true)).UserInfo;
        Assert.Equal(2, past.GetProperty("rank").GetInt32());
        Assert.Equal(200, past.GetProperty("score").GetInt32());
        Assert.Equal(["ann", "bo"], (await server.GetRangeAsync(1, 1, 10, isPast: true)).Range.Select(Answer.UserIdOf));

        // A lower value than last cycle's is stored: the new cycle starts empty.
        Assert.Equal(ResultCode.Success, (await server.SubmitAsync(1, "bo", 50, "kr|Bo", 4)).Code);
        // Rank comes from the new cycle, where bo is alone, and preRank from the closed one, where
        // bo was second. The page below must carry the same preRank.
        var current = (await server.GetUserAsync(1, "bo")).UserInfo;
        Assert.Equal(1, current.GetProperty("rank").GetInt32());
        Assert.Equal(2, current.GetProperty("preRank").GetInt32());
        Assert.Equal(2, (await server.GetRangeAsync(1, 1, 10)).Range[0].GetProperty("preRank").GetInt32());

        // A board that never resets has no past cycle.
        Assert.Empty((await server.GetRangeAsync(2, 1, 10, isPast: true)).Range);
        Assert.Equal(30, (await server.GetUserAsync(2, "ann")).UserInfo.GetProperty("score").GetInt32());
    }
}
