using BrickVolley.SoundForge.Music;
using BrickVolley.SoundForge.Synth;

namespace BrickVolley.SoundForge.Instruments;

/// <summary>Soft plucked synth notes.</summary>
public static class Plucks
{
    /// <summary>Round sine pluck with a tiny downward pitch settle for a soft attack.</summary>
    public static readonly PluckTimbre SoftSine = new(Waveform.Sine, 1, 0.003, 0.22, 1, 1, 1, PitchDropCents: 25, PitchDropTau: 0.012);

    /// <summary>Triangle pluck whose brightness closes quickly, like a muted string.</summary>
    public static readonly PluckTimbre Triangle = new(Waveform.Triangle, 24, 0.002, 0.28, 8, 1.5, 0.06);

    /// <summary>Warmer saw pluck with a fast-closing filter; soft at the ring, clear at the strike.</summary>
    public static readonly PluckTimbre MutedSaw = new(Waveform.Saw, 32, 0.002, 0.2, 6, 1.2, 0.04);

    public static void Pluck(AudioBuffer buffer, double startSeconds, double hz, double amplitude, PluckTimbre timbre)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        var sampleRate = buffer.SampleRate;
        var start = buffer.ToSample(startSeconds);
        var length = (int)(Envelope.StrikeLength(timbre.Attack, timbre.AmpTau) * sampleRate);
        var taper = sampleRate / 200;
        var oscillator = new Oscillator(timbre.Shape, timbre.Harmonics);
        var filter = new OnePoleFilter(hz * timbre.BrightRatio, sampleRate);
        var filtered = timbre.Shape != Waveform.Sine;
        for (var n = 0; n < length; n++)
        {
            var t = (double)n / sampleRate;
            var pitch = Pitch.Detune(hz, timbre.PitchDropCents * Math.Exp(-t / timbre.PitchDropTau));
            var value = oscillator.Next(pitch, sampleRate);
            if (filtered)
            {
                var ratio = timbre.DullRatio + ((timbre.BrightRatio - timbre.DullRatio) * Math.Exp(-t / timbre.FilterTau));
                filter.SetCutoff(hz * ratio);
                value = filter.Process(value);
            }

            var level = Envelope.Strike(t, timbre.Attack, timbre.AmpTau) * Envelope.EndTaper(n, length, taper);
            buffer.Add(start + n, amplitude * level * value);
        }
    }
}
