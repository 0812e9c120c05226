namespace BrickVolley.SoundForge.Synth;

/// <summary>An echo whose repeats get darker (a low-pass in the loop), like tape. Returns only the echoes.</summary>
public sealed class FeedbackDelay : ISampleProcessor
{
    private readonly double[] _line;
    private readonly double _feedback;
    private readonly OnePoleFilter _tone;
    private int _position;

    /// <param name="delaySeconds">Time between repeats.</param>
    /// <param name="feedback">Level of each repeat relative to the one before (0..0.9).</param>
    /// <param name="toneHz">Low-pass cutoff applied on every pass.</param>
    public FeedbackDelay(int sampleRate, double delaySeconds, double feedback, double toneHz = 4000)
    {
        _line = new double[Math.Max(1, (int)Math.Round(delaySeconds * sampleRate))];
        _feedback = Math.Clamp(feedback, 0, 0.9);
        _tone = new OnePoleFilter(toneHz, sampleRate);
    }

    public double Process(double input)
    {
        var delayed = _line[_position];
        _line[_position] = _tone.Process(input + (delayed * _feedback));
        _position = (_position + 1) % _line.Length;
        return delayed;
    }
}
