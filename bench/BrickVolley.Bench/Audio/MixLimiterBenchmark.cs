using BenchmarkDotNet.Attributes;
using BrickVolley.Engine.Audio;

namespace BrickVolley.Bench.Audio;

/// <summary>
/// The mix limiter over one device buffer of 1,024 stereo frames (23 ms at 44.1 kHz), the work it adds to the
/// audio thread per refill: a quiet mix that passes through, and a loud one held down the whole time.
/// Run: dotnet run -c Release --project bench/BrickVolley.Bench -- --filter *MixLimiterBenchmark*
/// </summary>
[MemoryDiagnoser]
public class MixLimiterBenchmark
{
    private const int Frames = 1024;

    private readonly float[] source = new float[Frames * 2];
    private readonly float[] buffer = new float[Frames * 2];
    private MixLimiter limiter = null!;

    [Params(0.3f, 3f)]
    public float Level { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        limiter = new MixLimiter(44100, 2);
        for (var f = 0; f < Frames; f++)
        {
            var v = Level * MathF.Sin(2f * MathF.PI * 330f * f / 44100f);
            source[f * 2] = v;
            source[(f * 2) + 1] = -v;
        }
    }

    [Benchmark]
    public float OneBuffer()
    {
        source.CopyTo(buffer, 0);
        limiter.Process(buffer);
        return buffer[^1];
    }
}
