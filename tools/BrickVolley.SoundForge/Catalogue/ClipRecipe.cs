using BrickVolley.SoundForge.Synth;

namespace BrickVolley.SoundForge.Catalogue;

/// <summary>One file to write: its name (no extension), format, allowed length and how to render it.</summary>
public sealed record ClipRecipe(string Name, int SampleRate, bool Loops, double MinSeconds, double MaxSeconds, Func<int, AudioBuffer> Render)
{
    /// <summary>Full-band rate for effects.</summary>
    public const int EffectRate = 44100;

    /// <summary>Half rate for long music loops: keeps the repository small, and the music needs nothing above 11 kHz.</summary>
    public const int MusicRate = 22050;

    public static ClipRecipe Effect(string name, Func<int, AudioBuffer> render) =>
        new(name, EffectRate, Loops: false, MinSeconds: 0.05, MaxSeconds: 1.5, render);

    public static ClipRecipe Music(string name, Func<int, AudioBuffer> render) =>
        new(name, MusicRate, Loops: true, MinSeconds: 8, MaxSeconds: 16, render);

    public static ClipRecipe Loop(string name, int sampleRate, double minSeconds, double maxSeconds, Func<int, AudioBuffer> render) =>
        new(name, sampleRate, Loops: true, minSeconds, maxSeconds, render);
}
