using System.Numerics;
using BrickVolley.Engine.Core;
using BrickVolley.Engine.Tweening;
using BrickVolley.Engine.Ui;
using BrickVolley.Game.Shell;

namespace BrickVolley.Game.PlayUi;

/// <summary>
/// Shows every camera-flash sound as a flash of light: a white burst at a random spot around its own rect
/// (the record ribbon) that flares up and fades in a quarter of a second. Small bursts rather than a
/// full-screen flash, because the shutter loop fires several times a second for as long as the screen stays.
/// </summary>
public sealed class CameraFlashes : Component
{
    /// <summary>Seconds a burst takes to fade out.</summary>
    public const float FadeSeconds = 0.25f;

    /// <summary>The bursts, used in turn; each is a light with a star on it.</summary>
    public CanvasGroup[] bursts = [];

    /// <summary>How far from the centre a burst may land, canvas units.</summary>
    public Vector2 spread = new(300f, 110f);

    private PlayManager? manager;
    private Action onFlash = null!;
    private int next;

    /// <summary>Bursts shown since the scene started.</summary>
    public int Shown { get; private set; }

    protected override void Awake()
    {
        onFlash = Flash;
        foreach (var burst in bursts)
        {
            burst.Alpha = 0f;
        }
    }

    protected override void Start()
    {
        manager = PlayManager.Instance;
        if (manager is not null)
        {
            manager.CameraFlashed += onFlash;
        }
    }

    protected override void OnDestroy()
    {
        if (manager is not null)
        {
            manager.CameraFlashed -= onFlash;
        }
    }

    /// <summary>Flares the next burst at a random spot.</summary>
    public void Flash()
    {
        if (bursts.Length == 0)
        {
            return;
        }

        var burst = bursts[next];
        next = (next + 1) % bursts.Length;
        Shown++;

        var random = GameRandom.Presentation;
        var spot = new Vector2(((random.NextSingle() * 2f) - 1f) * spread.X, ((random.NextSingle() * 2f) - 1f) * spread.Y);
        if (burst.GetComponent<RectTransform>() is { } rect)
        {
            rect.AnchoredPosition = spot;
        }

        var transform = burst.Transform;
        burst.KillTweens();
        transform.KillTweens();
        burst.Alpha = 1f;
        transform.LocalScale = new Vector3(0.45f, 0.45f, 1f);
        transform.LocalRotation = random.NextSingle() * 90f;
        transform.ScaleTo(1.15f, FadeSeconds).SetEase(Ease.OutCubic);
        burst.FadeTo(0f, FadeSeconds).SetEase(Ease.InCubic);
    }
}
