/*
 * Plays one seeded game in process, encodes it, damages the record as the case asks and hands the
 * file to the built game's --verify. Each kind of damage has its own expected exit code, so a case
 * also shows that the checks tell the kinds apart. The record and the game's data folder share one
 * temporary directory, made by the constructor and deleted by Dispose.
 */
using BrickVolley.Desktop.Tests.Support;
using BrickVolley.Game.Play.Autoplay;
using BrickVolley.Game.Play.Record;

namespace BrickVolley.Desktop.Tests.Lifetime;

/// <summary>The built executable's --verify: one line and the README's exit code for each kind of record.</summary>
public sealed class RecordCommandTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "brickvolley-verify-" + Guid.NewGuid().ToString("N"));

    public RecordCommandTests() => Directory.CreateDirectory(folder);

    public static TheoryData<string, int> Cases => new()
    {
        { "as played", 0 },
        { "a higher claimed score", 4 },
        { "missing", 7 },
        { "garbled", 8 },
        { "newer format", 9 },
        { "a billion ticks", 10 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Verify_prints_one_line_and_exits_with_the_outcome_s_code(string kind, int code)
    {
        var record = Assert.Single(AutoPlayReport.Run(1, 11, takeContinue: false)).Record!;
        // The two altered records are changed before encoding, so they reach the command as
        // well-formed files with wrong contents; "garbled" loses its last three bytes, which
        // breaks the four-byte checksum at the end. "missing" takes the default arm, but its bytes
        // are never written to disk.
        var bytes = kind switch
        {
            "a higher claimed score" => GameRecordWriter.Encode(record with { FinalScore = record.FinalScore + 10 }),
            "garbled" => GameRecordWriter.Encode(record)[..^3],
            "newer format" => Resealed(GameRecordWriter.Encode(record)),
            "a billion ticks" => GameRecordWriter.Encode(record with { EndTick = 1_000_000_000 }),
            _ => GameRecordWriter.Encode(record),
        };
        var path = Path.Combine(folder, "game.bvr");
        if (kind != "missing")
        {
            File.WriteAllBytes(path, bytes);
        }

        var (exit, output) = ToolRun.Run("dotnet", new Dictionary<string, string> { ["BRICKVOLLEY_DATA_DIR"] = folder }, GameProcess.BuiltGame(), "--verify", path);

        Assert.True(exit == code, $"exit {exit}, expected {code}: {output}");
        Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        if (code == 0)
        {
            Assert.StartsWith($"score {record.FinalScore}, turns {record.FinalTurns}: match", output, StringComparison.Ordinal);
        }

        // Nothing of the player's is made by a check.
        Assert.False(Directory.Exists(Path.Combine(folder, "games")));
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Changes byte 3 in place, then recomputes the checksum over everything but the last four
    /// bytes and stores it there in little-endian order. Without the new checksum the file would
    /// count as damaged (8) and not as a newer format (9).
    /// </summary>
    private static byte[] Resealed(byte[] bytes)
    {
        bytes[3] = 2;
        var crc = GameRecordFormat.Checksum(bytes.AsSpan(0, bytes.Length - 4));
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(bytes.Length - 4), crc);
        return bytes;
    }
}
