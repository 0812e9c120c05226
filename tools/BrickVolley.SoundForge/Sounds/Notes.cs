using BrickVolley.SoundForge.Music;

namespace BrickVolley.SoundForge.Sounds;

/// <summary>
/// Pitches the effects use, named by pentatonic degree so every effect stays in the key of the music
/// (degree 0 = C4; 5 = C5; 10 = C6; 15 = C7).
/// </summary>
internal static class Notes
{
    public static double Hz(int degree) => Pitch.Hz(Pentatonic.Midi(degree));

    public static double Hz(int degree, double cents) => Pitch.Detune(Hz(degree), cents);
}
