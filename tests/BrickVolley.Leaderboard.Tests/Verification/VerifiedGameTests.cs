/*
 * Starts a real board server per test, submits encoded game records with signed tickets, and reads
 * the entries back to see what was ranked and whether it carries the verified mark. Tickets come
 * from the server itself or from a signer that shares the test's manual clock, which lets a test
 * choose seed, rules version and expiry. Throughout, board 1 ranks the score and board 2 the
 * turns. The tests cover the plain path, parallel submissions, tampering, boards that require
 * verification, and games resumed from an earlier one.
 */
using BrickVolley.Game.Play.Autoplay;
using BrickVolley.Game.Play.Record;
using BrickVolley.Leaderboard.Protocol;
using BrickVolley.Leaderboard.Tests.Support;
using BrickVolley.Leaderboard.Verification;

namespace BrickVolley.Leaderboard.Tests.Verification;

/// <summary>
/// Verified games over real HTTP on both engines: a ticket, a game the game's autoplayer plays headless on its seed,
/// and the server playing the record again before it ranks the score and turns.
/// </summary>
public sealed class VerifiedGameTests
{
    [SkippableTheory]
    [InlineData("sqlite")]
    [InlineData("redis")]
    public async Task A_game_played_on_its_tickets_seed_is_verified_and_ranked_with_its_mark(string engine)
    {
        await using var server = await BoardServer.StartAsync(engine, VerifiedGames.Boards());
        var launching = await BoardServer.SendToAsync(HttpMethod.Get, $"{server.BaseAddress}launching/v2/application/{BoardServer.LaunchingKey}/launching");
        Assert.True(launching.Json.GetProperty("launching").GetProperty("verifiedGames").GetBoolean());

        var issued = await server.TicketAsync(transactionId: 41);
        Assert.Equal((ResultCode.Success, 41L), (issued.Code, issued.TransactionId));
        Assert.Equal(RulesVersion.Text, issued.Json.GetProperty("ticket").GetProperty("rulesVersion").GetString());
        var (token, seed) = VerifiedGames.TicketOf(issued);
        // The game has to be played on the ticket's own seed; a record from any other seed is
        // answered with RecordMismatch.
        var record = VerifiedGames.Play(seed);

        var answer = await server.SubmitGameAsync("ann", token, GameRecordWriter.Encode(record), transactionId: 42);

        Assert.Equal((ResultCode.Success, 42L), (answer.Code, answer.TransactionId));
        Assert.Equal((ResultCode.Success, true, record.FinalScore, record.FinalTurns), VerifiedGames.ResultOf(answer));
        Assert.Equal((record.FinalScore, true), await server.EntryAsync(1, "ann"));
        Assert.Equal((record.FinalTurns, true), await server.EntryAsync(2, "ann"));
        var listed = (await server.GetRangeAsync(1, 1, 10)).Range.Single();
        Assert.Equal(("kr|Ann", true), (listed.GetProperty("extra").GetString(), listed.GetProperty("verified").GetBoolean()));

        // A plain value that beats it is ranked without the mark.
        Assert.Equal(ResultCode.Success, (await server.SubmitAsync(1, "ann", record.FinalScore + 1, "kr|Ann", 43)).Code);
        Assert.Equal((record.FinalScore + 1, false), await server.EntryAsync(1, "ann"));
        Assert.Equal((record.FinalTurns, true), await server.EntryAsync(2, "ann"));
    }

    /// <summary>
    /// Many records at once are replayed side by side on the worker threads, each on an engine of its own: every one
    /// reaches its own score and turns, whatever else runs beside it.
    /// </summary>
    [SkippableTheory]
    [InlineData("sqlite")]
    [InlineData("redis")]
    public async Task A_burst_of_games_is_verified_side_by_side_each_to_its_own_result(string engine)
    {
        // The signer and the server read this one clock, so a ticket's expiry means the same to
        // both.
        var time = new ManualTime(new DateTimeOffset(2027, 1, 2, 12, 0, 0, TimeSpan.Zero));
        await using var server = await BoardServer.StartAsync(engine, options =>
        {
            VerifiedGames.Boards()(options);
            // Sixteen records for four workers means some wait their turn, hence the wait of 60
            // seconds.
            options.Verification.Workers = 4;
            options.Verification.WaitMilliseconds = 60_000;
        }, time);
        var records = new List<GameRecord>();
        AutoPlayRun.Run(16, new AutoPlayOptions(99, TakeContinue: false), jobs: 4, (_, game) => records.Add(game.Record!));
        var signer = VerifiedGames.Signer(time);

        // Each player gets a ticket for the seed of their own record. WhenAll starts the
        // submissions together and returns the answers in input order, so answers[i] belongs to
        // records[i].
        var answers = await Task.WhenAll(records.Select((record, i) => server.SubmitGameAsync(
            "p" + i, signer.Issue(RulesVersion.Current, time.GetUtcNow().AddDays(1), record.Seed).Token, GameRecordWriter.Encode(record))));

        for (var i = 0; i < records.Count; i++)
        {
            Assert.Equal((ResultCode.Success, true, records[i].FinalScore, records[i].FinalTurns), VerifiedGames.ResultOf(answers[i]));
            Assert.Equal((records[i].FinalTurns, true), await server.EntryAsync(2, "p" + i));
        }
    }

