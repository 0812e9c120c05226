using BrickVolley.SoundForge.Synth;

namespace BrickVolley.SoundForge.Output;

/// <summary>
/// Turns a rendered mix into 16-bit samples: removes DC, fades one-shots in and out so they start and end on
/// silence, normalises the peak to <see cref="PeakDbfs"/> and rounds. Loops get no fades: their seam is
/// already continuous, and a fade would put a dip at every repeat.
/// </summary>
public static class Mastering
{
    public const double PeakDbfs = -3;

    /// <summary>Fade-in of a one-shot in seconds: short enough to keep a click's snap, long enough not to click.</summary>
    public const double FadeInSeconds = 0.001;

    /// <summary>Longest fade-out of a one-shot in seconds (never more than a quarter of the clip).</summary>
    public const double FadeOutSeconds = 0.025;

    public static short[] Finish(AudioBuffer buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        var samples = buffer.Samples;
        for (var i = 0; i < samples.Length; i++)
        {
            if (!double.IsFinite(samples[i]))
            {
                throw new InvalidDataException($"Sample {i} is not a finite number ({samples[i]}).");
            }
        }

        var window = buffer.Loops ? null : FadeWindow(buffer);
        RemoveDc(samples, window);
        var peak = 0.0;
        foreach (var sample in samples)
        {
            peak = Math.Max(peak, Math.Abs(sample));
        }

        if (peak < 1e-9)
        {
            throw new InvalidDataException("The clip rendered as silence.");
        }

        var gain = Math.Pow(10, PeakDbfs / 20) * short.MaxValue / peak;
        var pcm = new short[samples.Length];
        for (var i = 0; i < samples.Length; i++)
        {
            pcm[i] = (short)Math.Clamp(Math.Round(samples[i] * gain), short.MinValue, short.MaxValue);
        }

        return pcm;
    }

    /// <summary>
    /// Subtracts the mean. For a one-shot the mean is weighted by the fade window and the window is applied in
    /// the same step, so the faded result has exactly zero mean and exactly zero end samples.
    /// </summary>
    private static void RemoveDc(double[] samples, double[]? window)
    {
        if (window is null)
        {
            var sum = 0.0;
            foreach (var sample in samples)
            {
                sum += sample;
            }

            var mean = sum / samples.Length;
            for (var i = 0; i < samples.Length; i++)
            {
                samples[i] -= mean;
            }

            return;
        }

        var weighted = 0.0;
        var weights = 0.0;
        for (var i = 0; i < samples.Length; i++)
        {
            weighted += window[i] * samples[i];
            weights += window[i];
        }

        var windowedMean = weighted / weights;
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = window[i] * (samples[i] - windowedMean);
        }
    }

    private static double[] FadeWindow(AudioBuffer buffer)
    {
        var length = buffer.Length;
        var fadeIn = Math.Max(2, (int)(FadeInSeconds * buffer.SampleRate));
        var fadeOut = Math.Max(2, Math.Min((int)(FadeOutSeconds * buffer.SampleRate), length / 4));
        var window = new double[length];
        for (var i = 0; i < length; i++)
        {
            var rise = i < fadeIn ? Envelope.SmoothStep((double)i / fadeIn) : 1;
            window[i] = rise * Envelope.EndTaper(i, length, fadeOut);
        }

        return window;
    }
}
