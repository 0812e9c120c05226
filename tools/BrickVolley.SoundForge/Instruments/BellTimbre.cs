namespace BrickVolley.SoundForge.Instruments;

/// <summary>
/// A two-operator FM tone: a sine carrier phase-modulated by a sine at <see cref="ModRatio"/> × the pitch.
/// The modulation index starts at <see cref="Index"/> and falls with time constant <see cref="IndexTau"/>
/// seconds to <see cref="SustainIndex"/>, so the strike is bright and the ring is pure.
/// </summary>
public readonly record struct BellTimbre(
    double ModRatio,
    double Index,
    double IndexTau,
    double AmpTau,
    double Attack = 0.002,
    double SustainIndex = 0);
