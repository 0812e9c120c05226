using BrickVolley.SoundForge.Instruments;
using BrickVolley.SoundForge.Sounds.Music;
using BrickVolley.SoundForge.Synth;

namespace BrickVolley.SoundForge.Sounds;

/// <summary>Two clips for the engine's temporary demo scene.</summary>
public static class DemoSounds
{
    /// <summary>A 4 s seamless pad and arpeggio loop.</summary>
    public static AudioBuffer SliceLoop(int sampleRate) => MusicRenderer.Render(TrackStyles.DemoLoop, sampleRate);

    /// <summary>A short hit: pop, crunch and a marimba C6.</summary>
    public static AudioBuffer SliceHit(int sampleRate)
    {
        var clip = AudioBuffer.OneShot(sampleRate, 0.3);
        Percussion.PitchSweep(clip, 0, 0.5, 400, 1200, 0.006, 0.0008, 0.012);
        Percussion.Crunch(clip, 0, 0.3, 2600, 0.04, 6, new Rng(0x517));
        Modal.Strike(clip, 0.004, Notes.Hz(10), 0.7, Modal.Marimba with { Taus = [0.2, 0.05, 0.02] });
        return clip;
    }
}
