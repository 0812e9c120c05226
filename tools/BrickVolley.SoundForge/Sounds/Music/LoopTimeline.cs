namespace BrickVolley.SoundForge.Sounds.Music;

/// <summary>
/// Maps bars and beats to seconds inside a loop whose length is a whole number of samples; the bar length is
/// derived from that sample count so the last bar ends exactly on the loop point.
/// </summary>
public sealed class LoopTimeline
{
    public const int BeatsPerBar = 4;

    public LoopTimeline(double bpm, int bars, int sampleRate)
    {
        Bars = bars;
        LoopSamples = (int)Math.Round(bars * BeatsPerBar * 60 / bpm * sampleRate);
        BarSeconds = (double)LoopSamples / sampleRate / bars;
    }

    public int Bars { get; }

    public int LoopSamples { get; }

    public double BarSeconds { get; }

    public double BeatSeconds => BarSeconds / BeatsPerBar;

    public double Seconds(int bar, double beat) => (bar * BarSeconds) + (beat * BeatSeconds);
}
