using BenchmarkDotNet.Attributes;

namespace BrickVolley.Bench.Physics;

/// <summary>
/// Our solver on the volley scene plus a field-sized trigger and a thin line trigger, to show what trigger
/// tracking costs per step. Run: dotnet run -c Release --project bench/BrickVolley.Bench -- --filter *PhysicsTrigger* --job short
/// </summary>
[MemoryDiagnoser]
public class PhysicsTriggerStepBenchmark
{
    private OurVolleyScene? scene;

    [Params(1000, 5000)]
    public int Balls { get; set; }

    [Params(false, true)]
    public bool Triggers { get; set; }

    [GlobalSetup]
    public void SetUp()
    {
        scene = new OurVolleyScene(new VolleyLayout(Balls), Triggers);
        for (var i = 0; i < 100; i++)
        {
            scene.Step();
        }
    }

    [Benchmark]
    public void Step() => scene!.Step();
}
