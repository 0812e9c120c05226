using BenchmarkDotNet.Attributes;
using BrickVolley.Engine.Hosting;
using BrickVolley.Game.Play;
using BrickVolley.Game.Shell;
using BrickVolley.Game.Storage;

namespace BrickVolley.Bench.Play;

/// <summary>
/// One whole frame of the play scene (input, controllers, routines, physics, tweens, HUD, drawing) with a
/// full field of six-brick rows and a volley of 100, 500 or 1,000 balls in flight, each ball sent along its own
/// path so the hits spread over the field. The bottom line is taken away, so the balls bounce among the bricks
/// for ever, and the bricks' numbers are topped up now and then, from the launch on, so none breaks: the frame
/// stays in steady play with the field full for the whole run (setup fails if a brick broke).
/// </summary>
[MemoryDiagnoser]
public class PlayFrameBenchmark
{
    /// <summary>High enough that no brick breaks between top-ups, low enough for the cached number labels.</summary>
    private const int BrickHealth = 9_000;

    /// <summary>Frames between top-ups; far fewer hits than the brick's number land on one brick in that time.</summary>
    private const int TopUpFrames = 30;

    /// <summary>Frames run after the launch before measuring: buffers grown, tweens and effects pooled.</summary>
    private const int SettleFrames = 240;

    private readonly List<BlockBase> bricks = [];
    private HeadlessHost host = null!;
    private int frames;

    [Params(100, 500, 1000)]
    public int Balls { get; set; }

    /// <summary>Bricks broken since the field was filled; 0 unless the run left steady play.</summary>
    public int BrokenBricks => EndlessVolley.Broken(bricks);

    [GlobalSetup]
    public void Setup()
    {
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
        for (var i = 0; i < SettleFrames; i++)
        {
            Frame();
        }

        if (BrokenBricks > 0)
        {
            throw new InvalidOperationException($"{BrokenBricks} of {bricks.Count} bricks broke during setup; the field is not full.");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public int Frame()
    {
        if (++frames % TopUpFrames == 0)
        {
            EndlessVolley.TopUp(bricks, BrickHealth);
        }

        host.Step();
        return host.BuildFrame().Count;
    }

    private void FillField() => bricks.AddRange(EndlessVolley.FillField(BrickHealth));

    private void RemoveBottomLine()
    {
        EndlessVolley.RemoveBottomLine(host.Context.Scenes);
        host.Step();
    }

    /// <summary>Fires the volley and runs whole frames (with top-ups) until every ball is out, each on its own path.</summary>
    private void Launch()
    {
        var spread = new Random(Balls);
        EndlessVolley.Fire(Balls, 20f);
        var player = Player.instance!;
        for (var i = 0; i < 60 * 120 && player.activeBall.Count < Balls; i++)
        {
            EndlessVolley.Spread(spread);
            Frame();
        }

        if (player.activeBall.Count < Balls)
        {
            throw new InvalidOperationException($"Only {player.activeBall.Count} of {Balls} balls are in flight.");
        }
    }
}
