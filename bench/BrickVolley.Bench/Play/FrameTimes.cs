using System.Diagnostics;

namespace BrickVolley.Bench.Play;

/// <summary>
/// Wall-clock timing of repeated frames for the quick reports: a warm-up that runs until the timing has
/// settled (the JIT recompiles hot code with optimisations for a second or two after start), then per-frame
/// times kept for a median and a spread. Single-threaded figures; on a shared machine they are noisy, so
/// compare runs side by side.
/// </summary>
internal sealed class FrameTimes
{
    private readonly double[] milliseconds;

    private FrameTimes(double[] milliseconds, long bytes)
    {
        this.milliseconds = milliseconds;
        Array.Sort(this.milliseconds);
        BytesPerFrame = (double)bytes / milliseconds.Length;
    }

    public int Count => milliseconds.Length;

    public double Median => Percentile(0.5);

    public double Mean => milliseconds.Average();

    public double Fastest => milliseconds[0];

    public double Slowest => milliseconds[^1];

    public double BytesPerFrame { get; }

    /// <summary>
    /// Runs <paramref name="frame"/> in batches until at least <paramref name="leastSeconds"/> have passed and the
    /// last two batches' medians are within 5% of each other (at most <paramref name="mostSeconds"/>).
    /// Returns the warm-up's length in seconds.
    /// </summary>
    public static double WarmUp(Action frame, double leastSeconds = 2, double mostSeconds = 20, int batch = 120)
    {
        var watch = Stopwatch.StartNew();
        var previous = double.NaN;
        var times = new double[batch];
        while (watch.Elapsed.TotalSeconds < mostSeconds)
        {
            for (var i = 0; i < batch; i++)
            {
                var start = Stopwatch.GetTimestamp();
                frame();
                times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            }

            Array.Sort(times);
            var median = times[batch / 2];
            if (watch.Elapsed.TotalSeconds >= leastSeconds && Math.Abs(median - previous) <= 0.05 * previous)
            {
                break;
            }

            previous = median;
        }

        return watch.Elapsed.TotalSeconds;
    }

    /// <summary>
    /// Times at least <paramref name="leastFrames"/> frames and at least <paramref name="leastSeconds"/> of them
    /// (at most <paramref name="mostFrames"/>, whose buffer is taken before the bytes are counted).
    /// </summary>
    public static FrameTimes Measure(Action frame, int leastFrames, double leastSeconds, int mostFrames = 100_000)
    {
        var times = new double[Math.Max(leastFrames, mostFrames)];
        var count = 0;
        var watch = Stopwatch.StartNew();
        var before = GC.GetAllocatedBytesForCurrentThread();
        while (count < times.Length && (count < leastFrames || watch.Elapsed.TotalSeconds < leastSeconds))
        {
            var start = Stopwatch.GetTimestamp();
            frame();
            times[count++] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }

        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return new FrameTimes(times[..count], bytes);
    }

    /// <summary>The time below which <paramref name="share"/> of the frames fall (0.5: the median).</summary>
    public double Percentile(double share) => milliseconds[(int)Math.Clamp(Math.Round(share * (milliseconds.Length - 1)), 0, milliseconds.Length - 1)];
}
