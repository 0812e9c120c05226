using BrickVolley.SoundForge.Instruments;
using BrickVolley.SoundForge.Music;
using BrickVolley.SoundForge.Synth;

namespace BrickVolley.SoundForge.Sounds.Music;

/// <summary>
/// Writes a sparse, seeded melody: a gentle random walk on the pentatonic scale, pulled to chord tones on the
/// strong beats, with the last bar left mostly open so the loop breathes before it repeats.
/// </summary>
public static class MelodyWriter
{
    private const int StepsPerBar = 8;

    /// <summary>Eighth-note positions in order of preference: downbeat, beat 3, then the rest.</summary>
    private static readonly int[] Positions = [0, 4, 3, 6, 2, 7, 5, 1];

    private static readonly int[] Moves = [-2, -1, -1, 0, 1, 1, 2];

    public static void Write(MelodyPart part, Chord[] chords, LoopTimeline timeline, AudioBuffer bus, Rng rng)
    {
        ArgumentNullException.ThrowIfNull(part);
        ArgumentNullException.ThrowIfNull(chords);
        ArgumentNullException.ThrowIfNull(timeline);
        ArgumentNullException.ThrowIfNull(rng);
        var degree = (part.LowDegree + part.HighDegree) / 2;
        Span<bool> used = stackalloc bool[StepsPerBar];
        for (var bar = 0; bar < chords.Length; bar++)
        {
            used.Clear();
            var isLast = bar == chords.Length - 1;
            var count = isLast ? 1 : Math.Clamp((int)Math.Round(part.NotesPerBar + rng.Range(-0.7, 0.7)), 1, 5);
            for (var i = 0; i < count; i++)
            {
                used[PickPosition(i, rng)] = true;
            }

            for (var position = 0; position < StepsPerBar; position++)
            {
                if (!used[position])
                {
                    continue;
                }

                degree = Math.Clamp(degree + Moves[rng.NextInt(Moves.Length)], part.LowDegree, part.HighDegree);
                if (position % 4 == 0)
                {
                    degree = NearestChordTone(chords[bar], degree, part);
                }

                var amplitude = part.Level * rng.Range(0.85, 1.05);
                var at = timeline.Seconds(bar, position / 2.0);
                Voices.Play(part.Voice, bus, at, Pitch.Hz(Pentatonic.Midi(degree)), amplitude);
            }
        }
    }

    private static int PickPosition(int index, Rng rng)
    {
        // The first note usually takes a strong beat; later ones wander over the remaining slots.
        if (index == 0)
        {
            return rng.Chance(0.8) ? 0 : 4;
        }

        return Positions[1 + rng.NextInt(Positions.Length - 1)];
    }

    private static int NearestChordTone(Chord chord, int degree, MelodyPart part)
    {
        for (var distance = 0; distance <= 2; distance++)
        {
            foreach (var candidate in (ReadOnlySpan<int>)[degree - distance, degree + distance])
            {
                if (candidate >= part.LowDegree && candidate <= part.HighDegree && chord.HasPitchClass(Pentatonic.Midi(candidate)))
                {
                    return candidate;
                }
            }
        }

        return degree;
    }
}
