namespace BrickVolley.SoundForge.Output;

/// <summary>
/// Numbers that stand in for listening: level (peak, RMS, DC in dBFS or full-scale units), brightness (zero
/// crossings per second, roughly twice the dominant frequency) and, for loops, how big the step across the
/// seam is compared with the steps right next to it.
/// </summary>
public sealed record ClipStats(
    double Seconds,
    double PeakDbfs,
    double RmsDbfs,
    double DcOffset,
    double ZeroCrossingsPerSecond,
    int FirstSample,
    int LastSample,
    int SeamStep,
    int LocalStep)
{
    /// <summary>Steps either side of the seam that <see cref="LocalStep"/> looks at.</summary>
    public const int SeamNeighbourhood = 32;

    public static ClipStats Measure(short[] samples, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        var peak = 0;
        var sumSquares = 0.0;
        var sum = 0.0;
        var crossings = 0;
        for (var i = 0; i < samples.Length; i++)
        {
            int value = samples[i];
            peak = Math.Max(peak, Math.Abs(value));
            sumSquares += (double)value * value;
            sum += value;
            if (i > 0 && (value >= 0) != (samples[i - 1] >= 0))
            {
                crossings++;
            }
        }

        var seconds = (double)samples.Length / sampleRate;
        var rms = Math.Sqrt(sumSquares / samples.Length);
        return new ClipStats(
            seconds,
            ToDbfs(peak),
            ToDbfs(rms),
            sum / samples.Length / 32768,
            crossings / seconds,
            samples[0],
            samples[^1],
            Math.Abs(samples[0] - samples[^1]),
            LargestStepNearSeam(samples));
    }

    /// <summary>The largest sample-to-sample step just before and just after the loop point, seam excluded.</summary>
    private static int LargestStepNearSeam(short[] samples)
    {
        var span = Math.Min(SeamNeighbourhood, (samples.Length / 2) - 1);
        var largest = 0;
        for (var k = 1; k <= span; k++)
        {
            largest = Math.Max(largest, Math.Abs(samples[k] - samples[k - 1]));
            largest = Math.Max(largest, Math.Abs(samples[^k] - samples[^(k + 1)]));
        }

        return largest;
    }

    private static double ToDbfs(double level) => 20 * Math.Log10(Math.Max(level, 1e-9) / 32768);
}
