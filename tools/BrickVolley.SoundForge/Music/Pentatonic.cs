namespace BrickVolley.SoundForge.Music;

/// <summary>
/// C major pentatonic (C D E G A), the key every clip shares so effects always sit on top of the music.
/// A degree counts scale steps from middle C (degree 0 = C4, 5 = C5, -1 = A3).
/// </summary>
public static class Pentatonic
{
    private static readonly int[] Steps = [0, 2, 4, 7, 9];

    public const int MiddleC = 60;

    public static int Midi(int degree)
    {
        var octave = (int)Math.Floor(degree / 5.0);
        var step = degree - (octave * 5);
        return MiddleC + (octave * 12) + Steps[step];
    }
}
