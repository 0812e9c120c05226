namespace BrickVolley.SoundForge.Music;

/// <summary>
/// A chord as a root pitch class and intervals, read from a short symbol such as "C", "Am", "Fmaj7", "G6",
/// "Dm7", "Gsus4", "Cadd9" so the music tables read like a lead sheet.
/// </summary>
public sealed class Chord
{
    private static readonly string[] Letters = ["C", "D", "E", "F", "G", "A", "B"];
    private static readonly int[] LetterPitchClasses = [0, 2, 4, 5, 7, 9, 11];

    private Chord(string symbol, int rootPitchClass, int[] intervals)
    {
        Symbol = symbol;
        RootPitchClass = rootPitchClass;
        Intervals = intervals;
    }

    public string Symbol { get; }

    public int RootPitchClass { get; }

    /// <summary>Semitones above the root, ascending, starting with 0.</summary>
    public IReadOnlyList<int> Intervals { get; }

    public static Chord Parse(string symbol)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(symbol);
        var letter = Array.IndexOf(Letters, symbol[..1]);
        if (letter < 0)
        {
            throw new FormatException($"Chord '{symbol}' must start with a note letter A-G.");
        }

        var quality = symbol[1..];
        int[] intervals = quality switch
        {
            "" => [0, 4, 7],
            "m" => [0, 3, 7],
            "maj7" => [0, 4, 7, 11],
            "m7" => [0, 3, 7, 10],
            "7" => [0, 4, 7, 10],
            "6" => [0, 4, 7, 9],
            "sus2" => [0, 2, 7],
            "sus4" => [0, 5, 7],
            "add9" => [0, 4, 7, 14],
            "m9" => [0, 3, 7, 10, 14],
            _ => throw new FormatException($"Chord '{symbol}' has an unknown quality '{quality}'."),
        };
        return new Chord(symbol, LetterPitchClasses[letter], intervals);
    }

    /// <summary>One chord per space-separated symbol, e.g. "C G Am F".</summary>
    public static Chord[] ParseProgression(string progression)
    {
        ArgumentNullException.ThrowIfNull(progression);
        var symbols = progression.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var chords = new Chord[symbols.Length];
        for (var i = 0; i < symbols.Length; i++)
        {
            chords[i] = Parse(symbols[i]);
        }

        return chords;
    }

    /// <summary>The root as a MIDI note in the octave starting at <paramref name="lowestMidi"/>.</summary>
    public int RootAtOrAbove(int lowestMidi)
    {
        var note = lowestMidi + ((RootPitchClass - lowestMidi) % 12 + 12) % 12;
        return note;
    }

    /// <summary>
    /// The lowest <paramref name="count"/> chord tones at or above <paramref name="lowestMidi"/>, ascending;
    /// the chord repeats an octave up when it runs out (used for voicings and arpeggios).
    /// </summary>
    public int[] TonesFrom(int lowestMidi, int count)
    {
        var tones = new int[count];
        var found = 0;
        for (var note = lowestMidi; found < count; note++)
        {
            if (HasPitchClass(note))
            {
                tones[found++] = note;
            }
        }

        return tones;
    }

    /// <summary>True when the note, in any octave, is one of the chord's tones.</summary>
    public bool HasPitchClass(int midiNote)
    {
        var pitchClass = ((midiNote % 12) + 12) % 12;
        foreach (var interval in Intervals)
        {
            if ((RootPitchClass + interval) % 12 == pitchClass)
            {
                return true;
            }
        }

        return false;
    }

    public override string ToString() => Symbol;
}
