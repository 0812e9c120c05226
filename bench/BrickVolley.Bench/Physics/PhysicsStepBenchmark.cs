using BenchmarkDotNet.Attributes;

namespace BrickVolley.Bench.Physics;

/// <summary>
/// One 1/60 s step of the volley scene (the game's field) with N balls, our solver against Aether.Physics2D, after 100 warm-up
/// steps. Run: dotnet run -c Release --project bench/BrickVolley.Bench -- --filter *PhysicsStep* --job short
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmark
{
    private const int WarmUpSteps = 100;
    private IVolleyScene? scene;

    [Params(100, 500, 1000, 5000)]
    public int Balls { get; set; }

    [GlobalSetup(Target = nameof(Ours))]
    public void SetUpOurs() => scene = WarmUp(new OurVolleyScene(new VolleyLayout(Balls)));

    [GlobalSetup(Target = nameof(Aether))]
    public void SetUpAether() => scene = WarmUp(new AetherVolleyScene(new VolleyLayout(Balls)));

    [Benchmark(Baseline = true)]
    public void Ours() => scene!.Step();

    [Benchmark]
    public void Aether() => scene!.Step();

    private static IVolleyScene WarmUp(IVolleyScene volley)
    {
        for (var i = 0; i < WarmUpSteps; i++)
        {
            volley.Step();
        }

        return volley;
    }
}
