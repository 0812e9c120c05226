using BrickVolley.Engine.Audio;

namespace BrickVolley.Engine.Tests.Audio;

public sealed class MixLimiterTests
{
    private const int Rate = 44100;

    /// <summary>Interleaved stereo: a sine of <paramref name="amplitude"/> on the left, half of it on the right.</summary>
    private static float[] Sine(float amplitude, double seconds, double hz = 220)
    {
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

    [Theory]
    [InlineData(0.3f)]
    [InlineData(0.85f)]
    public void A_mix_under_the_ceiling_passes_untouched(float amplitude)
    {
        var limiter = new MixLimiter(Rate);
        var input = Sine(amplitude, 0.5);
        var output = (float[])input.Clone();
        limiter.Process(output, 2);
        Assert.Equal(input, output);
        Assert.Equal(1f, limiter.Gain);
    }

    [Theory]
    [InlineData(1.0f)]
    [InlineData(2.5f)]
    [InlineData(8f)]
    public void A_mix_over_the_ceiling_never_leaves_it_and_keeps_its_stereo_balance(float amplitude)
    {
        var limiter = new MixLimiter(Rate);
        var samples = Sine(amplitude, 0.5);

        // In blocks of the device's size, as the mixer hands them over.
        for (var offset = 0; offset < samples.Length; offset += 1024)
        {
            limiter.Process(samples.AsSpan(offset, Math.Min(1024, samples.Length - offset)), 2);
        }

        Assert.True(Peak(samples) <= MixLimiter.DefaultCeiling + 1e-6f, $"peak {Peak(samples)}");
        for (var f = 0; f < samples.Length / 2; f++)
        {
            Assert.Equal(samples[f * 2] / 2f, samples[(f * 2) + 1], 5);
        }

        // Held down, but still loud: the gain sits near what brings the peaks to the ceiling.
        Assert.InRange(limiter.Gain, MixLimiter.DefaultCeiling / amplitude * 0.9f, MixLimiter.DefaultCeiling / amplitude * 1.3f);
        Assert.True(Peak(samples.AsSpan(samples.Length / 2)) > MixLimiter.DefaultCeiling * 0.95f);
    }

    [Fact]
    public void After_a_loud_burst_the_gain_recovers_and_quiet_sound_comes_back_at_its_own_level()
    {
        var limiter = new MixLimiter(Rate);
        limiter.Process(Sine(3f, 0.1), 2);
        Assert.True(limiter.Gain < 0.35f);

        var quiet = Sine(0.2f, 0.1);
        limiter.Process(quiet, 2);
        Assert.InRange(limiter.Gain, 0.6f, 0.99f);
        limiter.Process(Sine(0.2f, 0.5), 2);
        Assert.True(limiter.Gain > 0.99f, $"gain {limiter.Gain} half a second after the burst");
    }

    [Fact]
    public void A_broken_sample_is_silenced_and_does_not_hold_the_mix_down()
    {
        var limiter = new MixLimiter(Rate);
        float[] samples = [0.5f, float.NaN, float.PositiveInfinity, 0.25f, 0.1f, 0.1f];
        limiter.Process(samples, 2);
        Assert.Equal([0.5f, 0f, 0f, 0.25f, 0.1f, 0.1f], samples);
        Assert.Equal(1f, limiter.Gain);
    }
}
