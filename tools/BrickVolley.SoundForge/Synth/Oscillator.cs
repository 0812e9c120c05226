namespace BrickVolley.SoundForge.Synth;

/// <summary>
/// A band-limited oscillator built by summing harmonics, none above 45 % of the sample rate, so nothing aliases
/// however the pitch moves. Capping the harmonic count also serves as a gentle, cheap tone control.
/// </summary>
public sealed class Oscillator
{
    private readonly Waveform _shape;
    private readonly int _maxHarmonics;
    private double _phase;

    /// <param name="startPhase">Phase in cycles (0..1); spreading it keeps detuned voices from starting in step.</param>
    public Oscillator(Waveform shape, int maxHarmonics = 48, double startPhase = 0)
    {
        _shape = shape;
        _maxHarmonics = Math.Max(1, maxHarmonics);
        _phase = startPhase - Math.Floor(startPhase);
    }

    /// <summary>Returns the next sample in -1..1 and advances by one sample at <paramref name="frequencyHz"/>.</summary>
    public double Next(double frequencyHz, int sampleRate)
    {
        var value = Evaluate(frequencyHz, sampleRate);
        _phase += frequencyHz / sampleRate;
        _phase -= Math.Floor(_phase);
        return value;
    }

    private double Evaluate(double frequencyHz, int sampleRate)
    {
        var angle = 2 * Math.PI * _phase;
        if (_shape == Waveform.Sine)
        {
            return Math.Sin(angle);
        }

        var limit = (int)(0.45 * sampleRate / Math.Max(frequencyHz, 1));
        var count = Math.Clamp(limit, 1, _maxHarmonics);

        // sin(n·a) by the Chebyshev recurrence: one multiply-add per harmonic instead of a sine call.
        var twoCos = 2 * Math.Cos(angle);
        var previous = 0.0;
        var current = Math.Sin(angle);
        var sum = 0.0;
        for (var n = 1; n <= count; n++)
        {
            sum += current * HarmonicWeight(n);
            var next = (twoCos * current) - previous;
            previous = current;
            current = next;
        }

        return _shape switch
        {
            Waveform.Triangle => sum * (8 / (Math.PI * Math.PI)),
            Waveform.Saw => sum * (2 / Math.PI),
            _ => sum * (4 / Math.PI),
        };
    }

    private double HarmonicWeight(int n)
    {
        switch (_shape)
        {
            case Waveform.Triangle:
                if ((n & 1) == 0)
                {
                    return 0;
                }

                return ((n >> 1) & 1) == 0 ? 1.0 / (n * n) : -1.0 / (n * n);
            case Waveform.Saw:
                return ((n & 1) == 1 ? 1.0 : -1.0) / n;
            default:
                return (n & 1) == 1 ? 1.0 / n : 0;
        }
    }
}
