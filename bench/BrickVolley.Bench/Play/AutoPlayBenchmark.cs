using BenchmarkDotNet.Attributes;
using BrickVolley.Engine.Hosting;
using BrickVolley.Game.Play.Autoplay;
using BrickVolley.Game.Shell;

namespace BrickVolley.Bench.Play;

/// <summary>
/// Autoplayed turns headless at full speed: one operation is the first 20 turns of a seeded game (fewer when
/// the bot loses earlier), so turns per second = 20 ÷ the time per operation.
/// </summary>
[MemoryDiagnoser]
public class AutoPlayBenchmark
{
    public const int Turns = 20;

    private HeadlessHost host = null!;
    private AutoPlayer player = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        GameScenes.Register(host.Context);
        player = new AutoPlayer(host, new AutoPlayOptions(Seed: 7, MaxTurns: Turns + 1));
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public int TwentyTurns() => player.PlayGame().Turns;
}
