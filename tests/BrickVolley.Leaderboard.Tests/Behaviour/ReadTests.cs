/*
 * Checks the four ways of reading a board: one user, a range of places, a user count, and several
 * users on several boards. Most tests start from FiveUsersAsync, which fills board 1 so that user,
 * score and extra can all be worked out from the rank, and the expected values rely on that. The
 * theories repeat each case on both sqlite and redis, so the engines must give the same answers.
 * Bad input must give a result code and leave the list out, whereas a valid request that finds
 * nothing gives success with an empty list or a rank of zero. The last test compares a server that
 * caches its top page with one that has no such setting, over the same sqlite folder.
 */
using System.Text.Json;
using BrickVolley.Leaderboard.Protocol;
using BrickVolley.Leaderboard.Tests.Support;

namespace BrickVolley.Leaderboard.Tests.Behaviour;

/// <summary>Single, range, count and multi-user reads, on every engine.</summary>
public sealed class ReadTests
{
    /// <summary>
    /// Returns a running server that the caller owns and must dispose. Changing the users, scores
    /// or extras here changes the expected values in nearly every test of this class.
    /// </summary>
    private static async Task<BoardServer> FiveUsersAsync(string engine)
    {
        var server = await BoardServer.StartAsync(engine);
        // u1 is the best with 500, down to u5 with 100.
        for (var i = 5; i >= 1; i--)
        {
            // The score is (6 - i) * 100, so i = 5 gives 100 and i = 1 gives 500. The worst goes
            // in first, so an engine that listed users in order of submission would fail. Each
            // submission has its own transaction id, 105 down to 101.
            await server.SubmitAsync(1, $"u{i}", (6 - i) * 100, $"kr|P{i}", 100 + i);
        }

        return server;
    }

    /// <summary>
    /// The last column lists the ranks expected on the page. Places count from 1, and since user uN
    /// holds rank N, the ranks are enough to check whole entries.
    /// </summary>
    public static TheoryData<string, long, long, int[]> RangeCases()
    {
        var cases = new TheoryData<string, long, long, int[]>();
        foreach (var engine in new[] { "sqlite", "redis" })
        {
            cases.Add(engine, 1, 3, [1, 2, 3]);
            cases.Add(engine, 1, 100, [1, 2, 3, 4, 5]);
            // Three places are asked for from the fourth on, but the board ends at five, so the
            // page is just shorter.
            cases.Add(engine, 4, 3, [4, 5]);
            cases.Add(engine, 5, 1, [5]);
            cases.Add(engine, 6, 10, []);
            // A start far past the end, and beyond the range of an int, is a valid question with
            // an empty answer, not an error.
            cases.Add(engine, 1_000_000_000_000, 500, []);
            // 500 is accepted as a size; 501 is refused in BadRangeCases.
            cases.Add(engine, 2, 500, [2, 3, 4, 5]);
        }

        return cases;
    }

    [SkippableTheory]
    [MemberData(nameof(RangeCases))]
    public async Task A_range_lists_its_places_in_order_and_stops_at_the_end_of_the_board(string engine, long start, long size, int[] ranks)
    {
        await using var server = await FiveUsersAsync(engine);
        // The unusual transaction id shows that the answer echoes the request and does not carry a
        // default.
        var answer = await server.GetRangeAsync(1, start, size, transactionId: 4242);
        Assert.Equal(ResultCode.Success, answer.Code);
        Assert.Equal(4242, answer.TransactionId);
        var range = answer.Json.GetProperty("userInfosByRange");
        Assert.Equal(1, range.GetProperty("factor").GetInt32());
        Assert.Equal(ResultCode.Success, range.GetProperty("resultCode").GetInt32());
        // An empty page is an empty array, never an absent one.
        Assert.Equal(JsonValueKind.Array, range.GetProperty("userInfos").ValueKind);
        var page = answer.Range;
        // Compares the whole sequence, so a missing, extra or misplaced entry fails before the
        // entries are looked at one by one.
        Assert.Equal(ranks, page.Select(e => e.GetProperty("rank").GetInt32()));
        foreach (var entry in page)
        {
            // Everything else follows from the rank: rank 2 must be u2 with (6 - 2) * 100 = 400
            // and "kr|P2". This catches an engine that pairs a rank with another user's data.
            var rank = entry.GetProperty("rank").GetInt32();
            Assert.Equal($"u{rank}", Answer.UserIdOf(entry));
            Assert.Equal((6 - rank) * 100, entry.GetProperty("score").GetInt32());
            Assert.Equal($"kr|P{rank}", entry.GetProperty("extra").GetString());
            Assert.Equal(ResultCode.Success, entry.GetProperty("resultCode").GetInt32());
            // The moment of storing depends on the clock, so it only has to be a readable date.
            Assert.True(DateTimeOffset.TryParse(entry.GetProperty("date").GetString(), out _));
        }
    }

