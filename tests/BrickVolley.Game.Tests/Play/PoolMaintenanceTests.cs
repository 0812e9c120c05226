/*
 * Checks how pools are trimmed, torn down, refused and capped, and the exact log lines that go
 * with it. The tests load the bare scene of PoolTestScene, act through the static PoolManager or
 * on a Pool itself, and compare the active and inactive lists by order as well as content. The
 * registry belongs to the running host, so a host must be loaded before a pool is made and must
 * live to the end of the test.
 */
using System.Numerics;
using BrickVolley.Engine.Core;
using BrickVolley.Engine.Diagnostics;
using BrickVolley.Game.Play.Pools;

namespace BrickVolley.Game.Tests.Play;

public sealed class PoolMaintenanceTests
{
    /// <summary>
    /// Eight copies come to rest in a pool with a preload of 5. Sparing the preload therefore
    /// leaves 5, destroying two leaves 6, and asking for nine destroys the eight there are and logs
    /// the warning.
    /// </summary>
    [Theory]
    [InlineData("DestroyUnused(true)", 5, null)]
    [InlineData("DestroyUnused(false)", 0, null)]
    [InlineData("DestroyCount(2)", 6, null)]
    [InlineData("DestroyCount(8)", 0, null)]
    [InlineData(
        "DestroyCount(9)",
        0,
        "Destroy Count value: 9 is greater than inactive Count: 8. Destroying all available inactive objects of type: Shard. Use DestroyUnused(false) instead to achieve the same.")]
    public void Destroying_copies_at_rest_takes_them_from_the_end_of_the_list(string operation, int left, string? warning)
    {
        using var host = PoolTestScene.Load();
        var template = PoolTestScene.Template("Shard");
        // The limit is off, so the maximum of 0 does not keep the pool from growing past its five
        // preloaded copies to eight.
        var pool = PoolManager.CreatePool(template, 5, false, 0)!;
        var copies = new List<GameObject>();
        for (var i = 0; i < 8; i++)
        {
            copies.Add(PoolManager.Spawn(template, Vector3.Zero, 0f)!);
        }

        // Returning the copies in the order they were spawned makes the inactive list match this
        // one, so Take and Skip below can tell survivors from destroyed copies.
        foreach (var copy in copies)
        {
            PoolManager.Despawn(copy, 0f);
        }

        using var capture = Log.Capture();
        switch (operation)
        {
            case "DestroyUnused(true)": pool.DestroyUnused(true); break;
            case "DestroyUnused(false)": pool.DestroyUnused(false); break;
            case "DestroyCount(2)": pool.DestroyCount(2); break;
            case "DestroyCount(8)": pool.DestroyCount(8); break;
            case "DestroyCount(9)": pool.DestroyCount(9); break;
            default: throw new ArgumentOutOfRangeException(nameof(operation));
        }

        Assert.Equal(copies.Take(left), pool.inactive);
        Assert.All(copies.Take(left), copy => Assert.False(copy.IsDestroyed));
        Assert.All(copies.Skip(left), copy => Assert.True(copy.IsDestroyed));
        // No frame is stepped after the operation, so destroyed copies must have left the pool's
        // transform by the time the call returns.
        Assert.Equal(left, pool.Transform.ChildCount);
        Assert.Equal(warning is null ? [] : [new LogEntry(LogLevel.Warning, warning)], capture.Entries);
    }

    [Fact]
    public void Registry_operations_return_and_destroy_pools_and_report_templates_without_pool()
    {
        using var host = PoolTestScene.Load();
        var holder = CtrPool.instance!;
        var balls = PoolManager.Pools[holder.pBall!];
        var out1 = PoolManager.Spawn(holder.pBall, Vector3.Zero, 0f)!;
        var out2 = PoolManager.Spawn(holder.pBall, Vector3.Zero, 0f)!;
        var out3 = PoolManager.Spawn(holder.pBall, Vector3.Zero, 0f)!;

        PoolManager.DeactivatePool(holder.pBall!);
        Assert.Empty(balls.active);
        // Seven of the ten preloaded balls never went out. The three that come back join behind
        // them, last spawned first.
        Assert.Equal([out3, out2, out1], balls.inactive.TakeLast(3));
        Assert.All([out1, out2, out3], ball => Assert.False(ball.ActiveSelf));

        var pickups = PoolManager.Pools[holder.pFxBallGet!];
        PoolManager.DestroyPool(holder.pFxBallGet!);
        Assert.True(pickups.GameObject.IsDestroyed);
        Assert.False(PoolManager.Pools.ContainsKey(holder.pFxBallGet!));
        Assert.Equal(7, PoolManager.Pools.Count);

        var stranger = PoolTestScene.Template("Stranger");
        using (var capture = Log.Capture())
        {
            PoolManager.DeactivatePool(stranger);
            PoolManager.DestroyPool(holder.pFxBallGet!);
            Assert.Equal(
                [
                    new LogEntry(LogLevel.Error, "PoolManager couldn't find Pool for prefab to deactivate: Stranger"),
                    new LogEntry(LogLevel.Error, "PoolManager couldn't find Pool for prefab to destroy: FxBallGet"),
                ],
                capture.Entries);
        }

        // With false the preload is not spared, so each pool's rest list ends up empty.
        PoolManager.DestroyAllInactive(false);
        Assert.All(PoolManager.Pools.Values, pool => Assert.Empty(pool.inactive));

        // Copied to an array first, because the registry is empty after the next call and the
        // destroyed pools could no longer be reached through it.
        var pools = PoolManager.Pools.Values.ToArray();
        PoolManager.DestroyAllPools();
        Assert.Empty(PoolManager.Pools);
        Assert.All(pools, pool => Assert.True(pool.GameObject.IsDestroyed));
        Assert.Equal(0, holder.Transform.ChildCount);
    }

