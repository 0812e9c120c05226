/*
 * Compares the leaderboard server with a small in-memory model, once for each storage engine. The
 * first test submits in sequence, updates a dictionary by the same rules, then reads back pages
 * and single ranks. The second submits everything at once, where arrival order is unknown, so it
 * checks only the final board, which is the same for any order.
 */
using BrickVolley.Leaderboard.Protocol;
using BrickVolley.Leaderboard.Tests.Support;

namespace BrickVolley.Leaderboard.Tests.Behaviour;

/// <summary>
/// Many seeded submissions, then every page and every rank checked against a plain model of the rules:
/// catches an engine whose order, paging or rank index drifts from its stored rows.
/// </summary>
public sealed class ModelTests
{
    /// <summary>
    /// Reached is the number of the submission that set the current value, and it settles ties.
    /// </summary>
    private sealed record ModelEntry(string User, int Value, long Reached, string Extra);

    /// <summary>
    /// Higher values come first, and among equals the one reached earlier. Reached is unique, so
    /// the order leaves nothing open.
    /// </summary>
    private static List<ModelEntry> Ordered(Dictionary<string, ModelEntry> model) =>
        [.. model.Values.OrderByDescending(e => e.Value).ThenBy(e => e.Reached)];

    [SkippableTheory]
    [MemberData(nameof(BoardServer.Engines), MemberType = typeof(BoardServer))]
    public async Task Pages_and_ranks_match_a_model_of_the_rules(string engine)
    {
        await using var server = await BoardServer.StartAsync(engine);
        var random = new Random(11);
        var model = new Dictionary<string, ModelEntry>();
        long clock = 0;
        for (var i = 0; i < 600; i++)
        {
            var user = $"p{random.Next(150)}";
            var value = random.Next(40) * 10; // few values: many ties
            var extra = $"kr|n{random.Next(1000)}";
            // Each submission has its own transaction id, 1000 to 1599, so none counts as a retry.
            var answer = await server.SubmitAsync(1, user, value, extra, 1000 + i);
            clock++;
            var known = model.TryGetValue(user, out var old);
            // Only a strictly higher value is better. A user at 200 who sends 200 again gets
            // NotUpdated and keeps the old place among ties, yet the new extra is stored.
            var better = !known || value > old!.Value;
            Assert.Equal(better ? ResultCode.Success : ResultCode.NotUpdated, answer.Code);
            model[user] = better ? new ModelEntry(user, value, clock, extra) : old! with { Extra = extra };
        }

        var expected = Ordered(model);
        Assert.Equal(expected.Count, (await server.CountAsync(1)).TotalCount);
        foreach (var size in new[] { 7, 100 })
        {
            // Running to Count + 1 also asks for the page just past a full last one: with 100
            // entries and size 100 the starts are 1 and 101, and the second page must be empty.
            for (var start = 1; start <= expected.Count + 1; start += size)
            {
                var page = (await server.GetRangeAsync(1, start, size)).Range;
                var want = expected.Skip(start - 1).Take(size).ToList();
                Assert.Equal(want.Select(e => e.User), page.Select(Answer.UserIdOf));
                Assert.Equal(want.Select(e => e.Value), page.Select(e => e.GetProperty("score").GetInt32()));
                Assert.Equal(want.Select(e => e.Extra), page.Select(e => e.GetProperty("extra").GetString()));
                Assert.Equal(Enumerable.Range(start, want.Count), page.Select(e => e.GetProperty("rank").GetInt32()));
            }
        }

        // The rank of a single user is a separate request and must agree with the pages.
        for (var i = 0; i < expected.Count; i++)
        {
            Assert.Equal(i + 1, (await server.GetUserAsync(1, expected[i].User)).UserInfo.GetProperty("rank").GetInt32());
        }
    }

    [SkippableTheory]
    [MemberData(nameof(BoardServer.Engines), MemberType = typeof(BoardServer))]
    public async Task Concurrent_submissions_lose_nothing_and_apply_nothing_twice(string engine)
    {
        await using var server = await BoardServer.StartAsync(engine);
        // 40 users each send 25 values in a shuffled order, all at once; every value is sent twice with
        // the same transaction id, as a client retrying would.
        var random = new Random(5);
        var work = new List<(string User, int Value, long Transaction)>();
        for (var u = 0; u < 40; u++)
        {
            foreach (var v in Enumerable.Range(1, 25).OrderBy(_ => random.Next()))
            {
                // User c3's values run from 10 to 178. Ids 1 to 25 repeat across users, so an id
                // may only mark a retry within one user.
                work.Add(($"c{u}", v * 7 + u, v));
            }
        }

        // WhenAll starts all 2,000 requests before awaiting them.
        var answers = await Task.WhenAll(work.Concat(work).Select(async w =>
            (await server.SubmitAsync(2, w.User, w.Value, $"kr|{w.User}", w.Transaction)).Code));
        // Which code a request gets depends on arrival order, so both are allowed.
        Assert.All(answers, code => Assert.True(code is ResultCode.Success or ResultCode.NotUpdated, code.ToString()));

        Assert.Equal(40, (await server.CountAsync(2)).TotalCount);
        var page = (await server.GetRangeAsync(2, 1, 100)).Range;
        // Each user's best is 175 + u, so the board runs from 214 down to 175 without ties.
        Assert.Equal(Enumerable.Range(0, 40).Select(u => 25 * 7 + u).OrderDescending(), page.Select(e => e.GetProperty("score").GetInt32()));
        Assert.Equal(Enumerable.Range(1, 40), page.Select(e => e.GetProperty("rank").GetInt32()));
    }
}
