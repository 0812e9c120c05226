using BrickVolley.Engine;
using BrickVolley.Engine.Core;

namespace BrickVolley.Game.Play.Pools;

/// <summary>
/// The play scene's holder of the pooled templates. When it wakes it makes their pools under itself, each
/// with enough copies in advance that a volley and a field of bricks cost no creation in steady play, and it
/// carries the registry component, so the registry is emptied when the play scene goes.
/// </summary>
public sealed class CtrPool : Component
{
    public GameObject? pBlockGroups;
    public GameObject? pBlockDefault;
    public GameObject? pBlockAddBall;
    public GameObject? pBall;
    public GameObject? pFxBlockHit;
    public GameObject? pFxBlockBoom;
    public GameObject? pFxBallGet;
    public GameObject? pComboEffect;

    // Cached per thread, with the engine it belongs to: each engine runs on its own thread and has its own scene.
    [ThreadStatic]
    private static CtrPool? cached;

    [ThreadStatic]
    private static EngineContext? cachedFor;

    /// <summary>The holder in the loaded scene: cached, and looked up again when unset or destroyed.</summary>
    public static CtrPool? instance
    {
        get
        {
            var context = EngineContext.Current;
            if (cached is null || cached.IsDestroyed || cachedFor != context)
            {
                cached = context?.Scenes.FindObjectOfType<CtrPool>();
                cachedFor = context;
            }

            return cached;
        }
    }

    protected override void Awake()
    {
        var context = EngineContext.Current;
        if (cached is null || cached.IsDestroyed || cachedFor != context)
        {
            cached = this;
            cachedFor = context;
        }

        if (GetComponent<PoolManager>() is null)
        {
            GameObject.AddComponent<PoolManager>();
        }

        // Rows first, then combo pictures, bricks, pickups, balls and the effects; none is bounded.
        PoolManager.CreatePool(pBlockGroups, 10, false, 0);
        PoolManager.CreatePool(pComboEffect, 10, false, 0);
        PoolManager.CreatePool(pBlockDefault, 20, false, 0);
        PoolManager.CreatePool(pBlockAddBall, 8, false, 0);
        PoolManager.CreatePool(pBall, 10, false, 0);
        PoolManager.CreatePool(pFxBlockHit, 10, false, 0);
        PoolManager.CreatePool(pFxBlockBoom, 5, false, 0);
        PoolManager.CreatePool(pFxBallGet, 3, false, 0);
    }

    // Lets go of the whole scene behind it instead of holding it until the next lookup.
    protected override void OnDestroy()
    {
        if (cached == this)
        {
            cached = null;
            cachedFor = null;
        }
    }
}
