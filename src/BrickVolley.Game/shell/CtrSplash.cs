using System.Collections;
using BrickVolley.Engine.Core;
using BrickVolley.Engine.Routines;
using BrickVolley.Engine.Tweening;
using BrickVolley.Engine.Ui;
using BrickVolley.Game.Services;
using BrickVolley.Game.Storage;

namespace BrickVolley.Game.Shell;

/// <summary>
/// The first scene's controller: starts the platform services, stores the country code, shows the maker's
/// mark (in 0.25 s, held until 1.58 s, then out in 0.2 s while the closing 0.2 s wait runs) and loads home with
/// the fade set, 1.78 s after the start.
/// Nothing here answers input.
/// </summary>
public sealed class CtrSplash : Component
{
    public const float FadeInSeconds = 0.25f;

    /// <summary>When the fade-out begins, measured from the start of the fade-in.</summary>
    public const float HoldUntilSeconds = 1.58f;

    public const float FadeOutSeconds = 0.2f;
    public const float EndWaitSeconds = 0.2f;

    /// <summary>The maker's mark.</summary>
    public Image? imageMirevane;

    protected override void Awake()
    {
        if (imageMirevane is not null)
        {
            imageMirevane.Alpha = 0f;
        }

        GameManager.Instance?.Intialized();
        Data.CountryCode = World.GetSystemLanguageLetter();
    }

    protected override void Start() => StartCoroutine(SplashCo());

    private IEnumerator SplashCo()
    {
        imageMirevane?.FadeTo(1f, FadeInSeconds).SetEase(Ease.OutCubic);
        yield return new WaitForSeconds(HoldUntilSeconds);
        // The fade-out runs beside the closing wait, not before it.
        imageMirevane?.FadeTo(0f, FadeOutSeconds).SetEase(Ease.InCubic);
        yield return new WaitForSeconds(EndWaitSeconds);
        var manager = PlayManager.Instance;
        if (manager is null)
        {
            yield break;
        }

        manager.isFade = true;
        manager.LoadScene(World.scene_home, false);
    }
}
