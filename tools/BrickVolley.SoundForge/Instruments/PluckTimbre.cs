using BrickVolley.SoundForge.Synth;

namespace BrickVolley.SoundForge.Instruments;

/// <summary>
/// A plucked oscillator: amplitude decays with <see cref="AmpTau"/> seconds; a low-pass starts at
/// <see cref="BrightRatio"/> × pitch and closes to <see cref="DullRatio"/> × pitch with <see cref="FilterTau"/>;
/// the pitch starts <see cref="PitchDropCents"/> sharp and settles with <see cref="PitchDropTau"/>.
/// </summary>
public readonly record struct PluckTimbre(
    Waveform Shape,
    int Harmonics,
    double Attack,
    double AmpTau,
    double BrightRatio,
    double DullRatio,
    double FilterTau,
    double PitchDropCents = 0,
    double PitchDropTau = 0.01);
