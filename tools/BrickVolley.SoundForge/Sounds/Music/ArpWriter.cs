/*
 * Turns an ArpPart into notes on the given bus by visiting the loop's steps in order and calling
 * Voices.Play once for each digit in the pattern.
 */
using BrickVolley.SoundForge.Instruments;
using BrickVolley.SoundForge.Music;
using BrickVolley.SoundForge.Synth;

namespace BrickVolley.SoundForge.Sounds.Music;

/// <summary>Writes the arpeggio: the pattern walks the current bar's chord tones, step by step.</summary>
public static class ArpWriter
{
    /// <summary>
    /// Ten tones, so that each digit '0' to '9' has an index.
    /// </summary>
    private const int ToneRange = 10;

    public static void Write(ArpPart part, Chord[] chords, LoopTimeline timeline, AudioBuffer bus, Rng rng)
    {
        ArgumentNullException.ThrowIfNull(part);
        ArgumentNullException.ThrowIfNull(chords);
        ArgumentNullException.ThrowIfNull(timeline);
        ArgumentNullException.ThrowIfNull(rng);
        var stepsPerBar = LoopTimeline.BeatsPerBar * part.StepsPerBeat;
        var totalSteps = stepsPerBar * chords.Length;
        for (var step = 0; step < totalSteps; step++)
        {
            // The step count runs on through the whole loop, so a pattern that does not fill a bar
            // evenly carries over the bar line. The pattern must hold at least one character.
            var symbol = part.Pattern[step % part.Pattern.Length];
            if (!char.IsAsciiDigit(symbol))
            {
                continue;
            }

            var bar = step / stepsPerBar;
            var inBar = step % stepsPerBar;
            var tones = chords[bar].TonesFrom(part.LowestMidi, ToneRange);
            var beat = (double)inBar / part.StepsPerBeat;
            if (inBar % 2 == 1)
            {
                // With Swing 0.18 and two steps a beat, the step at beat 0.5 moves to 0.59.
                beat += part.Swing / part.StepsPerBeat;
            }

            var accent = inBar % part.StepsPerBeat == 0 ? 1.1 : 0.95;
            // Drawn only for notes that sound, so adding or removing a digit shifts the later
            // values from this generator.
            var amplitude = part.Level * accent * rng.Range(0.92, 1.05);
            Voices.Play(part.Voice, bus, timeline.Seconds(bar, beat), Pitch.Hz(tones[symbol - '0']), amplitude);
        }
    }
}
