using System.Numerics;
using BenchmarkDotNet.Attributes;
using BrickVolley.Engine.Core;
using BrickVolley.Engine.Hosting;
using BrickVolley.Engine.PhysicsComponents;
using BrickVolley.Engine.Rendering;
using BrickVolley.Game.Play.Pools;

namespace BrickVolley.Bench.Pools;

/// <summary>
/// A volley's worth of pool traffic: 1,000 balls taken from a warm pool and given back, at once or after one
/// frame of game time. A "ball" copy has a body, a circle collider, a sprite and a component that hears the
/// pool's messages; a "bare" copy has nothing, which leaves the pool's own bookkeeping.
/// Run: dotnet run -c Release --project bench/BrickVolley.Bench -- --filter *PoolBenchmark*
/// </summary>
[MemoryDiagnoser]
public class PoolBenchmark
{
    private const int Balls = 1000;

    private readonly GameObject[] spawned = new GameObject[Balls];
    private HeadlessHost host = null!;
    private GameObject template = null!;
    private Pool pool = null!;

    [Params("ball", "bare")]
    public string Copy { get; set; } = "ball";

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        template = Copy == "ball" ? BallTemplate() : BareTemplate();
        pool = PoolManager.CreatePool(template, Balls, false, 0)!;

        // Wake every copy once and let the lists, timers and routine lists reach their steady size.
        SpawnAndDespawn();
        SpawnAndDelayedDespawn();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Baseline = true)]
    public int SpawnAndDespawn()
    {
        SpawnAll();
        for (var i = 0; i < Balls; i++)
        {
            PoolManager.Despawn(spawned[i], 0f);
        }

        return pool.inactive.Count;
    }

    /// <summary>Each ball is given back one frame (1/60 s of game time) later; includes stepping those frames.</summary>
    [Benchmark]
    public int SpawnAndDelayedDespawn()
    {
        SpawnAll();
        for (var i = 0; i < Balls; i++)
        {
            PoolManager.Despawn(spawned[i], 1f / 60f);
        }

        host.Step(2);
        return pool.inactive.Count;
    }

    private void SpawnAll()
    {
        for (var i = 0; i < Balls; i++)
        {
            spawned[i] = PoolManager.Spawn(template, new Vector3((i % 50) * 0.1f, -4.568f, 0f), 0f)!;
        }
    }

    private static GameObject BareTemplate()
    {
        var bare = new GameObject("Bare");
        bare.SetActive(false);
        return bare;
    }

    private static GameObject BallTemplate()
    {
        var ball = new GameObject("Ball") { Tag = "Ball" };
        ball.SetActive(false);
        var body = ball.AddComponent<Rigidbody2D>();
        body.GravityScale = 0f;
        ball.AddComponent<CircleCollider2D>().Radius = 0.1f;
        var look = ball.AddComponent<SpriteRenderer>();
        look.Sprite = Sprite.Circle;
        look.Size = new Vector2(0.2f, 0.2f);
        ball.AddComponent<SpawnCounter>();
        return ball;
    }

    private sealed class SpawnCounter : Component
    {
        public int spawns;

        public void OnSpawn() => spawns++;

        public void OnDespawn() => spawns--;
    }
}
