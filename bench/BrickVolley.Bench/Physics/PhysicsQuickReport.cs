/*
 * Prints two console tables, one for the cost of a step and one for how well each engine keeps the
 * balls' motion after 30 simulated seconds. Run builds a new scene for every row and engine, so no
 * result carries over state from another, and the layout's default seed gives both engines the
 * same start. Measure supplies the cost figures; the second table steps its scenes directly.
 */
using System.Diagnostics;
using System.Globalization;

namespace BrickVolley.Bench.Physics;

/// <summary>
/// A short console comparison without BenchmarkDotNet's long run on the game's field: time and allocation per
/// step after a warm-up, then speed drift and level balls after 30 simulated seconds. Single-threaded wall-clock figures; use the
/// BenchmarkDotNet class for careful numbers.
/// </summary>
internal static class PhysicsQuickReport
{
    public const string Command = "physics-quick";

    private const int WarmUpSteps = 100;
    /// <summary>
    /// With 1/60 s steps this is 1,800; rounding guards against a float quotient just under the
    /// whole number, which the cast alone would cut to 1,799.
    /// </summary>
    private static readonly int StepsIn30Seconds = (int)MathF.Round(30f / VolleyLayout.StepSeconds);

    public static void Run()
    {
        var culture = CultureInfo.InvariantCulture;
        Console.WriteLine("Volley scene on the game's field, 1/60 s steps, measured after at least 100 warm-up steps and 1 s of them");
        Console.WriteLine("balls | ours ms/step | ours B/step | Aether ms/step | Aether B/step | Aether/ours");
        foreach (var balls in new[] { 100, 500, 1000, 5000 })
        {
            var (ourMs, ourBytes) = Measure(new OurVolleyScene(new VolleyLayout(balls)), 400);
            // Aether gets fewer timed steps, fewest at 5,000 balls, to limit the run; both results
            // are averages per step, so they still compare.
            var (aetherMs, aetherBytes) = Measure(new AetherVolleyScene(new VolleyLayout(balls)), balls >= 5000 ? 60 : 200);
            Console.WriteLine(string.Format(
                culture,
                "{0,5} | {1,12:F4} | {2,11:F0} | {3,14:F4} | {4,13:F0} | {5,10:F1}x",
                balls,
                ourMs,
                ourBytes,
                aetherMs,
                aetherBytes,
                aetherMs / ourMs));
        }

        // These rows use the same layouts as the 1,000 and 5,000 rows above, so the difference
        // from those is the cost of the triggers.
        foreach (var balls in new[] { 1000, 5000 })
        {
            var (ms, bytes) = Measure(new OurVolleyScene(new VolleyLayout(balls), withTriggers: true), 400);
            Console.WriteLine(string.Format(culture, "{0,5} | {1,12:F4} | {2,11:F0} | ours with a field trigger and a line trigger", balls, ms, bytes));
        }

        Console.WriteLine();
        Console.WriteLine(string.Create(culture, $"After 30 simulated seconds ({StepsIn30Seconds} steps from launch):"));
        Console.WriteLine("balls | engine | max speed drift (units/s) | level balls (within 2°) | escaped balls");
        foreach (var balls in new[] { 100, 1000 })
        {
            // Measure is not used here because its warm-up lasts a varying number of steps; both
            // engines must be read exactly StepsIn30Seconds after launch.
            foreach (var scene in new IVolleyScene[] { new OurVolleyScene(new VolleyLayout(balls)), new AetherVolleyScene(new VolleyLayout(balls)) })
            {
                for (var i = 0; i < StepsIn30Seconds; i++)
                {
                    scene.Step();
                }

                Console.WriteLine(string.Format(
                    culture,
                    "{0,5} | {1,6} | {2,25:G4} | {3,23} | {4,13}",
                    balls,
                    scene.Name,
                    scene.MaxSpeedDrift(),
                    scene.LevelBalls(),
                    scene.EscapedBalls()));
            }
        }
    }

    private static (double MillisecondsPerStep, double BytesPerStep) Measure(IVolleyScene scene, int steps)
    {
        // At least 100 steps and a second of them, so the JIT has finished optimising the hot paths.
        var warmUp = Stopwatch.StartNew();
        // Both conditions must be met before the loop ends: at 0.1 ms a step the second decides,
        // after about 10,000 steps; at 20 ms the 100 steps decide, after about 2 s.
        for (var i = 0; i < WarmUpSteps || warmUp.ElapsedMilliseconds < 1000; i++)
        {
            scene.Step();
        }

        // This counter covers the calling thread only, so anything a solver allocated on another
        // thread would not appear in the result.
        var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < steps; i++)
        {
            scene.Step();
        }

        watch.Stop();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        // The cast keeps fractions: 100 bytes over 400 steps is 0.25, where integer division would
        // give 0.
        return (watch.Elapsed.TotalMilliseconds / steps, (double)bytes / steps);
    }
}
