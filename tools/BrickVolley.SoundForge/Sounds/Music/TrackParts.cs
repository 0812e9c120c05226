using BrickVolley.SoundForge.Instruments;

namespace BrickVolley.SoundForge.Sounds.Music;

/// <summary>
/// An arpeggio. <see cref="Pattern"/> is read one character per step and cycles: a digit picks that chord tone
/// counting up from <see cref="LowestMidi"/> (0 = lowest), '.' is a rest. <see cref="StepsPerBeat"/> 2 = eighths,
/// 3 = triplets, 4 = sixteenths. <see cref="Swing"/> delays every off-step by that fraction of a step.
/// <see cref="EchoBeats"/> is the echo time in beats (0.75 = dotted eighth).
/// </summary>
public sealed record ArpPart(
    Instrument Voice,
    string Pattern,
    int StepsPerBeat,
    int LowestMidi,
    double Level,
    double EchoWet = 0,
    double EchoBeats = 0.75,
    double Swing = 0);

/// <summary>Held chords: <see cref="Notes"/> chord tones voiced near <see cref="LowestMidi"/>, smoothly led from bar to bar.</summary>
public sealed record PadPart(PadTimbre Timbre, double Level, int LowestMidi = 55, int Notes = 4);

/// <summary>
/// Bass line per bar: 'R' root, 'F' fifth, 'O' octave, '-' holds the note before, '.' rest; one character per step.
/// </summary>
public sealed record BassPart(string Pattern, int StepsPerBeat, double Level, int LowestMidi = 36);

/// <summary>
/// Drum lanes, one character per step and cycling: 'x' full hit, 'o' soft hit, '.' nothing. Empty lane = unused.
/// </summary>
public sealed record DrumPart(string Kick, string Snap, string Hat, string Shaker, int StepsPerBeat, double Level);

/// <summary>
/// A sparse generated melody on pentatonic degrees <see cref="LowDegree"/>..<see cref="HighDegree"/>, about
/// <see cref="NotesPerBar"/> notes a bar on an eighth-note grid, landing on chord tones on strong beats.
/// </summary>
public sealed record MelodyPart(Instrument Voice, int LowDegree, int HighDegree, double NotesPerBar, double Level, double EchoWet = 0.25);
