/*
 * Derives five normalised coefficients from a frequency and Q, then filters a stream one sample at
 * a time. Tune writes the coefficients and Process reads them. Two state values carry over between
 * Process calls, so an instance belongs to one signal, fed in order.
 */
namespace BrickVolley.SoundForge.Synth;

public enum FilterKind
{
    LowPass,
    HighPass,
    BandPass,
}

/// <summary>
/// A 12 dB/octave filter with the usual audio-cookbook coefficients, run in transposed direct form II.
/// The band-pass has 0 dB gain at its centre. Tune may be called every sample for sweeps.
/// </summary>
public sealed class BiquadFilter : ISampleProcessor
{
    private readonly FilterKind _kind;
    private readonly int _sampleRate;
    private double _b0, _b1, _b2, _a1, _a2;
    private double _z1, _z2;

    public BiquadFilter(FilterKind kind, double frequencyHz, double q, int sampleRate)
    {
        _kind = kind;
        _sampleRate = sampleRate;
        Tune(frequencyHz, q);
    }

    /// <summary>
    /// Leaves _z1 and _z2 alone, so a sweep carries on from the current state.
    /// </summary>
    public void Tune(double frequencyHz, double q)
    {
        // Staying below half the sample rate keeps sin(w), and so alpha, positive; at 48000 Hz the
        // ceiling is 21600 Hz.
        var f = Math.Clamp(frequencyHz, 10, 0.45 * _sampleRate);
        var w = 2 * Math.PI * f / _sampleRate;
        var cos = Math.Cos(w);
        var alpha = Math.Sin(w) / (2 * Math.Max(q, 0.05));
        var a0 = 1 + alpha;
        switch (_kind)
        {
            case FilterKind.LowPass:
                _b0 = (1 - cos) / 2;
                _b1 = 1 - cos;
                _b2 = (1 - cos) / 2;
                break;
            case FilterKind.HighPass:
                _b0 = (1 + cos) / 2;
                _b1 = -(1 + cos);
                _b2 = (1 + cos) / 2;
                break;
            default:
                _b0 = alpha;
                _b1 = 0;
                _b2 = -alpha;
                break;
        }

        // Scaling by a0 here spares Process a division per sample.
        _b0 /= a0;
        _b1 /= a0;
        _b2 /= a0;
        _a1 = -2 * cos / a0;
        _a2 = (1 - alpha) / a0;
    }

    public double Process(double input)
    {
        var output = (_b0 * input) + _z1;
        // Must run before _z2 is overwritten, because it needs the previous sample's value.
        _z1 = (_b1 * input) - (_a1 * output) + _z2;
        _z2 = (_b2 * input) - (_a2 * output);
        return output;
    }
}
