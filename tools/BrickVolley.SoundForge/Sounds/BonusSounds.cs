using BrickVolley.SoundForge.Instruments;
using BrickVolley.SoundForge.Synth;

namespace BrickVolley.SoundForge.Sounds;

/// <summary>Rewards: lucky bonus, all-clear fanfares, start chime, continue sting and revival sweep.</summary>
public static class BonusSounds
{
    public const int AllClearTiers = 3;

    /// <summary>Lucky bonus: a quick music-box run up the pentatonic scale, C6 to E7, then sparkle.</summary>
    public static AudioBuffer Lucky(int sampleRate)
    {
        var clip = AudioBuffer.OneShot(sampleRate, 1.3);
        var box = Bells.MusicBox with { AmpTau = 0.2 };
        for (var i = 0; i < 8; i++)
        {
            var at = i * 0.05;
            Bells.Strike(clip, at, Notes.Hz(10 + i), 0.3 + (0.02 * i), box);
            Bells.Strike(clip, at, Notes.Hz(5 + i), 0.12, Bells.Glass with { AmpTau = 0.12 });
        }

        Sparkles.Shower(clip, 0.35, 0.6, 12, 15, 19, 0.12, new Rng(0x1C));
        BusEffects.AddEcho(clip, 0.25, 0.12, 0.3);
        BusEffects.AddReverb(clip, 0.3, roomSize: 0.82);
        return clip;
    }

    /// <summary>
    /// All-clear bonus. Tier 0 is a short brass pickup onto a C-major chord; tier 1 adds a note, bells and
    /// sparkle; tier 2 is the biggest: a longer run, a wide chord, a boom and a cymbal-like wash.
    /// </summary>
    public static AudioBuffer AllClear(int sampleRate, int tier)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(tier);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(tier, AllClearTiers);
        var rng = new Rng(0xA11C + (ulong)tier);
        int[] pickup = tier switch
        {
            0 => [3, 5, 7],
            1 => [3, 5, 7, 8],
            _ => [5, 7, 8, 10, 12],
        };
        int[] chord = tier switch
        {
            0 => [5, 7, 8],
            1 => [5, 7, 8, 10],
            _ => [0, 3, 5, 7, 8, 10],
        };
        var step = tier == 2 ? 0.07 : 0.085;
        var clip = AudioBuffer.OneShot(sampleRate, 1.0 + (0.25 * tier));
        for (var i = 0; i < pickup.Length; i++)
        {
            Brass.Note(clip, i * step, step * 0.85, Notes.Hz(pickup[i]), 0.32);
            if (tier == 2)
            {
                Bells.Strike(clip, i * step, Notes.Hz(pickup[i] + 5), 0.12, Bells.MusicBox with { AmpTau = 0.12 });
            }
        }

        var landing = pickup.Length * step;
        var hold = 0.45 + (0.12 * tier);
        foreach (var degree in chord)
        {
            Brass.Note(clip, landing, hold, Notes.Hz(degree), 0.24, brightness: 1 + (0.3 * tier));
        }

        var bell = Bells.Glass with { AmpTau = 0.3 };
        Bells.Strike(clip, landing, Notes.Hz(10), 0.3, bell);
        if (tier >= 1)
        {
            Bells.Strike(clip, landing + 0.04, Notes.Hz(12), 0.25, bell);
            Percussion.Kick(clip, landing, 0.4 + (0.2 * tier));
            Sparkles.Shower(clip, landing + 0.03, 0.6, 8 + (6 * tier), 14, 19, 0.11, rng);
        }

        if (tier == 2)
        {
            Bells.Strike(clip, landing + 0.08, Notes.Hz(13), 0.22, bell);
            Bells.Strike(clip, landing + 0.12, Notes.Hz(15), 0.2, bell);
            NoiseSweeps.Whoosh(clip, landing - 0.02, 0.95, 3000, 9000, 0.5, 0.16, rise: 0.02, fall: 0.8, rng);
        }

        BusEffects.AddReverb(clip, 0.25 + (0.03 * tier), roomSize: 0.84);
        return clip;
    }

    /// <summary>The home screen's play button: a soft low body under a confident glass arpeggio C5-G5-C6-E6.</summary>
    public static AudioBuffer HomeStart(int sampleRate)
    {
        var clip = AudioBuffer.OneShot(sampleRate, 1.0);
        Percussion.PitchSweep(clip, 0, 0.45, Notes.Hz(-5) * 1.5, Notes.Hz(-5), 0.02, 0.003, 0.15);
        Bells.Strike(clip, 0, Notes.Hz(5), 0.18, Bells.Vibes with { AmpTau = 0.3 });
        Bells.Strike(clip, 0, Notes.Hz(7), 0.16, Bells.Vibes with { AmpTau = 0.3 });
        var bell = Bells.Glass with { AmpTau = 0.28 };
        int[] arpeggio = [5, 8, 10, 12];
        for (var i = 0; i < arpeggio.Length; i++)
        {
            Bells.Strike(clip, i * 0.05, Notes.Hz(arpeggio[i]), 0.38, bell);
        }

        BusEffects.AddReverb(clip, 0.25, roomSize: 0.8);
        return clip;
    }

    /// <summary>
    /// The continue offer: a low boom and a high chime, then an unresolved suspended chord that swells with a
    /// tremolo over a quiet clock tick.
    /// </summary>
    public static AudioBuffer Continue(int sampleRate)
    {
        var clip = AudioBuffer.OneShot(sampleRate, 1.3);
        var rng = new Rng(0xC0A7);
        Percussion.PitchSweep(clip, 0, 0.7, 90, 45, 0.06, 0.003, 0.3);
        Bells.Strike(clip, 0, Notes.Hz(11), 0.25, Bells.Chime with { AmpTau = 0.25 });
        var pad = Pads.Airy with { Envelope = new Adsr(0.5, 1, 0.9, 0.25), TremoloHz = 7, TremoloDepth = 0.5 };
        Pads.HoldChord(clip, 0.02, 1.0, [57, 62, 64, 67], 0.12, pad, rng);
        for (var i = 0; i < 7; i++)
        {
            Modal.Strike(clip, 0.16 * (i + 1), Notes.Hz(12), 0.08 + (0.03 * i), Modal.Wood);
        }

        BusEffects.AddReverb(clip, 0.3, roomSize: 0.82);
        return clip;
    }

    /// <summary>Rows cleared by a continue: a glass run from C5 to C7 over a rising whoosh, landing on a shimmering chord.</summary>
    public static AudioBuffer Revival(int sampleRate)
    {
        var clip = AudioBuffer.OneShot(sampleRate, 1.5);
        var rng = new Rng(0x8E71);
        NoiseSweeps.Whoosh(clip, 0, 0.9, 400, 6000, 0.9, 0.45, rise: 0.8, fall: 0.1, rng);
        var bell = Bells.Glass with { AmpTau = 0.2 };
        for (var i = 0; i <= 10; i++)
        {
            Bells.Strike(clip, i * 0.055, Notes.Hz(5 + i), 0.22 + (0.012 * i), bell);
        }

        var shimmer = Pads.Glow with { Envelope = new Adsr(0.12, 0.4, 0.8, 0.35) };
        Pads.HoldChord(clip, 0.55, 0.5, [72, 76, 79, 84], 0.1, shimmer, rng);
        Sparkles.Shower(clip, 0.6, 0.7, 14, 14, 19, 0.11, rng);
        BusEffects.AddReverb(clip, 0.35, roomSize: 0.86);
        return clip;
    }
}
