namespace BrickVolley.Game;

/// <summary>
/// A stream of chance whose draws are fixed by its seed on every machine and runtime: xoshiro128** over a state
/// spread from the seed by SplitMix32, integers by Lemire's unbiased multiply-shift, fractions from the top bits.
/// It stands in wherever a <see cref="Random"/> is taken; every draw the game makes is overridden here, so the
/// framework's own generator (whose algorithm may change between versions) never decides a game.
/// </summary>
public sealed class SeededChance : Random
{
    private uint s0;
    private uint s1;
    private uint s2;
    private uint s3;

    public SeededChance(int seed)
        : base(0)
    {
        var x = unchecked((uint)seed);
        s0 = SplitMix(ref x);
        s1 = SplitMix(ref x);
        s2 = SplitMix(ref x);
        s3 = SplitMix(ref x);
    }

    /// <summary>The next 32 random bits.</summary>
    public uint NextUInt32()
    {
        var result = RotateLeft(s1 * 5, 7) * 9;
        var t = s1 << 9;
        s2 ^= s0;
        s3 ^= s1;
        s1 ^= s2;
        s0 ^= s3;
        s2 ^= t;
        s3 = RotateLeft(s3, 11);
        return result;
    }

    public override int Next() => (int)(NextUInt32() >> 1);

    public override int Next(int maxValue)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxValue);
        return (int)Below((uint)maxValue);
    }

    public override int Next(int minValue, int maxValue)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan(minValue, maxValue);
        return (int)(minValue + Below((uint)((long)maxValue - minValue)));
    }

    public override long NextInt64() => (long)((((ulong)NextUInt32() << 32) | NextUInt32()) >> 1);

    public override long NextInt64(long maxValue) => NextInt64(0, maxValue);

    public override long NextInt64(long minValue, long maxValue)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan(minValue, maxValue);
        var range = (ulong)(maxValue - minValue);
        if (range <= uint.MaxValue)
        {
            return minValue + Below((uint)range);
        }

        // Rejection keeps a wide range unbiased; the game never asks for one.
        var mask = ulong.MaxValue >> System.Numerics.BitOperations.LeadingZeroCount(range);
        ulong draw;
        do
        {
            draw = (((ulong)NextUInt32() << 32) | NextUInt32()) & mask;
        }
        while (draw >= range);
        return minValue + (long)draw;
    }

    /// <summary>In [0, 1): the top 24 bits, so every value is exact in a float.</summary>
    public override float NextSingle() => (NextUInt32() >> 8) * (1f / (1 << 24));

    /// <summary>In [0, 1): 53 bits.</summary>
    public override double NextDouble() => ((((ulong)NextUInt32() << 32) | NextUInt32()) >> 11) * (1.0 / (1UL << 53));

    public override void NextBytes(byte[] buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        NextBytes(buffer.AsSpan());
    }

    public override void NextBytes(Span<byte> buffer)
    {
        for (var i = 0; i < buffer.Length; i++)
        {
            buffer[i] = (byte)(NextUInt32() >> 24);
        }
    }

    protected override double Sample() => NextDouble();

    // Lemire: the high word of a 32x32 product, rejecting the few low words that would bias it.
    private uint Below(uint range)
    {
        if (range == 0)
        {
            return 0;
        }

        var product = (ulong)NextUInt32() * range;
        var low = (uint)product;
        if (low < range)
        {
            var threshold = (0u - range) % range;
            while (low < threshold)
            {
                product = (ulong)NextUInt32() * range;
                low = (uint)product;
            }
        }

        return (uint)(product >> 32);
    }

    private static uint RotateLeft(uint value, int count) => (value << count) | (value >> (32 - count));

    private static uint SplitMix(ref uint x)
    {
        x += 0x9E3779B9u;
        var z = x;
        z = (z ^ (z >> 16)) * 0x85EBCA6Bu;
        z = (z ^ (z >> 13)) * 0xC2B2AE35u;
        return z ^ (z >> 16);
    }
}
