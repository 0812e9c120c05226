namespace BrickVolley.SoundForge.Synth;

/// <summary>
/// A mono mixing surface in double precision. A looping buffer wraps every write past its end back onto its
/// start, so a note or an echo that crosses the loop point carries on at the beginning and the loop is seamless.
/// </summary>
public sealed class AudioBuffer
{
    public AudioBuffer(int sampleRate, int length, bool loops)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 8000);
        ArgumentOutOfRangeException.ThrowIfLessThan(length, 1);
        SampleRate = sampleRate;
        Loops = loops;
        Samples = new double[length];
    }

    public static AudioBuffer OneShot(int sampleRate, double seconds) =>
        new(sampleRate, (int)Math.Round(seconds * sampleRate), loops: false);

    public int SampleRate { get; }

    /// <summary>True for a seamless loop: writes wrap around and effects run in their steady state.</summary>
    public bool Loops { get; }

    public double[] Samples { get; }

    public int Length => Samples.Length;

    public double Seconds => (double)Length / SampleRate;

    public int ToSample(double seconds) => (int)Math.Round(seconds * SampleRate);

    public void Add(int index, double value)
    {
        if (Loops)
        {
            index %= Length;
            if (index < 0)
            {
                index += Length;
            }
        }
        else if ((uint)index >= (uint)Samples.Length)
        {
            return;
        }

        Samples[index] += value;
    }

    /// <summary>Adds another buffer of the same length, sample by sample.</summary>
    public void Mix(AudioBuffer other, double gain)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (other.Length != Length || other.SampleRate != SampleRate)
        {
            throw new ArgumentException("Buses must share length and sample rate.", nameof(other));
        }

        var target = Samples;
        var source = other.Samples;
        for (var i = 0; i < target.Length; i++)
        {
            target[i] += source[i] * gain;
        }
    }

    /// <summary>An empty buffer with the same shape, used as a bus that is processed before it is mixed in.</summary>
    public AudioBuffer CreateBus() => new(SampleRate, Length, Loops);
}
