/*
 * Checks the pooling behind the play scene: the holder's eight pools, the order in which copies go
 * out and return, delayed returns, and the life of the registry across scenes and hosts.
 * PoolTestScene builds a scene with one CtrPool whose templates carry a PoolProbe on the root and
 * on a child, so the tests can count the messages a copy received. Copies leave from the front of
 * a pool's inactive list and return to its end, and the identity and name checks rely on that.
 * PoolManager and CtrPool.instance are static but answer for the current host, so load a host
 * first and dispose it last.
 */
using System.Numerics;
using BrickVolley.Engine.Core;
using BrickVolley.Engine.Diagnostics;
using BrickVolley.Engine.Hosting;
using BrickVolley.Engine.Timing;
using BrickVolley.Game.Play.Pools;

namespace BrickVolley.Game.Tests.Play;

/// <summary>Counts the pool's messages reaching one object of a copy.</summary>
internal sealed class PoolProbe : Component
{
    public int spawns;
    public int despawns;

    /// <summary>
    /// It is neither an override nor an interface member, so the pool reaches it by name; after a
    /// rename the count would stay at zero without a compile error.
    /// </summary>
    public void OnSpawn() => spawns++;

    public void OnDespawn() => despawns++;
}

/// <summary>A play scene holding only the pool holder and its eight templates.</summary>
internal static class PoolTestScene
{
    /// <summary>
    /// Shared by Load and the reload test, which must ask for the scene under the name it was
    /// registered with.
    /// </summary>
    public const string Name = "3_Play";

    /// <summary>
    /// Registers Build as the scene's content, loads it at once and runs one frame, so a test
    /// starts with the pools already made. The caller owns the host and must dispose it.
    /// </summary>
    public static HeadlessHost Load()
    {
        var host = new HeadlessHost();
        host.Context.Scenes.Register(Name, _ => Build());
        host.Context.Scenes.LoadSceneImmediate(Name);
        host.Step();
        return host;
    }

    /// <summary>An inactive template with a probe on itself and on a child.</summary>
    public static GameObject Template(string name)
    {
        var template = new GameObject(name);
        // Switched off before the probes are added, so the template stays out of play; a copy
        // becomes active only when it is spawned.
        template.SetActive(false);
        template.AddComponent<PoolProbe>();
        // The child shows whether the pool's messages reach below the root of a copy.
        var look = new GameObject("Look");
        look.Transform.SetParent(template.Transform, keepWorld: false);
        look.AddComponent<PoolProbe>();
        return template;
    }

    /// <summary>
    /// Returns the root's counts after asserting that the child has the same ones, so each use also
    /// checks that messages reach both objects. It needs a copy of a PoolTestScene template, whose
    /// first child carries a probe.
    /// </summary>
    public static (int Spawns, int Despawns) Messages(GameObject copy)
    {
        var own = copy.GetComponent<PoolProbe>()!;
        var child = copy.Transform.GetChild(0).GameObject.GetComponent<PoolProbe>()!;
        Assert.Equal((own.spawns, own.despawns), (child.spawns, child.despawns));
        return (own.spawns, own.despawns);
    }

    private static void Build()
    {
        // The templates are assigned after the component is already on an active object, so the
        // holder can make its pools only after AddComponent has returned. Making them earlier
        // would find the templates still null.
        var holder = new GameObject("CtrPool").AddComponent<CtrPool>();
        holder.pBlockGroups = Template("BlockGroups");
        holder.pBlockDefault = Template("BlockDefault");
        holder.pBlockAddBall = Template("BlockAddBall");
        holder.pBall = Template("Ball");
        holder.pFxBlockHit = Template("FxBlockHit");
        holder.pFxBlockBoom = Template("FxBlockBoom");
        holder.pFxBallGet = Template("FxBallGet");
        holder.pComboEffect = Template("ComboEffect");
    }
}

