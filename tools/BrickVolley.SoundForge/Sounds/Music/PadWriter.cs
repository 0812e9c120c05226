/*
 * Gives each bar one chord held for the full bar, and passes each voicing on as the reference for
 * choosing the next one.
 */
using BrickVolley.SoundForge.Instruments;
using BrickVolley.SoundForge.Music;
using BrickVolley.SoundForge.Synth;

namespace BrickVolley.SoundForge.Sounds.Music;

/// <summary>Writes one held chord per bar, choosing each voicing to move as little as possible from the last.</summary>
public static class PadWriter
{
    public static void Write(PadPart part, Chord[] chords, LoopTimeline timeline, AudioBuffer bus, Rng rng)
    {
        ArgumentNullException.ThrowIfNull(part);
        ArgumentNullException.ThrowIfNull(chords);
        ArgumentNullException.ThrowIfNull(timeline);
        int[]? previous = null;
        for (var bar = 0; bar < chords.Length; bar++)
        {
            var voicing = ClosestVoicing(chords[bar], part, previous);
            Pads.HoldChord(bus, timeline.Seconds(bar, 0), timeline.BarSeconds, voicing, part.Level, part.Timbre, rng);
            previous = voicing;
        }
    }

    /// <summary>
    /// Picks the voicing with the smallest total movement, in semitones, from the previous bar.
    /// Going from C as 55 60 64 67 to G, the choice 55 59 62 67 costs 0 + 1 + 2 + 0 = 3. Voicings
    /// are compared tone by tone, so they must have equal lengths.
    /// </summary>
    private static int[] ClosestVoicing(Chord chord, PadPart part, int[]? previous)
    {
        if (previous is null)
        {
            return chord.TonesFrom(part.LowestMidi, part.Notes);
        }

        int[]? best = null;
        var bestMotion = int.MaxValue;
        // Twelve starting notes cover one octave around LowestMidi. Anchoring them there, not on
        // the previous voicing, keeps the pad from drifting up or down over a long progression.
        for (var low = part.LowestMidi - 5; low <= part.LowestMidi + 6; low++)
        {
            var candidate = chord.TonesFrom(low, part.Notes);
            var motion = 0;
            for (var i = 0; i < candidate.Length; i++)
            {
                motion += Math.Abs(candidate[i] - previous[i]);
            }

            // On a tie the lower starting note wins, because it is tried first.
            if (motion < bestMotion)
            {
                bestMotion = motion;
                best = candidate;
            }
        }

        return best!;
    }
}
