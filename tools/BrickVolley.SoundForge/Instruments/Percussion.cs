using BrickVolley.SoundForge.Synth;

namespace BrickVolley.SoundForge.Instruments;

/// <summary>Soft drums and transients, all from sines and seeded noise.</summary>
public static class Percussion
{
    /// <summary>
    /// A sine whose pitch falls from <paramref name="fromHz"/> to <paramref name="toHz"/> (time constant
    /// <paramref name="sweepTau"/> s) under a strike envelope: kicks, thuds, "thup"s and pops (rise when from &lt; to).
    /// </summary>
    public static void PitchSweep(AudioBuffer buffer, double startSeconds, double amplitude, double fromHz, double toHz, double sweepTau, double attack, double ampTau)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        var sampleRate = buffer.SampleRate;
        var start = buffer.ToSample(startSeconds);
        var length = (int)(Envelope.StrikeLength(attack, ampTau) * sampleRate);
        var taper = Math.Max(4, Math.Min(sampleRate / 200, length / 4));
        var phase = 0.0;
        for (var n = 0; n < length; n++)
        {
            var t = (double)n / sampleRate;
            var hz = toHz + ((fromHz - toHz) * Math.Exp(-t / sweepTau));
            var level = Envelope.Strike(t, attack, ampTau) * Envelope.EndTaper(n, length, taper);
            buffer.Add(start + n, amplitude * level * Math.Sin(2 * Math.PI * phase));
            phase += hz / sampleRate;
            phase -= Math.Floor(phase);
        }
    }

    /// <summary>Seeded noise through a filter under a strike envelope: hats, shakers, clicks, shutters.</summary>
    public static void NoiseStrike(AudioBuffer buffer, double startSeconds, double amplitude, FilterKind kind, double hz, double q, double attack, double ampTau, Rng rng)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        ArgumentNullException.ThrowIfNull(rng);
        var sampleRate = buffer.SampleRate;
        var start = buffer.ToSample(startSeconds);
        var length = (int)(Envelope.StrikeLength(attack, ampTau) * sampleRate);
        var taper = Math.Max(4, Math.Min(sampleRate / 200, length / 4));
        var filter = new BiquadFilter(kind, hz, q, sampleRate);
        for (var n = 0; n < length; n++)
        {
            var t = (double)n / sampleRate;
            var level = Envelope.Strike(t, attack, ampTau) * Envelope.EndTaper(n, length, taper);
            buffer.Add(start + n, amplitude * level * filter.Process(rng.NextBipolar()));
        }
    }

    /// <summary>Soft, round kick: 120 Hz punch falling to a 48 Hz body.</summary>
    public static void Kick(AudioBuffer buffer, double startSeconds, double amplitude) =>
        PitchSweep(buffer, startSeconds, amplitude, 120, 48, 0.03, 0.0015, 0.14);

    /// <summary>Closed hi-hat: a short tick of high noise.</summary>
    public static void Hat(AudioBuffer buffer, double startSeconds, double amplitude, Rng rng, double ampTau = 0.018) =>
        NoiseStrike(buffer, startSeconds, amplitude, FilterKind.HighPass, 7000, 0.7, 0.0005, ampTau, rng);

    /// <summary>Shaker: band-limited noise with a slower swell, softer than a hat.</summary>
    public static void Shaker(AudioBuffer buffer, double startSeconds, double amplitude, Rng rng) =>
        NoiseStrike(buffer, startSeconds, amplitude, FilterKind.BandPass, 5500, 1.1, 0.012, 0.03, rng);

    /// <summary>A gentle snare-ish snap: mid noise and a short low tone.</summary>
    public static void Snap(AudioBuffer buffer, double startSeconds, double amplitude, Rng rng)
    {
        NoiseStrike(buffer, startSeconds, amplitude, FilterKind.BandPass, 1800, 0.8, 0.001, 0.045, rng);
        PitchSweep(buffer, startSeconds, amplitude * 0.5, 240, 180, 0.02, 0.001, 0.04);
    }

    /// <summary>
    /// A crunch: <paramref name="grains"/> tiny noise grains scattered over <paramref name="seconds"/>, each
    /// through a band-pass near <paramref name="centreHz"/>, getting quieter; reads as something breaking.
    /// </summary>
    public static void Crunch(AudioBuffer buffer, double startSeconds, double amplitude, double centreHz, double seconds, int grains, Rng rng)
    {
        ArgumentNullException.ThrowIfNull(rng);
        for (var g = 0; g < grains; g++)
        {
            var at = g == 0 ? 0 : seconds * Math.Pow(rng.NextDouble(), 1.6);
            var level = amplitude * rng.Range(0.5, 1) * Math.Exp(-at / (seconds * 0.6));
            var hz = centreHz * rng.Range(0.7, 1.4);
            NoiseStrike(buffer, startSeconds + at, level, FilterKind.BandPass, hz, 1.4, 0.0004, rng.Range(0.003, 0.008), rng);
        }
    }
}
