/*
 * Checks what a board does with a submission: which score, extra and date it keeps, how ties are
 * ranked, how a retry is recognised and which values are refused. Each test submits over the wire
 * and then reads the user or the range back, so it judges what was stored and not just the answer.
 * All of them run on every engine the data source supplies, so a rule must hold in each store
 * alike. The order of submissions inside a test matters, because ties depend on who came first and
 * retries on the transaction ids used before.
 */
using BrickVolley.Leaderboard.Protocol;
using BrickVolley.Leaderboard.Tests.Support;

namespace BrickVolley.Leaderboard.Tests.Behaviour;

/// <summary>Board rules of a submission, on every engine.</summary>
public sealed class SubmitTests
{
    /// <summary>
    /// Follows one user through a first, a lower, an equal and a better score. Each step has a new
    /// transaction id, so none of them counts as a retry.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(BoardServer.Engines), MemberType = typeof(BoardServer))]
    public async Task Keeps_the_best_value_but_always_the_latest_extra(string engine)
    {
        await using var server = await BoardServer.StartAsync(engine);

        var first = await server.SubmitAsync(1, "u1", 100, "kr|Ann", 10);
        Assert.Equal(ResultCode.Success, first.Code);
        Assert.True(first.IsSuccessful);
        Assert.Equal(ResultCode.Success, first.Json.GetProperty("resultInfo").GetProperty("resultCode").GetInt32());
        Assert.Equal("u1", first.Json.GetProperty("resultInfo").GetProperty("userId").GetString());
        // Kept to show later that a lower score does not touch the date, which belongs to the
        // moment the best score was reached.
        var reachedAt = (await server.GetUserAsync(1, "u1")).UserInfo.GetProperty("date").GetString();

        var lower = await server.SubmitAsync(1, "u1", 40, "us|Annie", 11);
        Assert.Equal(ResultCode.NotUpdated, lower.Code);
        // NotUpdated is an outcome, not a refusal: the submission was handled and the extra was
        // taken, so isSuccessful stays true.
        Assert.True(lower.IsSuccessful);
        Assert.Equal(ResultCode.NotUpdated, lower.Json.GetProperty("resultInfo").GetProperty("resultCode").GetInt32());
        var kept = (await server.GetUserAsync(1, "u1")).UserInfo;
        // The score stays at 100 although 40 came later, while the extra is already the new one.
        Assert.Equal(100, kept.GetProperty("score").GetInt32());
        Assert.Equal("us|Annie", kept.GetProperty("extra").GetString());
        Assert.Equal(reachedAt, kept.GetProperty("date").GetString());

        // Reaching the same score again is not an improvement, so the comparison has to be strict.
        var equal = await server.SubmitAsync(1, "u1", 100, "us|Annie", 12);
        Assert.Equal(ResultCode.NotUpdated, equal.Code);

        var better = await server.SubmitAsync(1, "u1", 150, "jp|Ann", 13);
        Assert.Equal(ResultCode.Success, better.Code);
        var improved = (await server.GetUserAsync(1, "u1")).UserInfo;
        Assert.Equal(150, improved.GetProperty("score").GetInt32());
        Assert.Equal("jp|Ann", improved.GetProperty("extra").GetString());

        // The two boards are apart.
        Assert.Equal(ResultCode.UserNotOnBoard, (await server.GetUserAsync(2, "u1")).UserInfo.GetProperty("resultCode").GetInt32());
    }

    /// <summary>
    /// Six submissions by four users create ties at 100 and at 200. Rank goes by score first and
    /// then by when that score was first reached.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(BoardServer.Engines), MemberType = typeof(BoardServer))]
    public async Task Equal_values_rank_by_who_reached_them_first(string engine)
    {
        await using var server = await BoardServer.StartAsync(engine);
        // Names in reverse alphabetical order, so an engine that orders ties by name gets it wrong.
        await server.SubmitAsync(1, "zed", 100, "kr|Z", 1);
        // At this point zed, mia and abe all reach 100, in that order. Only zed and mia are still
        // there at the end.
        await server.SubmitAsync(1, "mia", 100, "kr|M", 2);
        await server.SubmitAsync(1, "abe", 100, "kr|A", 3);
        await server.SubmitAsync(1, "top", 200, "kr|T", 4);
        // Reaching 200 later than "top" puts "abe" behind it, and out of the 100s.
        await server.SubmitAsync(1, "abe", 200, "kr|A", 5);
        // A repeat of 100 by "zed" does not move it: its 100 is still the earliest.
        await server.SubmitAsync(1, "zed", 100, "kr|Z2", 6);

        var page = (await server.GetRangeAsync(1, 1, 10)).Range;
        // At 200, top came before abe; at 100, zed came before mia. Ordering ties by name would
        // put abe ahead of top and mia ahead of zed.
        Assert.Equal(["top", "abe", "zed", "mia"], page.Select(Answer.UserIdOf));
        Assert.Equal([1, 2, 3, 4], page.Select(e => e.GetProperty("rank").GetInt32()));
        Assert.Equal([200, 200, 100, 100], page.Select(e => e.GetProperty("score").GetInt32()));
        // The rank in a single read must agree with the place in the range, ties included, even if
        // an engine works the two out in different ways.
        foreach (var (user, rank) in new[] { ("top", 1), ("abe", 2), ("zed", 3), ("mia", 4) })
        {
            Assert.Equal(rank, (await server.GetUserAsync(1, user)).UserInfo.GetProperty("rank").GetInt32());
        }
    }

