namespace BrickVolley.SoundForge.Synth;

/// <summary>
/// Runs a processor over a whole buffer. On a loop it first runs the processor over the loop enough times to
/// settle (at least <see cref="SettleSeconds"/>), so its state at the loop start already holds the tail of the
/// loop's end: the output is the steady state of the loop playing forever, and the seam is invisible.
/// </summary>
public static class BusEffects
{
    /// <summary>Longer than any tail we make (reverb about 2 s to -60 dB).</summary>
    public const double SettleSeconds = 8;

    /// <summary>Adds <paramref name="gain"/> × processor(source) into <paramref name="target"/>.</summary>
    public static void Send(AudioBuffer source, ISampleProcessor processor, AudioBuffer target, double gain)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(processor);
        ArgumentNullException.ThrowIfNull(target);
        Settle(source, processor);
        var input = source.Samples;
        var output = target.Samples;
        for (var i = 0; i < input.Length; i++)
        {
            output[i] += gain * processor.Process(input[i]);
        }
    }

    /// <summary>Replaces the buffer with processor(buffer), e.g. a filter on a bus.</summary>
    public static void Apply(AudioBuffer buffer, ISampleProcessor processor)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        ArgumentNullException.ThrowIfNull(processor);
        Settle(buffer, processor);
        var samples = buffer.Samples;
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = processor.Process(samples[i]);
        }
    }

    /// <summary>Adds reverb to the buffer itself, <paramref name="wet"/> of the room on top of the dry sound.</summary>
    public static void AddReverb(AudioBuffer buffer, double wet, double roomSize = 0.84, double damping = 0.4)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        var wetBus = buffer.CreateBus();
        Send(buffer, new Reverb(buffer.SampleRate, roomSize, damping), wetBus, wet);
        buffer.Mix(wetBus, 1);
    }

    /// <summary>Adds echoes to the buffer itself.</summary>
    public static void AddEcho(AudioBuffer buffer, double wet, double delaySeconds, double feedback, double toneHz = 4000)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        var wetBus = buffer.CreateBus();
        Send(buffer, new FeedbackDelay(buffer.SampleRate, delaySeconds, feedback, toneHz), wetBus, wet);
        buffer.Mix(wetBus, 1);
    }

    private static void Settle(AudioBuffer buffer, ISampleProcessor processor)
    {
        if (!buffer.Loops)
        {
            return;
        }

        var passes = (int)Math.Ceiling(SettleSeconds / buffer.Seconds);
        var samples = buffer.Samples;
        for (var pass = 0; pass < passes; pass++)
        {
            for (var i = 0; i < samples.Length; i++)
            {
                processor.Process(samples[i]);
            }
        }
    }
}
