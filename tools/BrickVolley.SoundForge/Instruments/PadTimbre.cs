using BrickVolley.SoundForge.Synth;

namespace BrickVolley.SoundForge.Instruments;

/// <summary>
/// A held chord voice: <see cref="Voices"/> oscillators per note spread over ±<see cref="DetuneCents"/>,
/// slow vibrato (Hz, cents) and an optional tremolo depth (0..1) at <see cref="TremoloHz"/>.
/// </summary>
public readonly record struct PadTimbre(
    Waveform Shape,
    int Harmonics,
    int Voices,
    double DetuneCents,
    Adsr Envelope,
    double VibratoHz = 0.3,
    double VibratoCents = 4,
    double TremoloHz = 0,
    double TremoloDepth = 0);
