using BrickVolley.SoundForge.Synth;

namespace BrickVolley.SoundForge.Instruments;

/// <summary>Struck bars and blocks made of a few decaying sine partials: marimba, kalimba, wooden clack.</summary>
public static class Modal
{
    /// <summary>Marimba bar: the tuned fourth partial (3.93) and a faint tenth give the mellow wooden ring.</summary>
    public static readonly ModalTimbre Marimba = new([1, 3.93, 9.2], [1, 0.28, 0.07], [0.42, 0.07, 0.025], 0.0015);

    /// <summary>Kalimba tine: a short inharmonic twang over a clean fundamental.</summary>
    public static readonly ModalTimbre Kalimba = new([1, 5.9, 11.3], [1, 0.3, 0.08], [0.35, 0.035, 0.015], 0.001);

    /// <summary>Small hard block: every partial short, for clacks and ticks.</summary>
    public static readonly ModalTimbre Wood = new([1, 2.57, 4.9, 7.3], [1, 0.5, 0.25, 0.12], [0.03, 0.017, 0.009, 0.005], 0.0008);

    public static void Strike(AudioBuffer buffer, double startSeconds, double hz, double amplitude, ModalTimbre timbre)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        ArgumentNullException.ThrowIfNull(timbre);
        var sampleRate = buffer.SampleRate;
        var nyquistGuard = 0.45 * sampleRate;
        for (var p = 0; p < timbre.Ratios.Length; p++)
        {
            var partialHz = hz * timbre.Ratios[p];
            if (partialHz >= nyquistGuard)
            {
                continue;
            }

            AddPartial(buffer, startSeconds, partialHz, amplitude * timbre.Levels[p], timbre.Attack, timbre.Taus[p]);
        }
    }

    /// <summary>One decaying sine, the building block of the other strikes.</summary>
    public static void AddPartial(AudioBuffer buffer, double startSeconds, double hz, double amplitude, double attack, double tau)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        var sampleRate = buffer.SampleRate;
        var start = buffer.ToSample(startSeconds);
        var length = (int)(Envelope.StrikeLength(attack, tau) * sampleRate);
        var taper = Math.Max(4, Math.Min(sampleRate / 200, length / 4));
        var step = 2 * Math.PI * hz / sampleRate;
        for (var n = 0; n < length; n++)
        {
            var t = (double)n / sampleRate;
            var level = Envelope.Strike(t, attack, tau) * Envelope.EndTaper(n, length, taper);
            buffer.Add(start + n, amplitude * level * Math.Sin(step * n));
        }
    }
}
