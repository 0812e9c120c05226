namespace BrickVolley.Engine.Audio;

/// <summary>
/// A peak limiter for the final mix, so a burst of effects over the music never reaches full scale. Each frame
/// (all channels together, so the stereo image stays put) is scaled by a gain that drops at once to whatever
/// keeps its peak under the ceiling and recovers smoothly afterwards. Quiet passages pass untouched. Runs on the
/// audio thread: it allocates nothing and keeps only a gain between calls.
/// </summary>
public sealed class MixLimiter
{
    /// <summary>Highest sample level let through: about -1 dB under full scale, a margin for the 16-bit rounding and resampling after it.</summary>
    public const float DefaultCeiling = 0.89f;

    /// <summary>Seconds the gain takes to recover most of the way (1 - 1/e) towards unity after a peak.</summary>
    public const float DefaultReleaseSeconds = 0.08f;

    private readonly float ceiling;
    private readonly float releasePerFrame;
    private float gain = 1f;

    public MixLimiter(int sampleRate, float ceiling = DefaultCeiling, float releaseSeconds = DefaultReleaseSeconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(ceiling);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(releaseSeconds);
        this.ceiling = ceiling;
        releasePerFrame = 1f - MathF.Exp(-1f / (releaseSeconds * sampleRate));
    }

    /// <summary>The gain applied to the last frame processed (1 when nothing was held down).</summary>
    public float Gain => gain;

    /// <summary>Limits <paramref name="samples"/> in place: interleaved frames of <paramref name="channels"/> samples.</summary>
    public void Process(Span<float> samples, int channels)
    {
        if (channels <= 0)
        {
            return;
        }

        var frames = samples.Length / channels;
        for (var f = 0; f < frames; f++)
        {
            var frame = samples.Slice(f * channels, channels);
            var peak = 0f;
            foreach (var s in frame)
            {
                // A NaN or infinity from a broken voice is silenced below rather than sent on; it sets no level.
                var level = float.IsFinite(s) ? MathF.Abs(s) : 0f;
                peak = MathF.Max(peak, level);
            }

            gain += (1f - gain) * releasePerFrame;
            if (peak * gain > ceiling)
            {
                gain = ceiling / peak;
            }

            for (var c = 0; c < frame.Length; c++)
            {
                frame[c] = float.IsFinite(frame[c]) ? frame[c] * gain : 0f;
            }
        }
    }
}
