using BenchmarkDotNet.Attributes;
using BrickVolley.Engine.Hosting;
using BrickVolley.Engine.Storage;
using BrickVolley.Game.Play;
using BrickVolley.Game.Shell;
using BrickVolley.Game.Storage;

namespace BrickVolley.Bench.Play;

/// <summary>
/// One whole frame of the play scene (input, controllers, routines, physics, tweens, HUD, drawing) with a
/// full field of six-brick rows and a volley of 100, 500 or 1,000 balls in flight. The bottom line is taken
/// away, so the balls bounce among the bricks for ever, and the bricks' numbers are topped up now and then so
/// none breaks: the frame stays in steady play.
/// </summary>
[MemoryDiagnoser]
public class PlayFrameBenchmark
{
    /// <summary>High enough that no brick breaks during a run, low enough for the cached number labels.</summary>
    private const int BrickHealth = 9_000;

    /// <summary>Frames between top-ups; far fewer hits than the brick's number land on one brick in that time.</summary>
    private const int TopUpFrames = 30;

    private readonly List<BlockBase> bricks = [];
    private HeadlessHost host = null!;
    private int frames;

    [Params(100, 500, 1000)]
    public int Balls { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Settings.Store = SettingsStore.InMemory();
        host = new HeadlessHost();
        GameScenes.Register(host.Context);
        host.Context.Scenes.LoadSceneImmediate(World.scene_play);
        host.StepUntil(() => CtrGame.instance is { isStart: true, IsLock: false }, 600);
        for (var i = 0; i <= BrickHealth; i++)
        {
            _ = World.ChangeCountFormat(i);
        }

        FillField();
        RemoveBottomLine();
        Launch();

        // Steady state: buffers grown, tweens and effects pooled, JIT warm.
        for (var i = 0; i < 240; i++)
        {
            Frame();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public int Frame()
    {
        if (++frames % TopUpFrames == 0)
        {
            TopUp();
        }

        host.Step();
        return host.BuildFrame().Count;
    }

    private void TopUp()
    {
        for (var i = 0; i < bricks.Count; i++)
        {
            bricks[i].blockHealth = BrickHealth;
        }
    }

    private void FillField() => bricks.AddRange(EndlessVolley.FillField(BrickHealth));

    private void RemoveBottomLine()
    {
        EndlessVolley.RemoveBottomLine(host.Context.Scenes);
        host.Step();
    }

    private void Launch()
    {
        EndlessVolley.Fire(Balls, 20f);
        var player = Player.instance!;
        if (!host.StepUntil(() => player.activeBall.Count >= Balls, 60 * 120))
        {
            throw new InvalidOperationException($"Only {player.activeBall.Count} of {Balls} balls are in flight.");
        }
    }
}
