using BrickVolley.Engine.Core;
using BrickVolley.Engine.Tweening;
using BrickVolley.Engine.Ui;

namespace BrickVolley.Game.Shell.Scenes;

/// <summary>
/// A full-screen cover that starts opaque and fades away when the scene was entered with the fade flag set,
/// on real time so a scene entered from a paused game still shows.
/// </summary>
public sealed class SceneFadeIn : Component
{
    /// <summary>Length of the fade, real seconds.</summary>
    public const float FadeSeconds = 0.3f;

    public Image? cover;

    /// <summary>Adds the cover on top of <paramref name="canvas"/>, as its last child.</summary>
    public static SceneFadeIn AddTo(Transform canvas)
    {
        var go = new GameObject("Fade");
        go.Transform.SetParent(canvas, keepWorld: false);
        go.AddComponent<RectTransform>().Stretch();
        var image = go.AddComponent<Image>();
        image.Color = ShellUi.Background;
        image.RaycastTarget = false;
        var fade = go.AddComponent<SceneFadeIn>();
        fade.cover = image;
        return fade;
    }

    protected override void Start()
    {
        if (cover is null)
        {
            return;
        }

        if (PlayManager.Instance is not { isFade: true })
        {
            cover.Alpha = 0f;
            return;
        }

        cover.Alpha = 1f;
        cover.FadeTo(0f, FadeSeconds).SetEase(Ease.Linear).SetRealTime();
    }
}
