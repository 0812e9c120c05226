namespace BrickVolley.Game.Play.Record;

/// <summary>
/// The binary layout of a game record (".bvr"), little-endian, version 1:
/// <code>
///   "BVR" 0x01                      magic and format version
///   u64  rules version               RulesVersion.Current when it was played
///   i32  seed
///   var  start turn, start score     1 and 0 for a fresh game
///   u64  source game                 Id of the record a replay-offer game came from; 0 when none
///   var  final score, final turns, end tick
///   var  decision count
///   per decision: var (tick gap &lt;&lt; 2 | kind), and for a fire the aim's 32 float bits
///   u32  CRC-32 of every byte before it
/// </code>
/// "var" is an unsigned LEB128 number (7 bits a byte, at most 5 bytes). Tick gaps count from the previous decision
/// (the first from tick 0), so a typical 35-turn game takes about 300 bytes.
/// </summary>
public static class GameRecordFormat
{
    public const byte Version = 1;

    /// <summary>File name ending of a record.</summary>
    public const string Extension = ".bvr";

    /// <summary>Largest record read: far above any real game (a 500-turn game is under 5 KB).</summary>
    public const int MaxBytes = 64 * 1024;

    /// <summary>Most decisions a record may hold.</summary>
    public const int MaxDecisions = 16_384;

    /// <summary>Longest game a record may claim: six hours of game time. Bounds what a verification may cost.</summary>
    public const int MaxTicks = 60 * 60 * 60 * 6;

    /// <summary>Highest starting turn a replay-offer game may claim.</summary>
    public const int MaxStartTurn = 100_000;

    internal static ReadOnlySpan<byte> Magic => "BVR"u8;

    /// <summary>The CRC-32 a record ends with, over every byte before it.</summary>
    public static uint Checksum(ReadOnlySpan<byte> body) => Crc32.Of(body);
}