    /// <summary>
    /// Queries are kept as raw text because most of these faults, such as a missing, repeated or
    /// non-numeric value, cannot be expressed through GetRangeAsync.
    /// </summary>
    public static TheoryData<string, string, int> BadRangeCases()
    {
        var cases = new TheoryData<string, string, int>();
        foreach (var engine in new[] { "sqlite", "redis" })
        {
            cases.Add(engine, "start=0&size=10", ResultCode.BadParameter);
            cases.Add(engine, "start=-5&size=10", ResultCode.BadParameter);
            cases.Add(engine, "start=1&size=0", ResultCode.BadParameter);
            cases.Add(engine, "start=1&size=-1", ResultCode.BadParameter);
            // One above the largest size used in RangeCases. It has its own code, so a client can
            // tell a page that is too large from a malformed one.
            cases.Add(engine, "start=1&size=501", ResultCode.SizeTooBig);
            // Twenty digits do not fit a long, so this fails as a number before its size can be
            // judged, and the code is BadParameter instead of SizeTooBig.
            cases.Add(engine, "start=1&size=99999999999999999999", ResultCode.BadParameter);
            cases.Add(engine, "start=1", ResultCode.BadParameter);
            cases.Add(engine, "size=10", ResultCode.BadParameter);
            cases.Add(engine, "start=one&size=10", ResultCode.BadParameter);
            cases.Add(engine, "start=1.5&size=10", ResultCode.BadParameter);
            cases.Add(engine, "start=1&start=2&size=10", ResultCode.BadParameter);
            // Start and size are good in this row and the next, so neither can be the reason for
            // the refusal.
            cases.Add(engine, "start=1&size=10&ispast=maybe", ResultCode.BadParameter);
            cases.Add(engine, "start=1&size=10&transactionid=abc", ResultCode.BadParameter);
        }

        return cases;
    }

    [SkippableTheory]
    [MemberData(nameof(BadRangeCases))]
    public async Task A_bad_range_gets_a_code_and_no_list(string engine, string query, int expected)
    {
        await using var server = await FiveUsersAsync(engine);
        var answer = await server.SendAsync(HttpMethod.Get, "/factors/1/users?" + query);
        Assert.Equal(System.Net.HttpStatusCode.OK, answer.Status);
        Assert.Equal(expected, answer.Code);
        Assert.False(answer.IsSuccessful);
        // A refused range has no list property at all. An empty page has an empty array, so the
        // two cannot be confused.
        Assert.False(answer.Has("userInfosByRange"));
    }

    /// <summary>
    /// Success is reported at two levels. The request itself succeeds, while the entry inside
    /// carries UserNotOnBoard with zeros for rank and score. Code that looks only at the header
    /// would take a missing user for a real one.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(BoardServer.Engines), MemberType = typeof(BoardServer))]
    public async Task A_user_not_on_the_board_reads_as_rank_zero_with_its_own_code(string engine)
    {
        await using var server = await FiveUsersAsync(engine);
        var answer = await server.GetUserAsync(1, "stranger", transactionId: 31);
        Assert.Equal(ResultCode.Success, answer.Code);
        Assert.True(answer.IsSuccessful);
        Assert.Equal(31, answer.TransactionId);
        var info = answer.UserInfo;
        Assert.Equal(ResultCode.UserNotOnBoard, info.GetProperty("resultCode").GetInt32());
        Assert.Equal("stranger", info.GetProperty("userId").GetString());
        Assert.Equal(0, info.GetProperty("rank").GetInt32());
        Assert.Equal(0, info.GetProperty("score").GetInt32());

        // The contrast case on the same board: a stored user has a real rank and score, and its
        // preRank is 0.
        var known = (await server.GetUserAsync(1, "u3")).UserInfo;
        Assert.Equal(3, known.GetProperty("rank").GetInt32());
        Assert.Equal(300, known.GetProperty("score").GetInt32());
        Assert.Equal("kr|P3", known.GetProperty("extra").GetString());
        Assert.Equal(0, known.GetProperty("preRank").GetInt32());
    }

