namespace BrickVolley.SoundForge.Synth;

/// <summary>Envelope shapes for struck and plucked sounds.</summary>
public static class Envelope
{
    /// <summary>Level where a decaying voice is considered finished: -80 dB, below one 16-bit step at our levels.</summary>
    public const double SilenceLevel = 1e-4;

    /// <summary>Seconds a strike lasts until it reaches <see cref="SilenceLevel"/>.</summary>
    public static double StrikeLength(double attack, double decayTau) => attack + (decayTau * Math.Log(1 / SilenceLevel));

    /// <summary>A smooth rise over <paramref name="attack"/> seconds, then exponential decay with time constant <paramref name="decayTau"/>.</summary>
    public static double Strike(double t, double attack, double decayTau)
    {
        if (t < 0)
        {
            return 0;
        }

        if (t < attack)
        {
            return SmoothStep(t / attack);
        }

        return Math.Exp(-(t - attack) / decayTau);
    }

    /// <summary>0..1 raised-cosine ramp; its slope is zero at both ends, so starts and stops never click.</summary>
    public static double SmoothStep(double x)
    {
        if (x <= 0)
        {
            return 0;
        }

        return x >= 1 ? 1 : 0.5 - (0.5 * Math.Cos(Math.PI * x));
    }

    /// <summary>1 inside the span, easing to 0 over the last <paramref name="taperSamples"/> so truncated tails end clean.</summary>
    public static double EndTaper(int index, int length, int taperSamples)
    {
        var left = length - 1 - index;
        return left >= taperSamples ? 1 : SmoothStep((double)left / taperSamples);
    }

    /// <summary>A swell: rises over <paramref name="rise"/> seconds with a curve, holds, and falls over <paramref name="fall"/> seconds.</summary>
    public static double Swell(double t, double rise, double fall, double total)
    {
        if (t < 0 || t >= total)
        {
            return 0;
        }

        var up = t < rise ? Math.Pow(t / rise, 2) : 1;
        var down = t > total - fall ? SmoothStep((total - t) / fall) : 1;
        return up * down;
    }
}