public sealed class PoolTests
{
    [Fact]
    public void The_holder_makes_its_eight_pools_in_order_with_numbered_copies_at_rest()
    {
        using var host = PoolTestScene.Load();
        var holder = CtrPool.instance!;
        (string Template, int Count)[] expected =
        [
            ("BlockGroups", 10), ("ComboEffect", 10), ("BlockDefault", 20), ("BlockAddBall", 8),
            ("Ball", 10), ("FxBlockHit", 10), ("FxBlockBoom", 5), ("FxBallGet", 3),
        ];

        Assert.Equal(expected.Length, PoolManager.Pools.Count);
        Assert.Equal(expected.Length, holder.Transform.ChildCount);
        // Child i of the holder must be pool i of the table, so the loop checks the order of
        // creation too. That order is not the one in which Build assigns the templates.
        for (var i = 0; i < expected.Length; i++)
        {
            var (template, count) = expected[i];
            var pool = holder.Transform.GetChild(i).GameObject.GetComponent<Pool>()!;
            Assert.Equal("Pool " + template, pool.Name);
            Assert.Same(pool, PoolManager.Pools[pool.prefab!]);
            Assert.Equal((count, false, 0), (pool.preLoad, pool.limit, pool.maxCount));
            Assert.Empty(pool.active);
            Assert.Equal(count, pool.inactive.Count);
            for (var n = 0; n < count; n++)
            {
                var copy = pool.inactive[n];
                // The loop counts from zero and the names from one, padded to three digits: the
                // ten balls run from Ball001 to Ball010.
                Assert.Equal(template + (n + 1).ToString("000", System.Globalization.CultureInfo.InvariantCulture), copy.Name);
                Assert.False(copy.ActiveSelf);
                Assert.Same(pool.Transform, copy.Transform.Parent);
            }
        }
    }

    [Fact]
    public void Eleven_balls_from_ten_made_in_advance_add_Ball011_and_all_eleven_rest_after_return()
    {
        using var host = PoolTestScene.Load();
        var template = CtrPool.instance!.pBall!;
        var pool = PoolManager.Pools[template];
        var balls = new List<GameObject>();
        // Position and rotation change with i, so a copy that got another's placement would be
        // caught: ball 4 belongs at x = 1 with a rotation of 60 degrees.
        for (var i = 0; i < 11; i++)
        {
            balls.Add(PoolManager.Spawn(template, new Vector3(i * 0.25f, -4.568f, 0f), 15f * i)!);
        }

        Assert.Equal("Ball011", balls[10].Name);
        Assert.Equal(balls, pool.active);
        Assert.Empty(pool.inactive);
        for (var i = 0; i < balls.Count; i++)
        {
            var ball = balls[i];
            Assert.True(ball.ActiveInHierarchy);
            Assert.Same(pool.Transform, ball.Transform.Parent);
            Assert.Equal(new Vector3(i * 0.25f, -4.568f, 0f), ball.Transform.Position);
            Assert.Equal(15f * i, ball.Transform.Rotation);
            // Ten of these balls were made in advance and switched off, yet they show one spawn
            // and no despawn. Preloading must therefore send neither message.
            Assert.Equal((1, 0), PoolTestScene.Messages(ball));
        }

        foreach (var ball in balls)
        {
            PoolManager.Despawn(ball, 0f);
        }

        Assert.Empty(pool.active);
        Assert.Equal(balls, pool.inactive);
        Assert.All(balls, ball => Assert.False(ball.ActiveSelf));
        Assert.All(balls, ball => Assert.Equal((1, 1), PoolTestScene.Messages(ball)));
    }