    [Fact]
    public void Duplicate_pools_and_pools_without_template_are_refused_with_their_log_lines()
    {
        using var host = PoolTestScene.Load();
        var holder = CtrPool.instance!;
        // Kept to prove at the end that neither refused duplicate took the place of the registered
        // pool.
        var balls = PoolManager.Pools[holder.pBall!];
        using var capture = Log.Capture();

        Assert.Null(PoolManager.CreatePool(holder.pBall, 3, false, 0));
        Assert.Null(PoolManager.CreatePool(null, 3, false, 0));

        // Pools placed by hand register when they wake, if their template is set.
        var byHand = HandPlacedPool(PoolTestScene.Template("Hand"), 2);
        var duplicate = HandPlacedPool(holder.pBall, 2);
        var empty = HandPlacedPool(null, 2);
        empty.FillToPreLoad();

        // A copy given to the wrong pool is not taken.
        var ball = PoolManager.Spawn(holder.pBall, Vector3.Zero, 0f)!;
        // The ball belongs to another pool, so this call may only log. The last check finds the
        // ball still active in its own pool.
        PoolManager.Pools[holder.pFxBlockHit!].Despawn(ball);

        Assert.Equal(
            [
                new LogEntry(LogLevel.Error, "Pool Manager already contains Pool for prefab: Ball"),
                new LogEntry(LogLevel.Error, "Prefab of pool: Pool (missing) is empty! Can't add pool to Pools Dictionary."),
                new LogEntry(LogLevel.Error, "Pool with prefab Ball has already been added to Pools Dictionary."),
                new LogEntry(LogLevel.Warning, "Prefab in pool empty! No Preload happening. Please check references."),
                new LogEntry(LogLevel.Warning, "Can't despawn - Instance not found: Ball001 in Pool Pool FxBlockHit"),
            ],
            capture.Entries);
        Assert.Same(byHand, PoolManager.Pools[byHand.prefab!]);
        Assert.Equal(["Hand001", "Hand002"], byHand.inactive.Select(copy => copy.Name));
        Assert.Same(balls, PoolManager.Pools[holder.pBall!]);
        Assert.Empty(duplicate.inactive);
        // The eight pools of the holder and the one placed by hand with a new template; the
        // refused ones add nothing.
        Assert.Equal(9, PoolManager.Pools.Count);
        Assert.Equal([ball], balls.active);
    }

    [Fact]
    public void A_bounded_pool_gives_nothing_while_full()
    {
        using var host = PoolTestScene.Load();
        var template = PoolTestScene.Template("Capped");
        // One copy is made in advance and at most two may exist. The first spawn takes the ready
        // copy, the second makes another, and the third gets null.
        var pool = PoolManager.CreatePool(template, 1, true, 2)!;
        var first = PoolManager.Spawn(template, Vector3.Zero, 0f)!;
        var second = PoolManager.Spawn(template, Vector3.Zero, 0f)!;

        Assert.Null(PoolManager.Spawn(template, Vector3.Zero, 0f));
        Assert.Equal([first, second], pool.active);
        PoolManager.Despawn(first, 0f);
        Assert.Same(first, PoolManager.Spawn(template, Vector3.Zero, 0f));
        // Handing out the returned copy again makes no new one, so the total stays at the maximum.
        Assert.Equal(2, pool.totalCount);
    }

    private static Pool HandPlacedPool(GameObject? template, int preLoad)
    {
        var poolObject = new GameObject("Hand pool");
        // The object is switched off before the component is added, so the pool cannot wake until
        // its template and preload are set. Without this it would wake on AddComponent with no
        // template and would not register.
        poolObject.SetActive(false);
        var pool = poolObject.AddComponent<Pool>();
        pool.prefab = template;
        pool.preLoad = preLoad;
        poolObject.SetActive(true);
        return pool;
    }
}