    /// <summary>
    /// A retry is recognised by user, transaction id and score together; the extra is not part of
    /// it. This lets a client resend after a lost answer without changing the outcome.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(BoardServer.Engines), MemberType = typeof(BoardServer))]
    public async Task The_same_submission_twice_is_applied_once(string engine)
    {
        await using var server = await BoardServer.StartAsync(engine);
        Assert.Equal(ResultCode.Success, (await server.SubmitAsync(1, "u1", 120, "kr|Ann", 5)).Code);
        var date = (await server.GetUserAsync(1, "u1")).UserInfo.GetProperty("date").GetString();

        // A retry (same transaction id and value) answers what the first one answered and changes nothing,
        // even when the client lost the first answer and sent a changed extra with it.
        var retry = await server.SubmitAsync(1, "u1", 120, "kr|Retry", 5);
        // Handled as a new submission, an equal score would answer NotUpdated. Success here shows
        // that the first outcome was repeated.
        Assert.Equal(ResultCode.Success, retry.Code);
        var entry = (await server.GetUserAsync(1, "u1")).UserInfo;
        Assert.Equal("kr|Ann", entry.GetProperty("extra").GetString());
        Assert.Equal(date, entry.GetProperty("date").GetString());

        // A new transaction with the same value is a new submission: not better, so kept, extra taken.
        var again = await server.SubmitAsync(1, "u1", 120, "kr|Bo", 6);
        // Only the transaction id differs from the retry above, 6 instead of 5, and that is enough
        // to have the rules applied afresh.
        Assert.Equal(ResultCode.NotUpdated, again.Code);
        Assert.Equal("kr|Bo", (await server.GetUserAsync(1, "u1")).UserInfo.GetProperty("extra").GetString());
        // Sending transaction 6 again repeats its NotUpdated, so a retry does not turn into
        // Success.
        Assert.Equal(ResultCode.NotUpdated, (await server.SubmitAsync(1, "u1", 120, "kr|Bo", 6)).Code);

        // The same transaction id with another value is another submission.
        Assert.Equal(ResultCode.Success, (await server.SubmitAsync(1, "u1", 130, "kr|Bo", 6)).Code);
        // However many submissions came in, the user holds one entry.
        Assert.Equal(1, (await server.CountAsync(1)).TotalCount);
    }

    /// <summary>
    /// Columns are engine, score, extra and expected code. The score is a long so that rows can go
    /// past the range of an int, and the extra may be null.
    /// </summary>
    public static TheoryData<string, long, string?, int> ValueAndExtraCases()
    {
        var cases = new TheoryData<string, long, string?, int>();
        foreach (var engine in new[] { "sqlite", "redis" })
        {
            // Zero is a valid score, and int.MaxValue in the next row is the largest one accepted
            // on this board.
            cases.Add(engine, 0, "kr|Zero", ResultCode.Success);
            cases.Add(engine, int.MaxValue, "kr|Max", ResultCode.Success);
            cases.Add(engine, -1, "kr|Neg", ResultCode.BadParameter);
            // The cast comes before the addition; adding 1 to the int constant itself would
            // overflow and not compile.
            cases.Add(engine, (long)int.MaxValue + 1, "kr|Big", ResultCode.BadParameter);
            cases.Add(engine, long.MaxValue, "kr|Huge", ResultCode.BadParameter);
            // A null extra is accepted and reads back as an empty string, the same as the empty
            // extra in the next row.
            cases.Add(engine, 10, null, ResultCode.Success);
            cases.Add(engine, 10, "", ResultCode.Success);
            cases.Add(engine, 10, "kr|0123456789abc", ResultCode.Success); // 16 bytes
            cases.Add(engine, 10, "kr|0123456789abcd", ResultCode.ExtraTooLong); // 17 bytes
            cases.Add(engine, 10, "kr|가나다라", ResultCode.Success); // 3 + 12 bytes
            cases.Add(engine, 10, "kr|가나다라마", ResultCode.ExtraTooLong); // 3 + 15 bytes: 5 characters, 18 bytes
            // Control characters are refused wherever they stand: a line feed, a NUL at the end,
            // and the escape that starts a terminal colour sequence.
            cases.Add(engine, 10, "kr|A\nB", ResultCode.BadParameter);
            cases.Add(engine, 10, "kr|A\u0000", ResultCode.BadParameter);
            cases.Add(engine, 10, "kr|\u001b[31m", ResultCode.BadParameter);
            // Half of a surrogate pair is not a character and has no valid UTF-8 form.
            cases.Add(engine, 10, "kr|\ud800", ResultCode.BadParameter);
            // Characters that let one name pass for another: direction overrides and isolates, joiners and other
            // invisible format characters, line and paragraph separators, spaces other than the plain one,
            // byte-order marks and noncharacters.
            cases.Add(engine, 10, "kr|\u202Enna", ResultCode.BadParameter);
            cases.Add(engine, 10, "kr|A\u2066B", ResultCode.BadParameter);
            cases.Add(engine, 10, "kr|A\u200DB", ResultCode.BadParameter);
            cases.Add(engine, 10, "kr|A\u200BB", ResultCode.BadParameter);
            cases.Add(engine, 10, "kr|A\u2028B", ResultCode.BadParameter);
            cases.Add(engine, 10, "kr|A\u00A0B", ResultCode.BadParameter);
            // The mark stands at the very start, where a text reader might drop it silently, so it
            // has to be refused and not trimmed.
            cases.Add(engine, 10, "\uFEFFkr|Ann", ResultCode.BadParameter);
            cases.Add(engine, 10, "kr|A\uFDD0", ResultCode.BadParameter);
            cases.Add(engine, 10, "kr|A\uFFFF", ResultCode.BadParameter);
            // Letters of any script, digits, ordinary punctuation and the plain space stay.
            cases.Add(engine, 10, "fr|José O'Neil", ResultCode.Success);
            cases.Add(engine, 10, "kr|A.B-C_D!?", ResultCode.Success);
            // Text that looks like a statement is only text: stored and read back as it was sent.
            cases.Add(engine, 10, "x';DROP TABLE--", ResultCode.Success);
            // Pasted into JSON without escaping, this text would close the string and the list
            // around it.
            cases.Add(engine, 10, "\"}],\"a\":{", ResultCode.Success);
        }

        return cases;
    }