    /// <summary>
    /// Crosses 13 cases with two engines into 26 rows. Each name must match a case of the switch in
    /// the test below: an unmatched name would send the untouched game, which is accepted, and the
    /// row would fail.
    /// </summary>
    public static TheoryData<string, string, int> Tampering()
    {
        var cases = new (string Case, int Code)[]
        {
            ("claimed score raised by 1", ResultCode.RecordMismatch),
            ("one aim bit flipped", ResultCode.RecordMismatch),
            ("another seed", ResultCode.RecordMismatch),
            ("reused ticket", ResultCode.TicketUsed),
            ("expired ticket", ResultCode.TicketExpired),
            ("ticket for other rules", ResultCode.TicketOtherRules),
            ("forged ticket", ResultCode.TicketUnknown),
            ("ticket that is not a token", ResultCode.TicketUnknown),
            ("truncated", ResultCode.RecordMalformed),
            ("not base64", ResultCode.RecordMalformed),
            ("oversized", ResultCode.RecordTooLarge),
            ("near the size cap, with fires no game takes", ResultCode.RecordMismatch),
            ("a billion claimed ticks", ResultCode.ReplayBudgetExceeded),
        };
        var data = new TheoryData<string, string, int>();
        foreach (var engine in new[] { "sqlite", "redis" })
        {
            foreach (var (name, code) in cases)
            {
                data.Add(engine, name, code);
            }
        }

        return data;
    }

