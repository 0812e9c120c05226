using BrickVolley.SoundForge.Music;
using BrickVolley.SoundForge.Synth;

namespace BrickVolley.SoundForge.Instruments;

/// <summary>
/// A soft synth brass for fanfares: two detuned saws through a low-pass that opens on the attack and
/// settles, which is what reads as a blown note rather than a plucked one.
/// </summary>
public static class Brass
{
    private static readonly Adsr Amp = new(0.025, 0.25, 0.75, 0.14);

    public static void Note(AudioBuffer buffer, double startSeconds, double gateSeconds, double hz, double amplitude, double brightness = 1)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        var sampleRate = buffer.SampleRate;
        var start = buffer.ToSample(startSeconds);
        var length = (int)(Amp.Length(gateSeconds) * sampleRate);
        var low = new Oscillator(Waveform.Saw, 30, 0.1);
        var high = new Oscillator(Waveform.Saw, 30, 0.6);
        var lowHz = Pitch.Detune(hz, -5);
        var highHz = Pitch.Detune(hz, 5);
        var filter = new BiquadFilter(FilterKind.LowPass, hz * 2, 0.8, sampleRate);
        for (var n = 0; n < length; n++)
        {
            var t = (double)n / sampleRate;
            var opening = 1 + (brightness * ((2.5 * Envelope.Strike(t, 0.04, 0.18)) + 1.5));
            if ((n & 15) == 0)
            {
                filter.Tune(hz * opening, 0.8);
            }

            var value = filter.Process(0.5 * (low.Next(lowHz, sampleRate) + high.Next(highHz, sampleRate)));
            buffer.Add(start + n, amplitude * Amp.Level(t, gateSeconds) * value);
        }
    }
}
