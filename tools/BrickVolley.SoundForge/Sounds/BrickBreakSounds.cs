using BrickVolley.SoundForge.Instruments;
using BrickVolley.SoundForge.Synth;

namespace BrickVolley.SoundForge.Sounds;

/// <summary>
/// Bricks breaking. Each is a pop, a short crunch and a tuned tone; the combo level (1 = first break of a volley,
/// 5 = fifth and later) climbs the pentatonic scale and adds layers, and three variants per level differ in
/// tuning, crunch and timbre so repeats do not sound mechanical.
/// </summary>
public static class BrickBreakSounds
{
    public const int Levels = 5;
    public const int Variants = 3;

    /// <summary>Tone per level: C5, E5, G5, A5, C6.</summary>
    private static readonly int[] LevelDegrees = [5, 7, 8, 9, 10];

    /// <summary>Variant tuning in cents: the same note, slightly flat or sharp.</summary>
    private static readonly double[] VariantCents = [0, -14, 11];

    public static AudioBuffer Break(int sampleRate, int level, int variant)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(level, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(level, Levels);
        ArgumentOutOfRangeException.ThrowIfNegative(variant);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(variant, Variants);

        var rng = new Rng(0xB1000UL + ((ulong)level * 16) + (ulong)variant);
        var degree = LevelDegrees[level - 1];
        var cents = VariantCents[variant];
        var clip = AudioBuffer.OneShot(sampleRate, 0.35 + (0.08 * (level - 1)));

        // Pop: a quick upward chirp, the "cork" of the break.
        var popHz = 900 + (120 * level) + (60 * variant);
        Percussion.PitchSweep(clip, 0, 0.5, popHz * 0.35, popHz, 0.006, 0.0008, 0.012);
        Percussion.Crunch(clip, 0, 0.35, 1800 + (250 * level) + (150 * variant), 0.045 + (0.005 * level), 5 + level, rng);

        // Tone: a marimba bar whose upper partial moves a little per variant (timbre, not pitch).
        var shift = variant - 1;
        var bar = Modal.Marimba with
        {
            Ratios = [1, 3.93 + (0.07 * shift), 9.2],
            Levels = [1, 0.28 + (0.05 * shift), 0.07],
            Taus = [0.22 + (0.03 * level), 0.06, 0.02],
        };
        var hz = Notes.Hz(degree, cents);
        Modal.Strike(clip, 0.004, hz, 0.7, bar);
        if (level >= 2)
        {
            Bells.Strike(clip, 0.004, hz * 2, 0.16, Bells.Chime with { AmpTau = 0.08 });
        }

        if (level >= 3)
        {
            Bells.Strike(clip, 0.006, hz, 0.3, Bells.Glass with { AmpTau = 0.15 + (0.02 * level) });
        }

        if (level >= 4)
        {
            Bells.Strike(clip, 0.03, Notes.Hz(degree + 2, cents), 0.24, Bells.Glass with { AmpTau = 0.15 });
        }

        if (level >= 5)
        {
            Bells.Strike(clip, 0.055, Notes.Hz(degree + 5, cents), 0.2, Bells.Glass with { AmpTau = 0.14 });
            Sparkles.Shower(clip, 0.04, 0.3, 5, 14, 18, 0.1, rng);
        }

        BusEffects.AddReverb(clip, 0.08 + (0.04 * level), roomSize: 0.78);
        return clip;
    }

    /// <summary>A big break: a low boom, a wide crunch of debris and a bright C-major bell chord.</summary>
    public static AudioBuffer BigBreak(int sampleRate)
    {
        var clip = AudioBuffer.OneShot(sampleRate, 1.3);
        var rng = new Rng(0xB16);
        Percussion.PitchSweep(clip, 0, 1.0, 140, 42, 0.05, 0.002, 0.22);
        Percussion.NoiseStrike(clip, 0, 0.45, FilterKind.LowPass, 5000, 0.7, 0.001, 0.09, rng);
        Percussion.Crunch(clip, 0, 0.5, 2200, 0.18, 22, rng);
        Percussion.Crunch(clip, 0.02, 0.3, 3800, 0.25, 12, rng);
        var bell = Bells.Glass with { AmpTau = 0.4 };
        int[] chord = [5, 7, 8, 10];
        foreach (var degree in chord)
        {
            Bells.Strike(clip, 0.02, Notes.Hz(degree), 0.28, bell);
        }

        Bells.Strike(clip, 0.05, Notes.Hz(15), 0.15, Bells.Chime);
        Sparkles.Shower(clip, 0.05, 0.6, 10, 13, 18, 0.1, rng);
        BusEffects.AddReverb(clip, 0.3, roomSize: 0.85);
        return clip;
    }
}