    [SkippableTheory]
    [MemberData(nameof(Tampering))]
    public async Task A_tampered_record_or_ticket_is_refused_with_its_code_and_nothing_is_stored(string engine, string tampering, int expected)
    {
        var time = new ManualTime(new DateTimeOffset(2027, 1, 2, 12, 0, 0, TimeSpan.Zero));
        await using var server = await BoardServer.StartAsync(engine, VerifiedGames.Boards(), time);
        var game = VerifiedGames.Game;
        var signer = VerifiedGames.Signer(time);
        // Ticket and record start out valid, and each case spoils one thing, so the code that
        // comes back can be put down to that change.
        var ticket = signer.Issue(RulesVersion.Current, time.GetUtcNow().AddDays(1), game.Seed).Token;
        var bytes = GameRecordWriter.Encode(game);
        // Stays null unless a case needs a body that is not an encoded record; when set, it is
        // sent in place of the bytes.
        string? text = null;
        switch (tampering)
        {
            case "claimed score raised by 1":
                // The with expression makes a changed copy, which leaves the game shared with
                // other tests as it was.
                bytes = GameRecordWriter.Encode(game with { FinalScore = game.FinalScore + 1 });
                break;
            case "one aim bit flipped":
                // ToArray copies the list, so the edit below does not reach the shared game's
                // decisions.
                var decisions = game.Decisions.ToArray();
                var fire = Array.FindIndex(decisions, d => d.Kind == DecisionKind.Fire);
                decisions[fire] = decisions[fire] with
                {
                    AimDegrees = BitConverter.UInt32BitsToSingle(BitConverter.SingleToUInt32Bits(decisions[fire].AimDegrees) ^ (1u << 16)),
                };
                bytes = GameRecordWriter.Encode(game with { Decisions = decisions });
                break;
            case "another seed":
                // The record is untouched here; the ticket speaks for the neighbouring seed, so
                // the two no longer agree.
                ticket = signer.Issue(RulesVersion.Current, time.GetUtcNow().AddDays(1), game.Seed + 1).Token;
                break;
            case "reused ticket":
                // Another player spends the ticket first and must succeed. The refusal that
                // follows shows that a ticket is used up for everyone, not just for the player who
                // sent it.
                Assert.Equal(ResultCode.Success, (await server.SubmitGameAsync("first", ticket, bytes)).Code);
                break;
            case "expired ticket":
                // The ticket was issued above for one day, so moving the clock a day and a second
                // puts it just past its end. Advancing before the issue would move the expiry
                // along too.
                time.Set(time.GetUtcNow().AddDays(1).AddSeconds(1));
                break;
            case "ticket for other rules":
                // Flipping the lowest bit gives a different version whatever the current number
                // is, so this case survives a change of rules.
                ticket = signer.Issue(RulesVersion.Current ^ 1, time.GetUtcNow().AddDays(1), game.Seed).Token;
                break;
            case "forged ticket":
                // Rules, expiry and seed equal those of the good ticket; what differs is the
                // signer, built here with a key of its own.
                ticket = new GameTickets(new byte[32], time, TimeSpan.FromDays(1)).Issue(RulesVersion.Current, time.GetUtcNow().AddDays(1), game.Seed).Token;
                break;
            case "ticket that is not a token":
                ticket = "x";
                break;
            case "truncated":
                // Cuts the last nine bytes, leaving a valid beginning that ends too early.
                bytes = bytes[..^9];
                break;
            case "not base64":
                text = "not a record!";
                break;
            case "oversized":
                // One byte over the limit. The expected code is the one for size, not the one for
                // malformed content.
                bytes = new byte[GameRecordFormat.MaxBytes + 1];
                break;
            case "near the size cap, with fires no game takes":
                // About 60 KB: more than the other bodies may carry, within what a record may be; read, then replayed.
                var fires = Enumerable.Range(1, 12_000).Select(i => new Decision(i * 4, DecisionKind.Fire, 10f)).ToArray();
                bytes = GameRecordWriter.Encode(game with { EndTick = 60_000, Decisions = fires });
                // Guards the case itself: should the encoding become more compact than 57,344
                // bytes, this fails instead of quietly testing a small body.
                Assert.InRange(bytes.Length, 56 * 1024, GameRecordFormat.MaxBytes);
                break;
            case "a billion claimed ticks":
                // The number of ticks is a claim that costs the sender nothing, so a tiny record
                // can ask for an enormous replay; the budget must stop it.
                bytes = GameRecordWriter.Encode(game with { EndTick = 1_000_000_000 });
                break;
        }

        var answer = text is null
            ? await server.SubmitGameAsync("cheat", ticket, bytes)
            : await server.SubmitGameAsync("cheat", ticket, text);

        Assert.Equal(expected, answer.Code);
        // The code is given twice, in the answer's header and in the verification result, and both
        // must agree.
        Assert.Equal((expected, false), (VerifiedGames.ResultOf(answer).Code, VerifiedGames.ResultOf(answer).Verified));
        // Neither board may hold the sender. In the reused-ticket case the first player's entries
        // exist, which is why the check is by name.
        Assert.Null(await server.EntryAsync(1, "cheat"));
        Assert.Null(await server.EntryAsync(2, "cheat"));
    }

    [SkippableTheory]
    [InlineData("sqlite")]
    [InlineData("redis")]
    public async Task A_require_board_refuses_plain_writes_and_takes_verified_games(string engine)
    {
        var time = new ManualTime(new DateTimeOffset(2027, 1, 2, 12, 0, 0, TimeSpan.Zero));
        // Board 1 requires verification and board 2 has it off, so one game shows both behaviours.
        await using var server = await BoardServer.StartAsync(engine, VerifiedGames.Boards(VerificationMode.Require, VerificationMode.Off), time);
        var game = VerifiedGames.Game;

        var plain = await server.SubmitAsync(1, "ann", 100, "kr|Ann", 1);
        Assert.Equal((ResultCode.VerificationRequired, false), (plain.Code, plain.IsSuccessful));
        Assert.Null(await server.EntryAsync(1, "ann"));
        Assert.Equal(ResultCode.Success, (await server.SubmitAsync(2, "ann", 5, "kr|Ann", 2)).Code);

        var ticket = VerifiedGames.Signer(time).Issue(RulesVersion.Current, time.GetUtcNow().AddDays(1), game.Seed).Token;
        var answer = await server.SubmitGameAsync("ann", ticket, GameRecordWriter.Encode(game));

        // The off board takes the verified game's value but shows no mark.
        Assert.Equal((ResultCode.Success, true), (answer.Code, VerifiedGames.ResultOf(answer).Verified));
        Assert.Equal((game.FinalScore, true), await server.EntryAsync(1, "ann"));
        Assert.Equal((game.FinalTurns, false), await server.EntryAsync(2, "ann"));
        // Even a plain value that would beat the entry is refused, and the next line checks that
        // the verified score is still there.
        Assert.Equal(ResultCode.VerificationRequired, (await server.SubmitAsync(1, "ann", game.FinalScore + 1, "kr|Ann", 3)).Code);
        Assert.Equal((game.FinalScore, true), await server.EntryAsync(1, "ann"));
    }