    /// <summary>
    /// u1 is on both boards, so a count that mixed boards or counted distinct users overall would
    /// not give 5 and 1.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(BoardServer.Engines), MemberType = typeof(BoardServer))]
    public async Task Counts_each_boards_users(string engine)
    {
        await using var server = await FiveUsersAsync(engine);
        await server.SubmitAsync(2, "u1", 9, "kr|P1", 1);
        var count = await server.CountAsync(1);
        Assert.Equal(ResultCode.Success, count.Code);
        // The count address has no transaction id, so the answer carries 0.
        Assert.Equal(0, count.TransactionId);
        Assert.Equal(5, count.TotalCount);
        Assert.Equal(ResultCode.Success, count.Json.GetProperty("resultInfo").GetProperty("resultCode").GetInt32());
        Assert.Equal(1, (await server.CountAsync(2)).TotalCount);
    }

    /// <summary>
    /// Mixes known users, an unknown user and an unknown board in one request. Each problem is
    /// reported where it occurs and does not fail the rest.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(BoardServer.Engines), MemberType = typeof(BoardServer))]
    public async Task Reads_several_users_on_several_boards_in_the_order_asked(string engine)
    {
        await using var server = await FiveUsersAsync(engine);
        // u4 is fourth on board 1 but will be first on board 2, which shows that ranks are worked
        // out per board.
        await server.SubmitAsync(2, "u4", 33, "kr|P4", 1);

        var answer = await server.GetMultipleAsync(808, (1, ["u2", "nobody", "u5"]), (2, ["u4", "u2"]), (9, ["u1"]));
        Assert.Equal(ResultCode.Success, answer.Code);
        Assert.Equal(808, answer.TransactionId);
        var boards = answer.Json.GetProperty("userInfosWithFactor").EnumerateArray().ToArray();
        Assert.Equal([1, 2, 9], boards.Select(b => b.GetProperty("factor").GetInt32()));
        // Board 9 does not exist. Its own entry says so, while the header above still reports
        // success.
        Assert.Equal([ResultCode.Success, ResultCode.Success, ResultCode.UnknownBoard], boards.Select(b => b.GetProperty("resultCode").GetInt32()));

        var first = boards[0].GetProperty("userInfos").EnumerateArray().ToArray();
        // "nobody" keeps its place between the two known users, so a client can match answers to
        // its request by position.
        Assert.Equal(["u2", "nobody", "u5"], first.Select(u => u.GetProperty("userId").GetString()));
        Assert.Equal([2, 0, 5], first.Select(u => u.GetProperty("rank").GetInt32()));
        Assert.Equal([400, 0, 100], first.Select(u => u.GetProperty("score").GetInt32()));
        Assert.Equal(ResultCode.UserNotOnBoard, first[1].GetProperty("resultCode").GetInt32());

        var second = boards[1].GetProperty("userInfos").EnumerateArray().ToArray();
        // u4 is alone on board 2 and ranks first; u2 is on board 1 only and reads as 0 here.
        Assert.Equal([1, 0], second.Select(u => u.GetProperty("rank").GetInt32()));
        Assert.Empty(boards[2].GetProperty("userInfos").EnumerateArray());
    }

    public static TheoryData<string, string, int> BadMultipleCases()
    {
        // Builds u0 to u100 as quoted JSON strings. All 101 ids are well formed, so their number
        // is the only reason for SizeTooBig.
        var tooMany = string.Join(',', Enumerable.Range(0, 101).Select(i => $"\"u{i}\""));
        var cases = new TheoryData<string, string, int>();
        foreach (var engine in new[] { "sqlite", "redis" })
        {
            // A missing list, like the null in the next row, is an error, whereas an empty list is
            // a valid request, as a later test shows.
            cases.Add(engine, "{\"isPast\":false,\"transactionId\":1}", ResultCode.BadParameter);
            cases.Add(engine, "{\"isPast\":false,\"transactionId\":1,\"userIDsWithFactor\":null}", ResultCode.BadParameter);
            cases.Add(engine, "{\"isPast\":\"no\",\"transactionId\":1,\"userIDsWithFactor\":[]}", ResultCode.BadParameter);
            cases.Add(engine, "{\"isPast\":false,\"transactionId\":1,\"userIDsWithFactor\":[{\"factor\":\"1\",\"userIds\":[\"u1\"]}]}", ResultCode.BadParameter);
            cases.Add(engine, "{\"isPast\":false,\"transactionId\":1,\"userIDsWithFactor\":[{\"factor\":1,\"userIds\":[7]}]}", ResultCode.BadParameter);
            cases.Add(engine, "{\"isPast\":false,\"transactionId\":1,\"userIDsWithFactor\":[{\"factor\":1,\"userIds\":[\"a b\"]}]}", ResultCode.BadParameter);
            cases.Add(engine, "{\"isPast\":false,\"transactionId\":1,\"userIDsWithFactor\":[{\"factor\":1}]}", ResultCode.BadParameter);
            // In an interpolated string, doubled braces stand for single ones; only {tooMany} is
            // filled in.
            cases.Add(engine, $"{{\"isPast\":false,\"transactionId\":1,\"userIDsWithFactor\":[{{\"factor\":1,\"userIds\":[{tooMany}]}}]}}", ResultCode.SizeTooBig);
            cases.Add(engine, "[1,2]", ResultCode.BadParameter);
            cases.Add(engine, "{\"isPast\":false,", ResultCode.BadParameter);
        }

        return cases;
    }

