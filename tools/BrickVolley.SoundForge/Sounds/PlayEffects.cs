using BrickVolley.SoundForge.Instruments;
using BrickVolley.SoundForge.Synth;

namespace BrickVolley.SoundForge.Sounds;

/// <summary>The sounds of a volley: entering play, firing, picking up, returning, rows moving, pausing.</summary>
public static class PlayEffects
{
    /// <summary>Short round tone for two-note pause/resume cues.</summary>
    private static readonly BellTimbre SoftCue = Bells.Vibes with { AmpTau = 0.07, IndexTau = 0.05 };

    /// <summary>Entering play: a rising whoosh that lands on a C-major chime arpeggio.</summary>
    public static AudioBuffer PlayIn(int sampleRate)
    {
        var clip = AudioBuffer.OneShot(sampleRate, 1.2);
        NoiseSweeps.Whoosh(clip, 0, 0.55, 300, 5000, 1.0, 0.9, rise: 0.45, fall: 0.12, new Rng(0x1A));
        var chime = Bells.Glass with { AmpTau = 0.18 };
        int[] degrees = [10, 12, 13, 15];
        for (var i = 0; i < degrees.Length; i++)
        {
            Bells.Strike(clip, 0.42 + (i * 0.05), Notes.Hz(degrees[i]), 0.34 - (i * 0.03), chime);
        }

        BusEffects.AddReverb(clip, 0.35, roomSize: 0.8);
        return clip;
    }

    /// <summary>A ball fired in a volley: a soft low "thup", quick so a stream of them stays light.</summary>
    public static AudioBuffer Ball(int sampleRate)
    {
        var clip = AudioBuffer.OneShot(sampleRate, 0.1);
        Percussion.PitchSweep(clip, 0, 0.9, 260, 115, 0.012, 0.001, 0.02);
        Percussion.NoiseStrike(clip, 0, 0.25, FilterKind.LowPass, 1400, 0.7, 0.0005, 0.008, new Rng(0xBA11));
        return clip;
    }

    /// <summary>The first shot of a volley: a fuller thup with a little air behind it.</summary>
    public static AudioBuffer BallLaunch(int sampleRate)
    {
        var clip = AudioBuffer.OneShot(sampleRate, 0.22);
        var rng = new Rng(0x1A0C);
        Percussion.PitchSweep(clip, 0, 0.9, 320, 105, 0.018, 0.0012, 0.035);
        Percussion.NoiseStrike(clip, 0, 0.3, FilterKind.LowPass, 1800, 0.7, 0.0005, 0.012, rng);
        NoiseSweeps.Whoosh(clip, 0, 0.16, 900, 2600, 1.2, 0.3, rise: 0.03, fall: 0.1, rng);
        return clip;
    }

    /// <summary>An extra ball picked up: a bright three-note music-box ding with a little sparkle.</summary>
    public static AudioBuffer AddBall(int sampleRate)
    {
        var clip = AudioBuffer.OneShot(sampleRate, 0.8);
        var box = Bells.MusicBox with { AmpTau = 0.16 };
        Bells.Strike(clip, 0, Notes.Hz(13), 0.42, box);
        Bells.Strike(clip, 0.04, Notes.Hz(15), 0.48, box);
        Bells.Strike(clip, 0.08, Notes.Hz(17), 0.5, box);
        Bells.Strike(clip, 0.08, Notes.Hz(12), 0.18, Bells.Chime with { AmpTau = 0.15 });
        Sparkles.Shower(clip, 0.1, 0.3, 6, 16, 19, 0.12, new Rng(0xADD));
        BusEffects.AddReverb(clip, 0.25, roomSize: 0.78);
        return clip;
    }

    /// <summary>Rows move down: a low soft thud under a short darkening slide.</summary>
    public static AudioBuffer BlockDown(int sampleRate)
    {
        var clip = AudioBuffer.OneShot(sampleRate, 0.5);
        Percussion.PitchSweep(clip, 0, 0.9, 110, 55, 0.05, 0.004, 0.1);
        NoiseSweeps.Whoosh(clip, 0, 0.38, 900, 220, 0.8, 0.5, rise: 0.03, fall: 0.22, new Rng(0xD0));
        Modal.Strike(clip, 0.005, Notes.Hz(-5), 0.25, Modal.Wood);
        return clip;
    }

    /// <summary>Balls come back: a gentle wooden clack on E5.</summary>
    public static AudioBuffer BallComeBack(int sampleRate)
    {
        var clip = AudioBuffer.OneShot(sampleRate, 0.14);
        Modal.Strike(clip, 0, Notes.Hz(7), 0.8, Modal.Wood);
        Percussion.NoiseStrike(clip, 0, 0.15, FilterKind.BandPass, 2500, 1.2, 0.0003, 0.003, new Rng(0xC0));
        return clip;
    }

    /// <summary>The last ball back: the same clack a step higher, with a small chime on top.</summary>
    public static AudioBuffer BallComeBackLast(int sampleRate)
    {
        var clip = AudioBuffer.OneShot(sampleRate, 0.25);
        Modal.Strike(clip, 0, Notes.Hz(9), 0.8, Modal.Wood);
        Percussion.NoiseStrike(clip, 0, 0.15, FilterKind.BandPass, 3000, 1.2, 0.0003, 0.003, new Rng(0xC1));
        Bells.Strike(clip, 0.01, Notes.Hz(12), 0.25, Bells.Chime with { AmpTau = 0.05 });
        return clip;
    }

    /// <summary>All balls recalled: a swoosh that falls in pitch as it grows, caught by a soft click.</summary>
    public static AudioBuffer BallCollect(int sampleRate)
    {
        var clip = AudioBuffer.OneShot(sampleRate, 0.42);
        NoiseSweeps.Whoosh(clip, 0, 0.34, 5000, 700, 1.1, 1.0, rise: 0.3, fall: 0.05, new Rng(0xC011));
        Modal.Strike(clip, 0.3, Notes.Hz(8), 0.35, Modal.Wood);
        return clip;
    }

    /// <summary>Pause: two soft notes down, A5 then E5.</summary>
    public static AudioBuffer Pause(int sampleRate) => TwoNotes(sampleRate, 9, 7);

    /// <summary>Resume: the same two notes up, E5 then A5.</summary>
    public static AudioBuffer Resume(int sampleRate) => TwoNotes(sampleRate, 7, 9);

    private static AudioBuffer TwoNotes(int sampleRate, int firstDegree, int secondDegree)
    {
        var clip = AudioBuffer.OneShot(sampleRate, 0.45);
        Bells.Strike(clip, 0, Notes.Hz(firstDegree), 0.6, SoftCue);
        Bells.Strike(clip, 0.11, Notes.Hz(secondDegree), 0.6, SoftCue);
        BusEffects.AddReverb(clip, 0.15, roomSize: 0.7);
        return clip;
    }
}