    /// <summary>
    /// The flag says whether the resumed game should count as verified; three starts on two engines
    /// make six rows.
    /// </summary>
    public static TheoryData<string, string, bool> HalfGames()
    {
        var data = new TheoryData<string, string, bool>();
        foreach (var engine in new[] { "sqlite", "redis" })
        {
            data.Add(engine, "from half of a verified game", true);
            data.Add(engine, "from past half of a verified game", false);
            data.Add(engine, "from a game the server never verified", false);
        }

        return data;
    }

    /// <summary>
    /// A game started from the replay offer counts as verified only from the same player's verified game with at
    /// least twice its starting turns and score; otherwise its values count as plain ones (and a require board
    /// refuses them).
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(HalfGames))]
    public async Task A_half_game_is_verified_only_from_the_players_earlier_verified_game(string engine, string start, bool verified)
    {
        // The score board would take an unverified value without a mark, while the turns board
        // refuses it. That pairing shows whether a refusal on one board also holds back the other.
        await using var server = await BoardServer.StartAsync(engine, VerifiedGames.Boards(VerificationMode.Mark, VerificationMode.Require));
        var (first, firstSeed) = VerifiedGames.TicketOf(await server.TicketAsync());
        var (second, secondSeed) = VerifiedGames.TicketOf(await server.TicketAsync());
        // The second game's start is worked out from the first one's result. With 21 final turns,
        // half is 10, and twice that fits within 21; past half is 11, and 22 does not. Integer
        // division keeps the score at or below half in both cases, so the turns decide. The floor
        // of 2 stays within half as long as the source has at least 4 turns.
        var records = VerifiedGames.PlaySeries(3,
        [
            (firstSeed, null),
            (secondSeed, source => start == "from past half of a verified game"
                ? (source.FinalTurns / 2 + 1, source.FinalScore / 2)
                : (Math.Max(2, source.FinalTurns / 2), source.FinalScore / 2)),
        ]);
        var (source, resumed) = (records[0], records[1]);
        // The resumed record names its source by id, which is what the server has to look up for
        // this player.
        Assert.Equal(source.Id, resumed.SourceGame);
        if (start != "from a game the server never verified")
        {
            // A turns factor of 0 keeps the source off board 2, so an entry found there later must
            // come from the resumed game.
            Assert.Equal(ResultCode.Success, (await server.SubmitGameAsync("ann", first, GameRecordWriter.Encode(source), scoreFactor: 1, turnsFactor: 0)).Code);
        }

        var answer = await server.SubmitGameAsync("ann", second, GameRecordWriter.Encode(resumed));

        // What board 1 should still hold after a refusal: the source's marked score, or nothing if
        // the source was not submitted. The cast gives the conditional a nullable tuple type.
        var sourceKept = start == "from a game the server never verified" ? ((int, bool)?)null : (source.FinalScore, true);
        if (verified)
        {
            Assert.Equal((ResultCode.Success, true, resumed.FinalScore, resumed.FinalTurns), VerifiedGames.ResultOf(answer));
            Assert.Equal((resumed.FinalTurns, true), await server.EntryAsync(2, "ann"));
            // Both scores are verified, so the higher one stands with its mark, whichever game it
            // came from.
            Assert.Equal((Math.Max(source.FinalScore, resumed.FinalScore), true), await server.EntryAsync(1, "ann"));
        }
        else
        {
            // The turns board requires verified games: the half-game's values are not taken there, nor anywhere.
            Assert.Equal((ResultCode.VerificationRequired, false), (answer.Code, VerifiedGames.ResultOf(answer).Verified));
            Assert.Null(await server.EntryAsync(2, "ann"));
            Assert.Equal(sourceKept, await server.EntryAsync(1, "ann"));
        }
    }
}
