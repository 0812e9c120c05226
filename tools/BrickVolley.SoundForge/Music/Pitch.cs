namespace BrickVolley.SoundForge.Music;

/// <summary>Equal-tempered pitch: MIDI note numbers (60 = middle C, 69 = A 440 Hz) and cents.</summary>
public static class Pitch
{
    public static double Hz(double midiNote) => 440 * Math.Pow(2, (midiNote - 69) / 12);

    public static double Detune(double hz, double cents) => hz * Math.Pow(2, cents / 1200);
}
