using BrickVolley.SoundForge.Synth;

namespace BrickVolley.SoundForge.Instruments;

/// <summary>
/// Whooshes: noise through two band-pass stages in series (12 dB/octave skirts, so no hiss far from the
/// band) whose centre glides on an exponential path.
/// </summary>
public static class NoiseSweeps
{
    /// <param name="rise">Seconds of the swell in; the level grows with a curve so it feels like approach.</param>
    /// <param name="fall">Seconds of the fade out at the end.</param>
    public static void Whoosh(AudioBuffer buffer, double startSeconds, double seconds, double fromHz, double toHz, double q, double amplitude, double rise, double fall, Rng rng)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        ArgumentNullException.ThrowIfNull(rng);
        var sampleRate = buffer.SampleRate;
        var start = buffer.ToSample(startSeconds);
        var length = (int)(seconds * sampleRate);
        var first = new BiquadFilter(FilterKind.BandPass, fromHz, q, sampleRate);
        var second = new BiquadFilter(FilterKind.BandPass, fromHz, q, sampleRate);
        var ratio = toHz / fromHz;
        for (var n = 0; n < length; n++)
        {
            var t = (double)n / sampleRate;
            if ((n & 7) == 0)
            {
                var centre = fromHz * Math.Pow(ratio, t / seconds);
                first.Tune(centre, q);
                second.Tune(centre, q);
            }

            var level = Envelope.Swell(t, rise, fall, seconds);
            // The second stage narrows the band; 1.5 restores roughly the loudness of a single stage.
            var value = 1.5 * second.Process(first.Process(rng.NextBipolar()));
            buffer.Add(start + n, amplitude * level * value);
        }
    }
}
