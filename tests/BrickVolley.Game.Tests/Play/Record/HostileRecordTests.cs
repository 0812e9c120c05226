using System.Buffers.Binary;
using BrickVolley.Game.Play.Record;
using BrickVolley.TestKit;

namespace BrickVolley.Game.Tests.Play.Record;

/// <summary>
/// Records come from outside: a changed one does not reproduce what it claims, and a damaged or hostile one ends
/// with its problem and one line, in time and memory bounded by its (capped) size.
/// </summary>
public sealed class HostileRecordTests
{
    [Fact]
    public void One_bit_of_one_direction_or_another_seed_does_not_reproduce_the_claimed_result()
    {
        var record = RecordedGames.First;
        var fires = record.Decisions.Select((d, i) => (d, i)).Where(x => x.d.Kind == DecisionKind.Fire).ToArray();

        // A cheater recomputes the checksum; only the replay can tell. Bit 16 of the aim is about 0.002 degrees.
        var (first, at) = fires[0];
        var nudged = BitConverter.UInt32BitsToSingle(BitConverter.SingleToUInt32Bits(first.AimDegrees) ^ (1u << 16));
        var decisions = record.Decisions.ToArray();
        decisions[at] = first with { AimDegrees = nudged };
        AssertNotReproduced(record with { Decisions = decisions });
        AssertNotReproduced(record with { Seed = record.Seed + 1 });
    }

    [Fact]
    public void A_fire_while_balls_are_out_is_an_impossible_decision()
    {
        var record = RecordedGames.First;
        var decisions = record.Decisions.ToList();
        var fire = decisions.First(d => d.Kind == DecisionKind.Fire);
        decisions.Insert(1, fire with { Tick = fire.Tick + 30 });
        var outcome = GameReplayer.Verify(record with { Decisions = decisions });
        Assert.Equal(ReplayVerdict.Impossible, outcome.Verdict);
        Assert.Contains("cannot be taken", outcome.Message, StringComparison.Ordinal);
    }

    public static TheoryData<string, RecordProblem> Damage => new()
    {
        { "truncated", RecordProblem.Garbled },
        { "one flipped bit", RecordProblem.Garbled },
        { "not a record", RecordProblem.Garbled },
        { "empty", RecordProblem.Garbled },
        { "wrong version", RecordProblem.WrongVersion },
        { "oversized", RecordProblem.Unreadable },
        { "a billion ticks", RecordProblem.Impossible },
        { "a fire below the horizon", RecordProblem.Impossible },
        { "a million decisions claimed", RecordProblem.Impossible },
        { "decisions after the end", RecordProblem.Impossible },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_or_hostile_record_is_refused_with_its_problem_and_one_line(string damage, RecordProblem expected)
    {
        var record = RecordedGames.First;
        var bytes = damage switch
        {
            "truncated" => GameRecordWriter.Encode(record)[..^7],
            "one flipped bit" => Flip(GameRecordWriter.Encode(record), 40),
            "not a record" => "{\"score\": 99999}"u8.ToArray(),
            "empty" => [],
            "wrong version" => Resealed(GameRecordWriter.Encode(record), b => b[3] = 2),
            "oversized" => new byte[GameRecordFormat.MaxBytes + 1],
            "a billion ticks" => GameRecordWriter.Encode(record with { EndTick = 1_000_000_000 }),
            "a fire below the horizon" => GameRecordWriter.Encode(record with { Decisions = [new Decision(10, DecisionKind.Fire, 95f)] }),
            "a million decisions claimed" => MillionDecisions(record),
            _ => GameRecordWriter.Encode(record with { EndTick = 5 }),
        };

        using var folder = new TempFolder();
        var path = Path.Combine(folder.Path, "hostile.bvr");
        File.WriteAllBytes(path, bytes);
        var read = GameRecordReader.ReadFile(path, out var problem, out var message);
        Assert.Null(read);
        Assert.Equal(expected, problem);
        Assert.False(string.IsNullOrWhiteSpace(message));
        Assert.DoesNotContain('\n', message);
    }

    [Fact]
    public void A_folder_or_a_missing_file_is_unreadable()
    {
        using var folder = new TempFolder();
        Assert.Null(GameRecordReader.ReadFile(folder.Path, out var asFolder, out _));
        Assert.Null(GameRecordReader.ReadFile(Path.Combine(folder.Path, "none.bvr"), out var missing, out _));
        Assert.Equal((RecordProblem.Unreadable, RecordProblem.Unreadable), (asFolder, missing));
    }

    private static void AssertNotReproduced(GameRecord changed)
    {
        var read = GameRecordReader.Decode(GameRecordWriter.Encode(changed), out _, out var message);
        Assert.True(read is not null, message);
        var outcome = GameReplayer.Verify(read);
        Assert.NotEqual(ReplayVerdict.Match, outcome.Verdict);
        Assert.Contains(outcome.Verdict, new[] { ReplayVerdict.Mismatch, ReplayVerdict.Impossible });
    }

    private static byte[] Flip(byte[] bytes, int bit)
    {
        bytes[bit / 8] ^= (byte)(1 << (bit % 8));
        return bytes;
    }

    /// <summary>Changes the bytes and writes a checksum that fits them, as a forger would.</summary>
    private static byte[] Resealed(byte[] bytes, Action<byte[]> change)
    {
        change(bytes);
        var crc = GameRecordFormat.Checksum(bytes.AsSpan(0, bytes.Length - 4));
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(bytes.Length - 4), crc);
        return bytes;
    }

    /// <summary>A short record whose decision count says a million.</summary>
    private static byte[] MillionDecisions(GameRecord record)
    {
        var header = GameRecordWriter.Encode(record with { Decisions = [] });

        // The count is the last field before the checksum: 0 there becomes 1,000,000 (three LEB128 bytes).
        var body = header[..^5].Concat(new byte[] { 0xC0, 0x84, 0x3D }).ToArray();
        var sealedBytes = new byte[body.Length + 4];
        body.CopyTo(sealedBytes, 0);
        return Resealed(sealedBytes, _ => { });
    }

    /// <summary>
    /// A server gives each replay a budget: a claim beyond it is not begun, and a deadline already gone stops it
    /// before it starts; a record within its budget replays as ever.
    /// </summary>
    [Theory]
    [InlineData("claim beyond the budget", false)]
    [InlineData("deadline gone", true)]
    [InlineData("within the budget", false)]
    public void A_budgeted_replay_stops_when_it_is_over_its_ticks_or_its_time(string budget, bool cancelled)
    {
        var record = RecordedGames.First;
        var (played, maxTicks, expected) = budget switch
        {
            "claim beyond the budget" => (record, record.EndTick - 1, ReplayVerdict.OverBudget),
            "deadline gone" => (record, int.MaxValue, ReplayVerdict.OverBudget),
            _ => (record, record.EndTick, ReplayVerdict.Match),
        };

        var outcome = GameReplayer.Verify(played, maxTicks, new CancellationToken(cancelled));

        Assert.True(outcome.Verdict == expected, outcome.Message);
        Assert.Equal(expected == ReplayVerdict.Match ? record.EndTick : 0, outcome.Ticks);
    }
}
