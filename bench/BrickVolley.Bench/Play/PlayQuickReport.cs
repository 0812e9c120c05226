using System.Diagnostics;
using System.Globalization;

namespace BrickVolley.Bench.Play;

/// <summary>
/// A short console run of the play-scene frame without BenchmarkDotNet's long run: for 100, 500 and 1,000 balls
/// over a full field, frames are run until their timing settles, then timed for a few seconds (median, mean,
/// spread, bytes per frame, bricks broken); the cost of one more ball follows from the medians. Then autoplayed
/// turns per second. Single-threaded wall-clock figures; use the BenchmarkDotNet classes for careful numbers.
/// </summary>
internal static class PlayQuickReport
{
    public const string Command = "play-quick";

    private const int LeastFrames = 1_200;
    private const double LeastSeconds = 3;

    private static readonly int[] BallCounts = [100, 500, 1000];

    public static void Run()
    {
        // The scene's start-up lines (missing sounds in a bare run) would break up the table.
        Engine.Diagnostics.Log.ConsoleEnabled = false;
        var culture = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(culture, $"Play scene, full field, {Environment.ProcessorCount} logical cores; warmed up until settled, then at least {LeastFrames} frames and {LeastSeconds} s each"));
        Console.WriteLine("balls | warm-up s | frames | median ms | mean ms | p10-p90 ms    | max ms | B/frame | broken");
        var medians = new double[BallCounts.Length];
        for (var i = 0; i < BallCounts.Length; i++)
        {
            var bench = new PlayFrameBenchmark { Balls = BallCounts[i] };
            bench.Setup();
            var frame = () => { bench.Frame(); };
            var warm = FrameTimes.WarmUp(frame);
            var times = FrameTimes.Measure(frame, LeastFrames, LeastSeconds);
            medians[i] = times.Median;
            Console.WriteLine(string.Create(
                culture,
                $"{BallCounts[i],5} | {warm,9:F1} | {times.Count,6} | {times.Median,9:F4} | {times.Mean,7:F4} | {times.Percentile(0.1),6:F4}-{times.Percentile(0.9),6:F4} | {times.Slowest,6:F2} | {times.BytesPerFrame,7:F1} | {bench.BrokenBricks,6}"));
            bench.Cleanup();
        }

        var perBall = (medians[^1] - medians[0]) / (BallCounts[^1] - BallCounts[0]) * 1000;
        var fixedPart = medians[0] - (perBall / 1000 * BallCounts[0]);
        Console.WriteLine(string.Create(culture, $"per ball: {perBall:F3} µs per frame (medians, {BallCounts[0]} to {BallCounts[^1]} balls); the rest of the frame: {fixedPart * 1000:F0} µs"));

        var auto = new AutoPlayBenchmark();
        auto.Setup();
        for (var i = 0; i < 5; i++)
        {
            auto.TwentyTurns();
        }

        var turns = 0;
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < 10; i++)
        {
            turns += auto.TwentyTurns();
        }

        watch.Stop();
        auto.Cleanup();
        Console.WriteLine(string.Create(culture, $"autoplay (after 5 warm-up runs): {turns} turns in {watch.Elapsed.TotalSeconds:F2} s = {turns / watch.Elapsed.TotalSeconds:F0} turns/s"));
    }
}
