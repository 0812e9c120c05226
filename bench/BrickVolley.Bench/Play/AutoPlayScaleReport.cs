using System.Diagnostics;
using System.Globalization;
using BrickVolley.Engine.Diagnostics;
using BrickVolley.Game.Play.Autoplay;

namespace BrickVolley.Bench.Play;

/// <summary>
/// "autoplay-scale [games]": the same seeded games autoplayed on 1, 2, 4, 8 and every core in one process:
/// games per second, the multiple of real time, and the speed-up against one worker with its share of linear.
/// Every run plays the same games (their results are the same whatever the worker count), so the figures
/// compare like with like.
/// </summary>
internal static class AutoPlayScaleReport
{
    public const string Command = "autoplay-scale";

    public static void Run(int games)
    {
        Log.ConsoleEnabled = false;
        var counts = new[] { 1, 2, 4, 8, Environment.ProcessorCount }.Where(n => n <= Environment.ProcessorCount).Distinct().ToArray();
        var options = new AutoPlayOptions(Seed: 7);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{games} games per run (seed 7), {Environment.ProcessorCount} cores; warming up"));
        AutoPlayRun.Run(Math.Min(games, 2 * Environment.ProcessorCount), options, Environment.ProcessorCount, (_, _) => { });

        double? single = null;
        Console.WriteLine("workers  games/s  x real time  speed-up  of linear");
        foreach (var jobs in counts)
        {
            long frames = 0;
            var watch = Stopwatch.StartNew();
            AutoPlayRun.Run(games, options, jobs, (_, game) => frames += game.Frames);
            var seconds = watch.Elapsed.TotalSeconds;
            var rate = games / seconds;
            single ??= rate;
            var speedUp = rate / single.Value;
            Console.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"{jobs,7}  {rate,7:0.0}  {frames / 60.0 / seconds,11:0}  {speedUp,8:0.00}  {speedUp / jobs,9:P0}"));
        }
    }
}
