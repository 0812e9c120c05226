namespace BrickVolley.SoundForge.Synth;

/// <summary>
/// Our own seeded generator (SplitMix64) so every clip is byte-identical on each run, independent of any
/// runtime change to System.Random.
/// </summary>
public sealed class Rng
{
    private ulong _state;

    public Rng(ulong seed) => _state = seed;

    public ulong NextULong()
    {
        var z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public double NextDouble() => (NextULong() >> 11) * (1.0 / (1UL << 53));

    /// <summary>Uniform in [-1, 1): white noise.</summary>
    public double NextBipolar() => (NextDouble() * 2) - 1;

    public double Range(double low, double high) => low + ((high - low) * NextDouble());

    public int NextInt(int exclusiveMax) => (int)(NextDouble() * exclusiveMax);

    public bool Chance(double probability) => NextDouble() < probability;
}
