namespace BrickVolley.SoundForge.Instruments;

/// <summary>The melodic palette shared by the music and the pitched effects.</summary>
public enum Instrument
{
    Marimba,
    Kalimba,
    Glass,
    MusicBox,
    Vibes,
    SoftPluck,
    TrianglePluck,
    MutedSaw,
}
