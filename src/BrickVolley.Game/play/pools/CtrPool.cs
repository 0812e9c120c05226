using BrickVolley.Engine.Core;
using BrickVolley.Game.Shell;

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

    /// <summary>The holder in the loaded scene: cached with the run, and looked up again when unset or destroyed.</summary>
    public static CtrPool? instance => SceneLookup.Find<CtrPool>();

    protected override void Awake()
    {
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
    protected override void OnDestroy() => SceneLookup.Forget(this);
}
