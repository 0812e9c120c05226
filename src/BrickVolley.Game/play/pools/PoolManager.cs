using System.Numerics;
using BrickVolley.Engine;
using BrickVolley.Engine.Core;
using BrickVolley.Engine.Diagnostics;

namespace BrickVolley.Game.Play.Pools;

/// <summary>
/// The registry of pools, one per template, with the static calls the play code uses to take copies and give
/// them back. The component sits on the pool holder object of the play scene and empties the registry when it
/// is destroyed with that scene, so every new play scene starts without pools.
/// </summary>
public sealed class PoolManager : Component
{
    /// <summary>Shown in place of a template's name when the template is missing.</summary>
    internal const string MissingName = "(missing)";

    /// <summary>Template to pool, for the engine running on this thread; created empty on first use.</summary>
    /// <remarks>One registry per run, kept in its service table, so hosts side by side never see each other's pools.</remarks>
    public static Dictionary<GameObject, Pool> Pools => EngineContext.RequireCurrent().Services.GetOrCreate<Registry>().Pools;

    /// <summary>
    /// Makes a pool object "Pool &lt;template&gt;" under the pool holder, registers it and makes
    /// <paramref name="preLoad"/> copies at rest. Null when the template is missing or already has a pool.
    /// </summary>
    public static Pool? CreatePool(GameObject? prefab, int preLoad, bool limit, int maxCount)
    {
        if (prefab is not null && Pools.ContainsKey(prefab))
        {
            Log.Error("Pool Manager already contains Pool for prefab: " + prefab.Name);
            return null;
        }

        var poolObject = new GameObject("Pool " + (prefab?.Name ?? MissingName));
        var holder = CtrPool.instance;
        if (holder is not null)
        {
            poolObject.Transform.SetParent(holder.Transform, keepWorld: false);
        }

        var pool = poolObject.AddComponent<Pool>();
        return pool.Setup(prefab, preLoad, limit, maxCount) ? pool : null;
    }

    /// <summary>Registers <paramref name="pool"/> under its template; refuses a pool without template or a template already registered.</summary>
    public static bool Add(Pool pool)
    {
        if (pool.prefab is null)
        {
            Log.Error("Prefab of pool: " + pool.Name + " is empty! Can't add pool to Pools Dictionary.");
            return false;
        }

        if (!Pools.TryAdd(pool.prefab, pool))
        {
            Log.Error("Pool with prefab " + pool.prefab.Name + " has already been added to Pools Dictionary.");
            return false;
        }

        return true;
    }

    /// <summary>
    /// An active copy of <paramref name="prefab"/> at a world position and rotation (degrees). A template
    /// without pool gets one on the spot, with nothing made in advance. Null when a bounded pool is full.
    /// </summary>
    public static GameObject? Spawn(GameObject? prefab, Vector3 position, float rotation)
    {
        if (prefab is null)
        {
            Log.Error("PoolManager can't spawn a missing prefab.");
            return null;
        }

        if (!Pools.TryGetValue(prefab, out var pool))
        {
            Log.Info("Prefab not found in existing pool: " + prefab.Name + " New Pool has been created.");
            pool = CreatePool(prefab, 0, false, 0);
            if (pool is null)
            {
                return null;
            }
        }

        return pool.Spawn(position, rotation);
    }

    /// <summary>
    /// Gives a copy back to its pool now (<paramref name="time"/> ≤ 0) or after <paramref name="time"/>
    /// seconds of game time. An object that no pool has handed out is logged and left alone.
    /// </summary>
    public static void Despawn(GameObject? instance, float time = 0f)
    {
        if (instance is null)
        {
            Log.Error("PoolManager can't despawn a missing instance.");
            return;
        }

        var pool = GetPool(instance);
        if (pool is null)
        {
            Log.Error("PoolManager couldn't find Pool for instance: " + instance.Name);
            return;
        }

        // NaN counts as no delay.
        if (time > 0f)
        {
            pool.Despawn(instance, time);
        }
        else
        {
            pool.Despawn(instance);
        }
    }

    /// <summary>The first registered pool whose copies in use include <paramref name="instance"/>.</summary>
    public static Pool? GetPool(GameObject instance)
    {
        foreach (var pool in Pools.Values)
        {
            if (pool.active.Contains(instance))
            {
                return pool;
            }
        }

        return null;
    }

    /// <summary>Gives back every copy in use of that template's pool, the most recently handed out first.</summary>
    public static void DeactivatePool(GameObject prefab)
    {
        if (!Pools.TryGetValue(prefab, out var pool))
        {
            Log.Error("PoolManager couldn't find Pool for prefab to deactivate: " + prefab.Name);
            return;
        }

        // Counting down over the list as it was: a receiver of the return message may take a new copy.
        for (var i = pool.active.Count - 1; i >= 0; i--)
        {
            if (i < pool.active.Count)
            {
                pool.Despawn(pool.active[i]);
            }
        }
    }

    public static void DestroyAllInactive(bool limitToPreLoad)
    {
        foreach (var pool in Pools.Values)
        {
            pool.DestroyUnused(limitToPreLoad);
        }
    }

    /// <summary>Destroys the template's pool object with every copy under it and forgets the template.</summary>
    public static void DestroyPool(GameObject prefab)
    {
        if (!Pools.Remove(prefab, out var pool))
        {
            Log.Error("PoolManager couldn't find Pool for prefab to destroy: " + prefab.Name);
            return;
        }

        GameObject.Destroy(pool.GameObject);
    }

    public static void DestroyAllPools()
    {
        var pools = Pools;
        while (pools.Count > 0)
        {
            foreach (var (prefab, pool) in pools)
            {
                pools.Remove(prefab);
                GameObject.Destroy(pool.GameObject);
                break;
            }
        }
    }

    /// <summary>The registry of the engine on this thread, if it has one; no registry is made for a lookup.</summary>
    internal static Dictionary<GameObject, Pool>? ExistingPools() => EngineContext.Current?.Services.Get<Registry>()?.Pools;

    protected override void OnDestroy() => ExistingPools()?.Clear();

    private sealed class Registry
    {
        public Dictionary<GameObject, Pool> Pools { get; } = [];
    }
}
