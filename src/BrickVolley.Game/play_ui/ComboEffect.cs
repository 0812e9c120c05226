using System.Numerics;
using BrickVolley.Engine.Core;
using BrickVolley.Engine.Rendering;
using BrickVolley.Engine.Tweening;
using BrickVolley.Game.Audio;
using BrickVolley.Game.Look;
using BrickVolley.Game.Play;
using BrickVolley.Game.Play.Pools;

namespace BrickVolley.Game.PlayUi;

/// <summary>The combo picture, break sound, camera shake and points of one broken brick.</summary>
public sealed class ComboEffect : Component
{
    /// <summary>Highest combo level with its own picture and sound.</summary>
    public const int MaxCombo = 10;

    /// <summary>Camera shake radius per level of combo, world units.</summary>
    public const float ShakePerCombo = 0.02f;

    private const float BounceSeconds = 0.15f;
    private const float FadeSeconds = 1f;

    /// <summary>The picture starts fading this long after its overlay, seconds.</summary>
    private const float PictureFadeDelay = 0.15f;

    /// <summary>Side of the picture at rest, world units: a brick and a half, like the other feedback of a volley.</summary>
    public const float RestSide = 1.5f * PlayLayout.BrickSize;

    /// <summary>Smallest side of the picture at rest, window pixels, so its caption stays readable in small windows.</summary>
    public const float MinSidePixels = 130f;

    public SpriteRenderer? imageCombo;
    public SpriteRenderer? imageCombo_overay;

    private Action returnToPool = null!;

    public void SetCombo()
    {
        var game = CtrGame.instance;
        if (game is null || imageCombo is null || imageCombo_overay is null)
        {
            return;
        }

        var combo = Math.Clamp(game.comboCount, 1, MaxCombo);
        var ui = CtrUI.instance;

        // One combo picture at a time: the newest takes the place of the one still fading, at once.
        if (ui is not null)
        {
            if (ui.shownCombo is { } older && !ReferenceEquals(older, this))
            {
                older.Retire();
            }

            ui.shownCombo = this;
        }

        var sprite = ui is not null && combo - 1 < ui.spriteCombo.Length ? ui.spriteCombo[combo - 1] : null;
        imageCombo.Sprite = sprite;
        imageCombo_overay.Sprite = sprite;

        if (combo == MaxCombo)
        {
            ui?.LuckyBonus();
        }

        SoundManager.Instance?.PlayEffect(BreakSound(combo));

        var picture = imageCombo.Transform;
        imageCombo.KillTweens();
        picture.KillTweens();
        picture.LocalScale = new Vector3(combo + 0.5f);
        game.tiltCamera?.Shaking(ShakePerCombo * combo);
        picture.ScaleTo(1f, BounceSeconds).SetEase(Ease.OutBounce);

        game.turnScore += Points.PerCombo * game.comboCount;

        imageCombo.KillTweens();
        imageCombo_overay.KillTweens();
        imageCombo.Alpha = 1f;
        imageCombo_overay.Alpha = 1f;
        imageCombo_overay.FadeTo(0f, FadeSeconds).SetEase(Ease.Linear);
        imageCombo.FadeTo(0f, FadeSeconds).SetEase(Ease.Linear).SetDelay(PictureFadeDelay).OnComplete(returnToPool);
    }

    /// <summary>The break sound rises with the combo: one step for the first break, then a step for every two.</summary>
    public static string BreakSound(int combo) => combo switch
    {
        <= 1 => Sound.sound_play_sfx_block1_destory,
        <= 3 => Sound.sound_play_sfx_block2_destory,
        <= 5 => Sound.sound_play_sfx_block3_destory,
        <= 7 => Sound.sound_play_sfx_block4_destory,
        <= 9 => Sound.sound_play_sfx_block5_destory,
        _ => Sound.sound_play_sfx_block6_dsstory,
    };

    protected override void Awake() => returnToPool = ReturnToPool;

    /// <summary>
    /// Sizes the pictures for the window, keeps the overlay on the picture (one picture, never two offset
    /// copies) and both inside the walls as they are drawn this frame, however large the pop.
    /// </summary>
    protected override void LateUpdate()
    {
        var side = RestSide;
        if (Camera.Main is { } camera)
        {
            var (width, height) = ScreenSize.Pixels();
            var pixelsPerUnit = camera.ViewFor(width, height).PixelsPerUnit;
            if (pixelsPerUnit > 0f)
            {
                side = MathF.Max(side, MinSidePixels / pixelsPerUnit);
            }
        }

        if (imageCombo is not null && imageCombo_overay is not null)
        {
            imageCombo_overay.Transform.LocalScale = imageCombo.Transform.LocalScale;
        }

        var at = Transform.Position;
        Fit(imageCombo, new Vector2(at.X, at.Y), side);
        Fit(imageCombo_overay, new Vector2(at.X, at.Y), side);
    }

    private static void Fit(SpriteRenderer? picture, Vector2 at, float side)
    {
        if (picture is null)
        {
            return;
        }

        picture.Size = new Vector2(side, side);

        var transform = picture.Transform;
        var scale = transform.LocalScale.X;
        var (centre, fitted) = ComboFit.Inside(at, scale, picture.Size.X);
        transform.LocalPosition = new Vector3(centre.X - at.X, centre.Y - at.Y, transform.LocalPosition.Z);
        if (fitted < scale)
        {
            transform.LocalScale = new Vector3(fitted, fitted, transform.LocalScale.Z);
        }
    }

    /// <summary>Leaves the field at once, for a newer combo picture.</summary>
    private void Retire()
    {
        if (!GameObject.ActiveSelf)
        {
            return;
        }

        imageCombo?.KillTweens();
        imageCombo?.Transform.KillTweens();
        imageCombo_overay?.KillTweens();
        ReturnToPool();
    }

    private void ReturnToPool()
    {
        if (CtrUI.instance is { } ui && ReferenceEquals(ui.shownCombo, this))
        {
            ui.shownCombo = null;
        }

        PoolManager.Despawn(GameObject, 0f);
    }
}
