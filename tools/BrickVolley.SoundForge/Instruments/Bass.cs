using BrickVolley.SoundForge.Synth;

namespace BrickVolley.SoundForge.Instruments;

/// <summary>A round bass: a sine with a little triangle on top so it still reads on small phone speakers.</summary>
public static class Bass
{
    private static readonly Adsr Shape = new(0.008, 0.35, 0.55, 0.09);

    public static void Note(AudioBuffer buffer, double startSeconds, double gateSeconds, double hz, double amplitude)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        var sampleRate = buffer.SampleRate;
        var start = buffer.ToSample(startSeconds);
        var length = (int)(Shape.Length(gateSeconds) * sampleRate);
        var body = new Oscillator(Waveform.Sine);
        var edge = new Oscillator(Waveform.Triangle, 5);
        for (var n = 0; n < length; n++)
        {
            var t = (double)n / sampleRate;
            var value = (0.8 * body.Next(hz, sampleRate)) + (0.3 * edge.Next(hz * 2, sampleRate));
            buffer.Add(start + n, amplitude * Shape.Level(t, gateSeconds) * value);
        }
    }
}
