/*
 * Walks the steps of each bar and turns the pattern's note letters into Bass.Note calls, with the
 * pitch taken from the bar's chord root and the length from the run of '-' that follows.
 */
using BrickVolley.SoundForge.Instruments;
using BrickVolley.SoundForge.Music;
using BrickVolley.SoundForge.Synth;

namespace BrickVolley.SoundForge.Sounds.Music;

/// <summary>Writes the bass line from its per-bar pattern, holding notes across '-' steps.</summary>
public static class BassWriter
{
    public static void Write(BassPart part, Chord[] chords, LoopTimeline timeline, AudioBuffer bus)
    {
        ArgumentNullException.ThrowIfNull(part);
        ArgumentNullException.ThrowIfNull(chords);
        ArgumentNullException.ThrowIfNull(timeline);
        var stepSeconds = timeline.BeatSeconds / part.StepsPerBeat;
        var stepsPerBar = LoopTimeline.BeatsPerBar * part.StepsPerBeat;
        for (var bar = 0; bar < chords.Length; bar++)
        {
            var root = chords[bar].RootAtOrAbove(part.LowestMidi);
            for (var step = 0; step < stepsPerBar; step++)
            {
                // Semitones above the root. -1 marks a step that starts no note: a rest, or a '-'
                // whose time is counted in the note before it. The pattern restarts in each bar
                // because step does.
                var offset = part.Pattern[step % part.Pattern.Length] switch
                {
                    'R' => 0,
                    'F' => 7,
                    'O' => 12,
                    _ => -1,
                };
                if (offset < 0)
                {
                    continue;
                }

                var held = 1;
                // Stops at the bar line, so a note is not held into the next chord. In "R---R-F-"
                // the notes last 4, 2 and 2 steps.
                while (step + held < stepsPerBar && part.Pattern[(step + held) % part.Pattern.Length] == '-')
                {
                    held++;
                }

                var start = timeline.Seconds(bar, (double)step / part.StepsPerBeat);
                // The length is 0.02 s less than the steps held, so a step must last longer than
                // that to keep it positive.
                Bass.Note(bus, start, (held * stepSeconds) - 0.02, Pitch.Hz(root + offset), part.Level);
            }
        }
    }
}
