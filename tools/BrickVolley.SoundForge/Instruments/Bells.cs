using BrickVolley.SoundForge.Synth;

namespace BrickVolley.SoundForge.Instruments;

/// <summary>Struck FM tones: glass, music box, vibraphone-like bells.</summary>
public static class Bells
{
    /// <summary>Clear glassy bell; the 3.5 ratio gives a faintly inharmonic shimmer.</summary>
    public static readonly BellTimbre Glass = new(ModRatio: 3.5, Index: 1.6, IndexTau: 0.25, AmpTau: 0.7);

    /// <summary>A bright tine with a short metallic strike and a pure ring.</summary>
    public static readonly BellTimbre MusicBox = new(ModRatio: 7, Index: 1.3, IndexTau: 0.04, AmpTau: 0.55, Attack: 0.001);

    /// <summary>Warm, round, electric-piano-like tone for pads of notes and cadences.</summary>
    public static readonly BellTimbre Vibes = new(ModRatio: 1, Index: 1.1, IndexTau: 0.35, AmpTau: 0.9, Attack: 0.003, SustainIndex: 0.15);

    /// <summary>Short, bright chime used on top of breaks and bonuses.</summary>
    public static readonly BellTimbre Chime = new(ModRatio: 3.5, Index: 2.2, IndexTau: 0.08, AmpTau: 0.35, Attack: 0.001);

    /// <summary>Highest frequency, in Hz, that a bell's strong sidebands may reach.</summary>
    public const double BrightnessCeilingHz = 11000;

    public static void Strike(AudioBuffer buffer, double startSeconds, double hz, double amplitude, BellTimbre timbre)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        var sampleRate = buffer.SampleRate;
        var start = buffer.ToSample(startSeconds);
        var length = (int)(Envelope.StrikeLength(timbre.Attack, timbre.AmpTau) * sampleRate);
        var taper = sampleRate / 200;
        var modulatorHz = hz * timbre.ModRatio;

        // Keep the strongest sidebands (Carson's bandwidth) under BrightnessCeilingHz: high bells then neither
        // alias nor turn shrill; they simply ring purer.
        var ceiling = Math.Min(BrightnessCeilingHz, 0.45 * sampleRate);
        var indexLimit = Math.Max(0, ((ceiling - hz) / modulatorHz) - 1);
        var carrierPhase = 0.0;
        var modulatorPhase = 0.0;
        for (var n = 0; n < length; n++)
        {
            var t = (double)n / sampleRate;
            var index = timbre.SustainIndex + (timbre.Index * Math.Exp(-t / timbre.IndexTau));
            index = Math.Min(index, indexLimit);
            var value = Math.Sin((2 * Math.PI * carrierPhase) + (index * Math.Sin(2 * Math.PI * modulatorPhase)));
            var level = Envelope.Strike(t, timbre.Attack, timbre.AmpTau) * Envelope.EndTaper(n, length, taper);
            buffer.Add(start + n, amplitude * level * value);
            carrierPhase += hz / sampleRate;
            carrierPhase -= Math.Floor(carrierPhase);
            modulatorPhase += modulatorHz / sampleRate;
            modulatorPhase -= Math.Floor(modulatorPhase);
        }
    }
}
