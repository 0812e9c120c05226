/*
 * Tests the limiter that keeps a mix under a ceiling by looking ahead. Process rewrites its buffer
 * in place and gives each sample back LookAheadFrames later, so the tests shift their indexes by
 * Delay to match output with input. The helpers make a stereo sine with a known balance, measure
 * the highest absolute sample, and feed a buffer in blocks. The limiter carries its delay and gain
 * from one call to the next, so each test makes its own.
 */
using BrickVolley.Engine.Audio;

namespace BrickVolley.Engine.Tests.Audio;

public sealed class MixLimiterTests
{
    private const int Rate = 44100;
    /// <summary>
    /// Counted in frames; multiply by 2 for an index into interleaved stereo samples.
    /// </summary>
    private const int Delay = MixLimiter.LookAheadFrames;

    /// <summary>Interleaved stereo: a sine of <paramref name="amplitude"/> on the left, half of it on the right.</summary>
    private static float[] Sine(float amplitude, double seconds, double hz = 220)
    {
        // Half a second gives 22050 frames, and so 44100 samples.
        var frames = (int)(seconds * Rate);
        var samples = new float[frames * 2];
        for (var f = 0; f < frames; f++)
        {
            var v = amplitude * (float)Math.Sin(2 * Math.PI * hz * f / Rate);
            samples[f * 2] = v;
            samples[(f * 2) + 1] = v / 2f;
        }

        return samples;
    }

    private static float Peak(ReadOnlySpan<float> samples)
    {
        var peak = 0f;
        foreach (var s in samples)
        {
            peak = MathF.Max(peak, MathF.Abs(s));
        }

        return peak;
    }

    /// <summary>Runs the limiter over <paramref name="samples"/> in blocks of the device's size, as the mixer hands them over.</summary>
    private static void InBlocks(MixLimiter limiter, float[] samples, int block = 1024)
    {
        for (var offset = 0; offset < samples.Length; offset += block)
        {
            // The last block may be shorter: 44100 samples leave 68 after 43 blocks of 1024.
            limiter.Process(samples.AsSpan(offset, Math.Min(block, samples.Length - offset)));
        }
    }

    [Theory]
    [InlineData(0.3f)]
    [InlineData(0.85f)]
    public void A_mix_under_the_ceiling_passes_unchanged_only_delayed(float amplitude)
    {
        var limiter = new MixLimiter(Rate, 2);
        var input = Sine(amplitude, 0.5);
        // Process overwrites its argument, so the input is kept apart for the comparison.
        var output = (float[])input.Clone();
        // A block of 334 samples is 167 frames, so the delayed sound has to carry over correctly
        // from call to call.
        InBlocks(limiter, output, block: 334);

        // The first Delay frames come out as silence, since the delay holds nothing yet. After
        // them the output must equal the input exactly, without a tolerance.
        Assert.All(output.AsSpan(0, Delay * 2).ToArray(), s => Assert.Equal(0f, s));
        Assert.Equal(input.AsSpan(0, input.Length - (Delay * 2)).ToArray(), output.AsSpan(Delay * 2).ToArray());
        Assert.Equal(1f, limiter.Gain);
    }

    [Theory]
    [InlineData(1.0f)]
    [InlineData(2.5f)]
    [InlineData(8f)]
    public void A_mix_over_the_ceiling_never_leaves_it_and_keeps_its_stereo_balance(float amplitude)
    {
        var limiter = new MixLimiter(Rate, 2);
        var samples = Sine(amplitude, 0.5);
        InBlocks(limiter, samples);

        // The small allowance covers float rounding.
        Assert.True(Peak(samples) <= MixLimiter.DefaultCeiling + 1e-5f, $"peak {Peak(samples)}");
        for (var f = 0; f < samples.Length / 2; f++)
        {
            // Right was made as half of left, so this holds only if both channels of a frame get
            // the same gain.
            Assert.Equal(samples[f * 2] / 2f, samples[(f * 2) + 1], 5);
        }

        // Held down, and still loud.
        Assert.InRange(limiter.Gain, MixLimiter.DefaultCeiling / amplitude * 0.9f, MixLimiter.DefaultCeiling / amplitude * 1.3f);
        // Measured over the second half, away from the silent start and the first gain change.
        Assert.True(Peak(samples.AsSpan(samples.Length / 2)) > MixLimiter.DefaultCeiling * 0.95f);
    }

    [Fact]
    public void A_sudden_peak_is_met_by_a_gain_that_glides_down_ahead_of_it_instead_of_jumping()
    {
        var limiter = new MixLimiter(Rate, 1);

        // Quiet, then one loud click: the frames before the click come out scaled down gradually.
        var samples = new float[Delay * 4];
        Array.Fill(samples, 0.5f);
        // Goes in at frame Delay * 2 and therefore comes out at Delay * 3, where it must just
        // touch the ceiling.
        samples[Delay * 2] = 4f;
        var gains = new List<float>();
        for (var f = 0; f < samples.Length; f++)
        {
            // One frame per call, so that the gain can be recorded after each frame.
            limiter.Process(samples.AsSpan(f, 1));
            gains.Add(limiter.Gain);
        }

        Assert.True(Peak(samples) <= MixLimiter.DefaultCeiling + 1e-5f);
        Assert.Equal(MixLimiter.DefaultCeiling, samples[Delay * 3], 4);
        for (var f = 1; f < gains.Count; f++)
        {
            // The gain has to fall from 1 to ceiling / 4 for a peak of 4. Spread evenly over Delay
            // frames, that is the largest drop allowed in one frame, with 1% of slack for
            // rounding.
            Assert.True(gains[f - 1] - gains[f] <= (1f - (MixLimiter.DefaultCeiling / 4f)) / Delay * 1.01f, $"the gain dropped by {gains[f - 1] - gains[f]:F3} in one frame at {f}");
        }
    }

    [Fact]
    public void After_a_loud_burst_the_gain_recovers_and_quiet_sound_comes_back_at_its_own_level()
    {
        var limiter = new MixLimiter(Rate, 2);
        limiter.Process(Sine(3f, 0.1));
        // For a burst of 3 the gain needed is ceiling / 3, hence the bound.
        Assert.True(limiter.Gain < 0.35f);

        limiter.Process(Sine(0.2f, 0.1));
        // After 0.1 s of quiet the gain must be on its way up but not yet back: recovery is
        // gradual. The next half second brings it above 0.99.
        Assert.InRange(limiter.Gain, 0.6f, 0.99f);
        limiter.Process(Sine(0.2f, 0.5));
        Assert.True(limiter.Gain > 0.99f, $"gain {limiter.Gain} half a second after the burst");
    }

    [Fact]
    public void A_broken_sample_is_silenced_and_does_not_hold_the_mix_down()
    {
        var limiter = new MixLimiter(Rate, 2);
        // Three frames longer than the delay, so the first three input frames come out at the end
        // of the same buffer.
        var samples = new float[(Delay + 3) * 2];
        samples[0] = 0.5f;
        samples[1] = float.NaN;
        samples[2] = float.PositiveInfinity;
        samples[3] = 0.25f;
        limiter.Process(samples);
        // NaN and infinity are each replaced by 0 while the good sample in the same frame
        // survives, and the gain stays at 1 as if the infinity were no peak.
        Assert.Equal([0.5f, 0f, 0f, 0.25f, 0f, 0f], samples.AsSpan(Delay * 2).ToArray());
        Assert.Equal(1f, limiter.Gain);
    }
}
