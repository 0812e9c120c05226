namespace BrickVolley.SoundForge.Synth;

/// <summary>
/// Attack, decay, sustain, release in seconds (sustain is a level 0..1). The release always lands exactly on
/// zero at its end so a voice never stops with a step.
/// </summary>
public readonly record struct Adsr(double Attack, double Decay, double Sustain, double Release)
{
    /// <summary>Seconds from note-on until the voice is silent, for a key held <paramref name="gateSeconds"/>.</summary>
    public double Length(double gateSeconds) => gateSeconds + Release;

    public double Level(double t, double gateSeconds)
    {
        if (t < 0)
        {
            return 0;
        }

        if (t < gateSeconds)
        {
            return HeldLevel(t);
        }

        var u = (t - gateSeconds) / Math.Max(Release, 1e-6);
        if (u >= 1)
        {
            return 0;
        }

        // Exponential-feeling fall that is pulled to exactly zero at the end.
        return HeldLevel(gateSeconds) * Math.Exp(-4 * u) * (1 - u);
    }

    private double HeldLevel(double t)
    {
        if (t < Attack)
        {
            return Envelope.SmoothStep(t / Attack);
        }

        var sinceDecay = t - Attack;
        return Sustain + ((1 - Sustain) * Math.Exp(-4 * sinceDecay / Math.Max(Decay, 1e-6)));
    }
}