    [SkippableTheory]
    [MemberData(nameof(BadMultipleCases))]
    public async Task A_bad_multi_user_body_gets_a_code(string engine, string body, int expected)
    {
        await using var server = await FiveUsersAsync(engine);
        // Sent as raw text, since GetMultipleAsync could not produce these shapes.
        var answer = await server.SendAsync(HttpMethod.Post, "/get-users", body);
        Assert.Equal(expected, answer.Code);
        Assert.False(answer.Has("userInfosWithFactor"));
    }

    [SkippableTheory]
    [MemberData(nameof(BoardServer.Engines), MemberType = typeof(BoardServer))]
    public async Task An_empty_multi_user_request_answers_an_empty_list(string engine)
    {
        await using var server = await BoardServer.StartAsync(engine);
        // Only the transaction id is passed, so the request asks for no boards.
        var answer = await server.GetMultipleAsync(3);
        Assert.Equal(ResultCode.Success, answer.Code);
        Assert.Empty(answer.Json.GetProperty("userInfosWithFactor").EnumerateArray());
    }

    /// <summary>
    /// Compares answers as text, not field by field, so a cached page has to match an ordinary one
    /// in every character.
    /// </summary>
    [SkippableFact]
    public async Task The_top_page_cache_answers_what_the_store_would_and_forgets_on_a_change()
    {
        // Both servers below use this folder, so the second one reads what the first one stored.
        var folder = Directory.CreateTempSubdirectory("bv-cache-").FullName;
        try
        {
            string uncached;
            // The inner block disposes the first server before the second one opens the same
            // folder. Its answer is kept outside the block for the comparison.
            await using (var plain = await BoardServer.StartAsync("sqlite", sqliteFolder: folder))
            {
                for (var i = 1; i <= 5; i++)
                {
                    // The Hangul letter and the plus sign are characters that JSON encoders may
                    // write either plainly or as escapes. If the cached path encoded differently
                    // from the ordinary one, the texts would differ.
                    await plain.SubmitAsync(1, $"u{i}", i * 10, $"kr|가{i}+", i);
                }

                uncached = (await plain.GetRangeAsync(1, 1, 3, transactionId: 99)).Text;
            }

            // A minute is far longer than the test should take, so an entry does not expire on its
            // own between the steps below.
            await using var cached = await BoardServer.StartAsync("sqlite", options => options.TopPageCacheMilliseconds = 60_000, sqliteFolder: folder);
            // The first read finds nothing cached in this new server; the repeat may come from the
            // cache. Both must equal the uncached text.
            Assert.Equal(uncached, (await cached.GetRangeAsync(1, 1, 3, transactionId: 99)).Text);
            Assert.Equal(uncached, (await cached.GetRangeAsync(1, 1, 3, transactionId: 99)).Text);
            // The transaction id belongs to the request, not the page. A cache that kept the whole
            // answer would return 99 here.
            Assert.Equal(7, (await cached.GetRangeAsync(1, 1, 3, transactionId: 7)).TransactionId);

            // The best score so far is 50, so 1000 takes first place. A page left over from the
            // reads above would still start with u5.
            await cached.SubmitAsync(1, "new", 1000, "kr|New", 1);
            Assert.Equal("new", Answer.UserIdOf((await cached.GetRangeAsync(1, 1, 3)).Range[0]));
        }
        finally
        {
            // The cached server is declared inside the try block, so it is disposed before the
            // folder is deleted.
            Directory.Delete(folder, recursive: true);
        }
    }
}