    /// <summary>
    /// The user is read back after either outcome. An accepted submission must be stored exactly,
    /// and a refused one must leave no trace.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(ValueAndExtraCases))]
    public async Task Checks_values_and_extras_before_storing_them(string engine, long score, string? extra, int expected)
    {
        await using var server = await BoardServer.StartAsync(engine);
        var answer = await server.SubmitAsync(1, "player", score, extra, 77);
        Assert.Equal(expected, answer.Code);
        // The transaction id is echoed for refused submissions as well.
        Assert.Equal(77, answer.TransactionId);
        var entry = (await server.GetUserAsync(1, "player")).UserInfo;
        if (expected == ResultCode.Success)
        {
            Assert.Equal(score, entry.GetProperty("score").GetInt32());
            // Ordinary equality on the text also shows that quotes, Hangul and accents survive the
            // way through the store and back.
            Assert.Equal(extra ?? "", entry.GetProperty("extra").GetString());
        }
        else
        {
            Assert.False(answer.IsSuccessful);
            // A refusal has no resultInfo at all, unlike NotUpdated, which reports its code there
            // too.
            Assert.False(answer.Has("resultInfo"));
            Assert.Equal(ResultCode.UserNotOnBoard, entry.GetProperty("resultCode").GetInt32());
        }
    }

    [SkippableTheory]
    [MemberData(nameof(BoardServer.Engines), MemberType = typeof(BoardServer))]
    public async Task Board_rules_come_from_the_configuration(string engine)
    {
        // Assigning the list replaces the boards, so only 1 and 7 exist here. Board 1 sets its own
        // limits, while board 7 keeps the defaults for what it leaves out.
        await using var server = await BoardServer.StartAsync(engine, options => options.Boards =
        [
            new() { Factor = 1, MaxValue = 1000, MaxExtraBytes = 4 },
            new() { Factor = 7 },
        ]);
        // Both limits are inclusive: a score of 1000 and the 4 bytes of "kr|A" pass. One more of
        // either, 1001 or the 5 bytes of "kr|Cc", is refused below, each with its own code.
        Assert.Equal(ResultCode.Success, (await server.SubmitAsync(1, "a", 1000, "kr|A", 1)).Code);
        Assert.Equal(ResultCode.BadParameter, (await server.SubmitAsync(1, "b", 1001, "kr|B", 1)).Code);
        Assert.Equal(ResultCode.ExtraTooLong, (await server.SubmitAsync(1, "c", 5, "kr|Cc", 1)).Code);
        // The extra has 12 bytes, which board 1 would refuse, so limits belong to a board and not
        // to the server.
        Assert.Equal(ResultCode.Success, (await server.SubmitAsync(7, "a", 5, "kr|Long name", 1)).Code);
        // Board 2 exists in the other tests but is not in this list, so it is unknown here.
        Assert.Equal(ResultCode.UnknownBoard, (await server.SubmitAsync(2, "a", 5, "kr|A", 1)).Code);
    }
}
