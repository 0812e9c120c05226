/*
 * Smooths a signal by moving a stored level part of the way towards each input, so an instance
 * must stay with one signal.
 */
namespace BrickVolley.SoundForge.Synth;

/// <summary>A 6 dB/octave low-pass; the high-pass output is the input minus it. Cutoff may move every sample.</summary>
public sealed class OnePoleFilter : ISampleProcessor
{
    private readonly int _sampleRate;
    private readonly bool _highPass;
    private double _coefficient;
    private double _state;

    public OnePoleFilter(double cutoffHz, int sampleRate, bool highPass = false)
    {
        _sampleRate = sampleRate;
        _highPass = highPass;
        SetCutoff(cutoffHz);
    }

    public void SetCutoff(double cutoffHz)
    {
        var limited = Math.Clamp(cutoffHz, 1, 0.49 * _sampleRate);
        // Stays between 0 and 1, so the state never overshoots its input; 1000 Hz at 48000 Hz
        // gives about 0.123.
        _coefficient = 1 - Math.Exp(-2 * Math.PI * limited / _sampleRate);
    }

    public double Process(double input)
    {
        _state += _coefficient * (input - _state);
        return _highPass ? input - _state : _state;
    }
}
