using BrickVolley.SoundForge.Instruments;
using BrickVolley.SoundForge.Synth;

namespace BrickVolley.SoundForge.Sounds;

/// <summary>Buttons and the smallest game tick: short, friendly, never sharp.</summary>
public static class UiSounds
{
    /// <summary>Blip voice: a low-index FM tone with an octave ratio, round and quick.</summary>
    private static readonly BellTimbre Blip = new(ModRatio: 2, Index: 0.8, IndexTau: 0.02, AmpTau: 0.032, Attack: 0.002);

    /// <summary>A tiny soft tick off a wall: E6 knocked like a small block, 70 ms.</summary>
    public static AudioBuffer BallBounce(int sampleRate)
    {
        var clip = AudioBuffer.OneShot(sampleRate, 0.07);
        Modal.AddPartial(clip, 0, Notes.Hz(12), 0.8, 0.0006, 0.010);
        Modal.AddPartial(clip, 0, Notes.Hz(12) * 2.76, 0.12, 0.0004, 0.004);
        Percussion.NoiseStrike(clip, 0, 0.06, FilterKind.BandPass, 3200, 1.5, 0.0003, 0.0015, new Rng(0xB0));
        return clip;
    }

    /// <summary>Confirm: two quick notes up a fourth, G5 then C6.</summary>
    public static AudioBuffer ButtonIn(int sampleRate)
    {
        var clip = AudioBuffer.OneShot(sampleRate, 0.2);
        Bells.Strike(clip, 0, Notes.Hz(8), 0.55, Blip);
        Bells.Strike(clip, 0.045, Notes.Hz(10), 0.7, Blip);
        return clip;
    }

    /// <summary>Close: one soft sine sliding down from C6 to G5.</summary>
    public static AudioBuffer ButtonClose(int sampleRate)
    {
        var clip = AudioBuffer.OneShot(sampleRate, 0.18);
        Percussion.PitchSweep(clip, 0, 0.7, Notes.Hz(10), Notes.Hz(8), 0.025, 0.003, 0.035);
        Percussion.PitchSweep(clip, 0, 0.08, Notes.Hz(10) * 2, Notes.Hz(8) * 2, 0.025, 0.003, 0.02);
        return clip;
    }

    /// <summary>Secondary click: a small wooden tick on A5, quieter in character than confirm.</summary>
    public static AudioBuffer ButtonSub(int sampleRate)
    {
        var clip = AudioBuffer.OneShot(sampleRate, 0.08);
        Modal.Strike(clip, 0, Notes.Hz(9), 0.7, Modal.Wood);
        Modal.AddPartial(clip, 0, Notes.Hz(14), 0.1, 0.0005, 0.008);
        return clip;
    }
}