    [Fact]
    public void Copies_return_under_their_pool_and_go_out_again_longest_at_rest_first()
    {
        using var host = PoolTestScene.Load();
        var template = CtrPool.instance!.pFxBallGet!;
        var pool = PoolManager.Pools[template];
        // The pool holds three copies, so these spawns empty it, and the rest list checked below
        // holds only what comes back.
        var a = PoolManager.Spawn(template, Vector3.Zero, 0f)!;
        var b = PoolManager.Spawn(template, Vector3.Zero, 0f)!;
        var c = PoolManager.Spawn(template, Vector3.Zero, 0f)!;

        // A row adopts b while it is on the field, then the row goes away with b still under it.
        var row = new GameObject("Row");
        b.Transform.SetParent(row.Transform);
        row.SetActive(false);

        PoolManager.Despawn(c, 0f);
        PoolManager.Despawn(a, 0f);
        PoolManager.Despawn(b, 0f);
        Assert.Equal([c, a, b], pool.inactive);
        // The return must take b out from under the row. Left there, it would be hidden with the
        // inactive row when next spawned.
        Assert.Same(pool.Transform, b.Transform.Parent);

        // A copy moved while at rest comes back under its pool when it goes out.
        c.Transform.SetParent(row.Transform);
        Assert.Same(c, PoolManager.Spawn(template, new Vector3(1f, 1f, 0f), 0f));
        Assert.Same(pool.Transform, c.Transform.Parent);
        Assert.True(c.ActiveInHierarchy);
        Assert.Equal(new Vector3(1f, 1f, 0f), c.Transform.Position);
        Assert.Same(a, PoolManager.Spawn(template, Vector3.Zero, 0f));
        Assert.Same(b, PoolManager.Spawn(template, Vector3.Zero, 0f));
        // With c, a and b out again nothing is at rest, so a fourth copy is made and takes the
        // next number.
        Assert.Equal("FxBallGet004", PoolManager.Spawn(template, Vector3.Zero, 0f)!.Name);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    public void A_second_return_logs_the_error_and_changes_nothing(float delay)
    {
        using var host = PoolTestScene.Load();
        var pool = PoolManager.Pools[CtrPool.instance!.pBall!];
        var ball = PoolManager.Spawn(pool.prefab, Vector3.Zero, 0f)!;
        PoolManager.Despawn(ball, 0f);
        // A snapshot, since comparing the live list with itself would prove nothing.
        var atRest = pool.inactive.ToArray();

        using var capture = Log.Capture();
        PoolManager.Despawn(ball, delay);
        // Two seconds outlast the longer delay of one second, so an error logged late, or logged
        // twice, would still be captured.
        host.RunFor(2f);

        Assert.Equal([new LogEntry(LogLevel.Error, "PoolManager couldn't find Pool for instance: Ball001")], capture.Entries);
        Assert.Equal(atRest, pool.inactive);
        Assert.Empty(pool.active);
        Assert.Equal((1, 1), PoolTestScene.Messages(ball));
    }

    [Fact]
    public void A_delayed_return_waits_one_second_of_game_time_and_stands_still_while_paused()
    {
        using var host = PoolTestScene.Load();
        var pool = PoolManager.Pools[CtrPool.instance!.pFxBlockBoom!];
        var effect = PoolManager.Spawn(pool.prefab, Vector3.Zero, 0f)!;
        PoolManager.Despawn(effect, 1f);

        host.Step(30);
        // Half of the delay has passed here. The two paused seconds are longer than the half
        // second left, so a delay that ignored the time scale would run out during the pause.
        Time.TimeScale = 0f;
        host.RunFor(2f);
        Assert.True(effect.ActiveSelf);
        Time.TimeScale = 1f;

        // 59 frames of game time are 0.983 s; the 60th completes the second.
        host.Step(29);
        Assert.True(effect.ActiveSelf);
        Assert.Equal([effect], pool.active);
        host.Step();
        Assert.False(effect.ActiveSelf);
        Assert.Empty(pool.active);
        Assert.Same(effect, pool.inactive[^1]);
        Assert.Equal((1, 1), PoolTestScene.Messages(effect));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_delayed_return_leaves_alone_a_copy_given_back_before_its_time(bool handedOutAgain)
    {
        using var host = PoolTestScene.Load();
        var template = PoolTestScene.Template("Spark");
        // With a single copy in the pool, the spawn after the early return has to hand out the
        // same spark, which the pending return could then mistake for its own.
        PoolManager.CreatePool(template, 1, false, 0);
        var spark = PoolManager.Spawn(template, Vector3.Zero, 0f)!;

        using var capture = Log.Capture();
        PoolManager.Despawn(spark, 1f);
        host.Step(30);
        PoolManager.Despawn(spark, 0f);
        if (handedOutAgain)
        {
            Assert.Same(spark, PoolManager.Spawn(template, Vector3.Zero, 0f));
        }

        // The delayed return falls due half a second into this run. If it still acted, it would
        // log an error for a spark at rest or pull a spark back that is in use again.
        host.RunFor(1f);
        Assert.Empty(capture.Entries);
        Assert.Equal(handedOutAgain, spark.ActiveSelf);
        // Handed out again, the spark has two spawns and only the early return; a third message
        // pair member, a second despawn, would mean the old delay had fired.
        Assert.Equal(handedOutAgain ? (2, 1) : (1, 1), PoolTestScene.Messages(spark));
    }

    [Fact]
    public void Spawning_a_template_without_pool_logs_it_and_makes_a_pool_with_nothing_in_advance()
    {
        using var host = PoolTestScene.Load();
        var template = PoolTestScene.Template("Extra");

        using var capture = Log.Capture();
        var first = PoolManager.Spawn(template, new Vector3(1f, 2f, 0f), 0f)!;
        // The second spawn must find the pool made by the first, so only one log line is expected.
        var second = PoolManager.Spawn(template, Vector3.Zero, 0f)!;

        Assert.Equal([new LogEntry(LogLevel.Info, "Prefab not found in existing pool: Extra New Pool has been created.")], capture.Entries);
        var pool = PoolManager.Pools[template];
        Assert.Equal("Pool Extra", pool.Name);
        Assert.Same(CtrPool.instance!.Transform, pool.Transform.Parent);
        Assert.Equal((0, false, 0), (pool.preLoad, pool.limit, pool.maxCount));
        Assert.Equal(("Extra001", "Extra002"), (first.Name, second.Name));
        Assert.Equal([first, second], pool.active);
        // With no preload each copy is made on demand and goes straight out, so nothing is ever at
        // rest here.
        Assert.Empty(pool.inactive);
        Assert.True(first.ActiveInHierarchy);
        Assert.Equal(new Vector3(1f, 2f, 0f), first.Transform.Position);
        Assert.Equal((1, 0), PoolTestScene.Messages(first));
    }

    [Fact]
    public void Unloading_the_play_scene_empties_the_registry_and_a_reload_starts_afresh()
    {
        using var host = PoolTestScene.Load();
        host.Context.Scenes.Register("2_Home", scene => _ = new GameObject("Home"));
        var firstHolder = CtrPool.instance!;
        // Taken before the scene change, because the registry is emptied on unload and the old
        // pools could not be looked up afterwards.
        var oldPools = PoolManager.Pools.Values.ToArray();
        var effect = PoolManager.Spawn(firstHolder.pFxBlockHit, Vector3.Zero, 0f)!;
        // Leaves a return pending for one second while the scene goes away within at most ten
        // frames, so the unload happens with the delay still running.
        PoolManager.Despawn(effect, 1f);

        var toHome = host.Context.Scenes.LoadSceneAsync("2_Home")!;
        Assert.True(host.StepUntil(() => toHome.IsDone, maxFrames: 10));
        Assert.Empty(PoolManager.Pools);
        Assert.Null(CtrPool.instance);
        Assert.All(oldPools, pool => Assert.True(pool.GameObject.IsDestroyed));
        Assert.True(effect.IsDestroyed);

        var toPlay = host.Context.Scenes.LoadSceneAsync(PoolTestScene.Name)!;
        Assert.True(host.StepUntil(() => toPlay.IsDone, maxFrames: 10));
        var holder = CtrPool.instance!;
        Assert.NotSame(firstHolder, holder);
        Assert.Equal(8, PoolManager.Pools.Count);
        Assert.All(PoolManager.Pools.Values, pool => Assert.DoesNotContain(pool, oldPools));
        Assert.All(PoolManager.Pools.Values, pool => Assert.Same(holder.Transform, pool.Transform.Parent));
        Assert.Equal(10, PoolManager.Pools[holder.pBall!].inactive.Count);
        // Numbering belongs to the pool, so the new ball pool starts again at 001.
        Assert.Equal("Ball001", PoolManager.Spawn(holder.pBall, Vector3.Zero, 0f)!.Name);
    }

    [Fact]
    public void Each_running_engine_has_its_own_registry_and_holder()
    {
        using var play = PoolTestScene.Load();
        var holder = CtrPool.instance;
        // The newest host is the current one, so the static calls inside this block see its empty
        // registry. Once it is disposed, the same calls answer for the first host again.
        using (var other = new HeadlessHost())
        {
            Assert.Empty(PoolManager.Pools);
            Assert.Null(CtrPool.instance);
            // No pool exists for this template, so the spawn makes one. It must appear in this
            // host's registry only, which is why the first still counts eight below.
            PoolManager.Spawn(PoolTestScene.Template("Other"), Vector3.Zero, 0f);
            Assert.Single(PoolManager.Pools);
        }

        Assert.Equal(8, PoolManager.Pools.Count);
        Assert.Same(holder, CtrPool.instance);
    }
}
