/*
 * Gives the play scene one place to find its templates; CtrBlock takes pBlockGroups from here for
 * each row it spawns.
 */
using BrickVolley.Engine.Core;

namespace BrickVolley.Game.Play;

/// <summary>Holds the play scene's pooled templates.</summary>
public sealed class CtrPool : Component
{
    /// <summary>
    /// Passed by reference, so the lookup can store its result here.
    /// </summary>
    private static CtrPool? cached;

    public GameObject? pBlockGroups;
    public GameObject? pBlockDefault;
    public GameObject? pBlockAddBall;
    public GameObject? pBall;
    public GameObject? pFxBlockHit;
    public GameObject? pFxBlockBoom;
    public GameObject? pFxBallGet;
    public GameObject? pComboEffect;

    public static CtrPool? instance => SceneLookup.Find(ref cached);
}
