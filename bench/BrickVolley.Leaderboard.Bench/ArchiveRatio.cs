/*
 * Compares the size of game records as encoded, as packed by RecordBlob and as compressed by
 * Brotli. Run plays the games, encodes their records and sorts each set of sizes, which Line and
 * Pct rely on to read percentiles by index. At least one record is needed, since Line reads the
 * first and last size.
 */
using System.Globalization;
using System.IO.Compression;
using BrickVolley.Game.Play.Autoplay;
using BrickVolley.Game.Play.Record;
using BrickVolley.Leaderboard.Verification.Archive;

/// <summary>
/// "records-archive [games]": how much the archive's compression saves on real records of autoplayed games (half
/// taking the continue), against Brotli at its best quality; sizes by percentile, and the ratio overall.
/// </summary>
internal static class ArchiveRatio
{
    public static void Run(int games)
    {
        BrickVolley.Engine.Diagnostics.Log.ConsoleEnabled = false;
        var culture = CultureInfo.InvariantCulture;
        // An odd count gives the extra game to the second half: 5 games become 2 with the continue
        // and 3 without. Games without a record are dropped, so the printed count can be lower
        // than asked.
        var records = AutoPlayReport.Run(games / 2, 7, takeContinue: true, Environment.ProcessorCount)
            .Concat(AutoPlayReport.Run(games - (games / 2), 1007, takeContinue: false, Environment.ProcessorCount))
            .Select(game => game.Record).OfType<GameRecord>().Select(GameRecordWriter.Encode).ToList();
        var raw = records.Select(r => r.Length).Order().ToArray();
        var packed = records.Select(r => RecordBlob.Pack(r).Length).Order().ToArray();
        var brotli = records.Select(r => Brotli(r)).Order().ToArray();
        var typical = records.Where(r => r.Length is >= 200 and <= 300).ToList();
        Console.WriteLine(string.Create(culture, $"{records.Count} records"));
        Console.WriteLine(Line("record (.bvr)", raw));
        Console.WriteLine(Line("archived (tag + Deflate)", packed));
        Console.WriteLine(Line("Brotli, quality 11", brotli));
        // Ratios of summed bytes, so long records weigh more than short ones. With no record of
        // 200 to 300 bytes the last ratio is 0/0, which prints as NaN rather than throwing.
        Console.WriteLine(string.Create(culture,
            $"stored / raw overall {packed.Sum() / (double)raw.Sum():0.000}, Brotli {brotli.Sum() / (double)raw.Sum():0.000}; records of 200-300 bytes ({typical.Count}): {typical.Sum(r => RecordBlob.Pack(r).Length) / (double)typical.Sum(r => r.Length):0.000}"));
    }

    private static int Brotli(byte[] record)
    {
        var output = new byte[BrotliEncoder.GetMaxCompressedLength(record.Length)];
        // The buffer has Brotli's worst-case size; if compression still fails, the record counts
        // at its raw length.
        return BrotliEncoder.TryCompress(record, output, out var written, 11, 16) ? written : record.Length;
    }

    private static string Line(string name, int[] sorted) => string.Create(CultureInfo.InvariantCulture,
        $"{name,-26} bytes min {sorted[0]}  median {Pct(sorted, 50)}  p90 {Pct(sorted, 90)}  p99 {Pct(sorted, 99)}  max {sorted[^1]}");

    /// <summary>
    /// With 200 sizes, percent 50 reads index 100 and 99 reads index 198; the cap matters only at
    /// 100 percent, which would index one past the end.
    /// </summary>
    private static int Pct(int[] sorted, int percent) => sorted[Math.Min(sorted.Length - 1, sorted.Length * percent / 100)];
}
