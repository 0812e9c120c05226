/*
 * Builds sustained notes by adding several detuned oscillators straight into the caller's buffer.
 * HoldChord turns each MIDI note into a frequency and hands it to Hold, which does the synthesis
 * from the numbers in a PadTimbre. Output is added to the buffer, so notes of a chord overlap
 * there. Randomness comes only from the passed Rng, so the order of calls decides which phases a
 * note gets.
 */
using BrickVolley.SoundForge.Music;
using BrickVolley.SoundForge.Synth;

namespace BrickVolley.SoundForge.Instruments;

/// <summary>Sustained chord voices that sit behind everything else.</summary>
public static class Pads
{
    /// <summary>Soft triangle ensemble, slow swell.</summary>
    public static readonly PadTimbre Warm = new(Waveform.Triangle, 9, 2, 6, new Adsr(0.5, 1.0, 0.8, 0.9));

    /// <summary>Airy, string-like: a few saw harmonics, wider detune.</summary>
    public static readonly PadTimbre Airy = new(Waveform.Saw, 7, 3, 9, new Adsr(0.8, 1.2, 0.75, 1.2), VibratoHz: 0.25, VibratoCents: 5);

    /// <summary>Near-sine organ, very plain; good under busy arpeggios.</summary>
    public static readonly PadTimbre Glow = new(Waveform.Triangle, 3, 2, 4, new Adsr(0.3, 0.8, 0.85, 0.7));

    public static void HoldChord(AudioBuffer buffer, double startSeconds, double gateSeconds, int[] midiNotes, double amplitude, PadTimbre timbre, Rng rng)
    {
        ArgumentNullException.ThrowIfNull(midiNotes);
        foreach (var note in midiNotes)
        {
            Hold(buffer, startSeconds, gateSeconds, Pitch.Hz(note), amplitude, timbre, rng);
        }
    }

    public static void Hold(AudioBuffer buffer, double startSeconds, double gateSeconds, double hz, double amplitude, PadTimbre timbre, Rng rng)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        ArgumentNullException.ThrowIfNull(rng);
        var sampleRate = buffer.SampleRate;
        var start = buffer.ToSample(startSeconds);
        // The envelope decides the length from the gate time, so the loop covers whatever tail it
        // adds after release.
        var length = (int)(timbre.Envelope.Length(gateSeconds) * sampleRate);
        var voiceCount = Math.Max(1, timbre.Voices);
        // Dividing by the square root keeps loudness roughly level as voices are added: three
        // voices each play at about 0.58 of the amplitude.
        var voiceGain = amplitude / Math.Sqrt(voiceCount);
        for (var v = 0; v < voiceCount; v++)
        {
            // Spaces voices evenly from -DetuneCents to +DetuneCents: three voices at 9 cents give
            // -9, 0 and +9. A lone voice stays at 0, which also avoids dividing by zero.
            var spread = voiceCount == 1 ? 0 : ((2.0 * v / (voiceCount - 1)) - 1) * timbre.DetuneCents;
            var voiceHz = Pitch.Detune(hz, spread);
            var oscillator = new Oscillator(timbre.Shape, timbre.Harmonics, rng.NextDouble());
            var vibratoPhase = rng.NextDouble();
            for (var n = 0; n < length; n++)
            {
                var t = (double)n / sampleRate;
                var vibrato = timbre.VibratoCents * Math.Sin(2 * Math.PI * ((timbre.VibratoHz * t) + vibratoPhase));
                var value = oscillator.Next(Pitch.Detune(voiceHz, vibrato), sampleRate);
                // Swings between 1 and 1 - TremoloDepth, starting at 1; a depth of 0 leaves the
                // level untouched.
                var tremolo = 1 - (timbre.TremoloDepth * 0.5 * (1 - Math.Cos(2 * Math.PI * timbre.TremoloHz * t)));
                buffer.Add(start + n, voiceGain * tremolo * timbre.Envelope.Level(t, gateSeconds) * value);
            }
        }
    }
}
