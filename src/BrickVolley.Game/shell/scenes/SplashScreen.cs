using BrickVolley.Engine.Core;
using BrickVolley.Game.Storage;

namespace BrickVolley.Game.Shell.Scenes;

/// <summary>Stores the country code, waits <see cref="ShowSeconds"/> and loads the home screen with the fade set.</summary>
public sealed class SplashScreen : Component
{
    /// <summary>How long the title shows, game seconds.</summary>
    public const float ShowSeconds = 1.5f;

    protected override void Start()
    {
        Data.CountryCode = World.GetSystemLanguageLetter();
        StartCoroutine(ShowCo());
    }

    private System.Collections.IEnumerator ShowCo()
    {
        yield return new Engine.Routines.WaitForSeconds(ShowSeconds);
        var manager = PlayManager.Instance;
        if (manager is null)
        {
            yield break;
        }

        manager.isFade = true;
        manager.LoadScene(World.scene_home, false);
    }
}
