using System.Numerics;
using BenchmarkDotNet.Attributes;
using BrickVolley.Engine.Core;
using BrickVolley.Engine.Hosting;
using BrickVolley.Game.Slice;

namespace BrickVolley.Bench.Frame;

/// <summary>
/// One whole frame of the playable scene (input, updates, routines, physics, tweens, drawing) with
/// 1,000 balls in flight and a field of numbered boxes. Balls bounce for ever here: the bottom line is
/// removed so the count stays steady.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmark
{
    private HeadlessHost host = null!;

    [Params(1000)]
    public int Balls { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        SliceScene.Register(host.Context);
        host.Context.Scenes.LoadSceneImmediate(SliceScene.SceneName);
        GameObject.Destroy(host.Context.Scenes.Find("Bottom line"));
        var launcher = host.Context.Scenes.FindObjectOfType<SliceLauncher>()!;
        var random = new Random(7);
        for (var i = 0; i < Balls; i++)
        {
            var angle = (15f + (random.NextSingle() * 150f)) * (MathF.PI / 180f);
            launcher.LaunchExtraBall(new Vector2(MathF.Cos(angle), MathF.Sin(angle)));
        }

        // Let the frame reach its steady state: buffers grown, tweens pooled, JIT warm.
        for (var i = 0; i < 120; i++)
        {
            Frame();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public int Frame()
    {
        host.Step();
        return host.BuildFrame().Count;
    }
}
