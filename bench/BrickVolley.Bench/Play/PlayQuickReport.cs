using System.Diagnostics;
using System.Globalization;

namespace BrickVolley.Bench.Play;

/// <summary>
/// A short console run of the play-scene frame without BenchmarkDotNet's long run: time and bytes allocated per
/// frame after warm-up, for 100, 500 and 1,000 balls over a full field, then autoplayed turns per second.
/// Single-threaded wall-clock figures; use the BenchmarkDotNet classes for careful numbers.
/// </summary>
internal static class PlayQuickReport
{
    public const string Command = "play-quick";

    private const int MeasuredFrames = 600;

    public static void Run()
    {
        var culture = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(culture, $"Play scene, full field, {Environment.ProcessorCount} logical cores, {MeasuredFrames} frames each"));
        Console.WriteLine("balls | ms/frame | max ms | B/frame");
        foreach (var balls in new[] { 100, 500, 1000 })
        {
            var bench = new PlayFrameBenchmark { Balls = balls };
            bench.Setup();
            var slowest = 0d;
            var before = GC.GetAllocatedBytesForCurrentThread();
            var total = Stopwatch.StartNew();
            for (var i = 0; i < MeasuredFrames; i++)
            {
                var one = Stopwatch.GetTimestamp();
                bench.Frame();
                slowest = Math.Max(slowest, Stopwatch.GetElapsedTime(one).TotalMilliseconds);
            }

            total.Stop();
            var bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)MeasuredFrames;
            bench.Cleanup();
            Console.WriteLine(string.Create(culture, $"{balls,5} | {total.Elapsed.TotalMilliseconds / MeasuredFrames,8:F3} | {slowest,6:F2} | {bytes,7:F1}"));
        }

        var auto = new AutoPlayBenchmark();
        auto.Setup();
        var turns = 0;
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < 10; i++)
        {
            turns += auto.TwentyTurns();
        }

        watch.Stop();
        auto.Cleanup();
        Console.WriteLine(string.Create(culture, $"autoplay: {turns} turns in {watch.Elapsed.TotalSeconds:F2} s = {turns / watch.Elapsed.TotalSeconds:F0} turns/s"));
    }
}
