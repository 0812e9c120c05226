using BrickVolley.Engine.Core;
using BrickVolley.Engine.Rendering;
using BrickVolley.Engine.Tweening;
using BrickVolley.Game.Look;
using BrickVolley.Game.Play.Pools;

namespace BrickVolley.Game.Play;

/// <summary>
/// Keeps the bricks that reached the bottom line in view after they have left the field, flashing red for the
/// game-over beat and then tinted under the continue offer, so the player sees what ended the game. The bricks
/// themselves are removed at once as usual; these are stand-ins with the same picture and number. They burst
/// when a continue is granted.
/// </summary>
public sealed class CrossingMarks : Component
{
    /// <summary>Game seconds the crossing bricks are shown before the continue offer or the result scene.</summary>
    public const float BeatSeconds = 0.8f;

    /// <summary>Length of one half of a red flash (up or down), game seconds.</summary>
    public const float FlashHalfSeconds = 0.12f;

    /// <summary>Red flashes during the beat.</summary>
    public const int Flashes = 3;

    /// <summary>Strength of the red at the top of a flash, and of the tint it keeps afterwards.</summary>
    public const float FlashAlpha = 0.85f;
    public const float HeldAlpha = 0.45f;

    /// <summary>One stand-in per cell slot of a row: a whole row can cross in one step.</summary>
    public Mark[] marks = [];

    private int shown;
    private Action holdTint = null!;

    /// <summary>Stand-ins shown now.</summary>
    public int Shown => shown;

    /// <summary>Shows a stand-in for <paramref name="brick"/> where it is now; false when every stand-in is in use.</summary>
    public bool Show(Block brick)
    {
        if (shown >= marks.Length || brick.mySprite is not { } face)
        {
            return false;
        }

        holdTint ??= HoldTint;
        var mark = marks[shown++];
        mark.stepColor = PlayLook.BreakColor(brick.SpriteIndex);
        mark.Transform.Position = brick.Transform.Position;
        mark.face!.Sprite = face.Sprite;
        mark.face.Color = face.Color;
        if (mark.number is not null)
        {
            mark.number.Text = brick.textHealht?.Text ?? string.Empty;
            mark.number.FontSize = brick.textHealht?.FontSize ?? mark.number.FontSize;
        }

        mark.GameObject.SetActive(true);
        var flash = mark.flash!;
        flash.KillTweens();
        flash.Alpha = 0f;
        flash.FadeTo(FlashAlpha, FlashHalfSeconds).SetEase(Ease.InOutSine).SetLoops(Flashes * 2, LoopType.Yoyo).OnComplete(holdTint);
        return true;
    }

    /// <summary>Bursts every stand-in in its brick's colour and hides it.</summary>
    public void Burst()
    {
        for (var i = 0; i < shown; i++)
        {
            var mark = marks[i];
            var effect = PoolUse.Effect(CtrPool.instance?.pFxBlockBoom, mark.Transform.Position, BlockBase.EffectLife);
            if (effect?.GetComponent<ParticleEmitter>() is { } burst)
            {
                burst.StartColor = mark.stepColor;
                burst.EndColor = mark.stepColor.WithAlpha(0f);
                burst.Play();
            }

            mark.flash?.KillTweens();
            mark.GameObject.SetActive(false);
        }

        shown = 0;
    }

    // A continue ends the game over: the stand-ins go with the rows it clears.
    protected override void Update()
    {
        if (shown > 0 && CtrGame.instance is { isGameOver: false })
        {
            Burst();
        }
    }

    private void HoldTint()
    {
        for (var i = 0; i < shown; i++)
        {
            if (marks[i].flash is { } flash)
            {
                flash.FadeTo(HeldAlpha, FlashHalfSeconds).SetEase(Ease.OutCubic);
            }
        }
    }

    /// <summary>One stand-in: the brick's picture, a red flash over it and the number on top.</summary>
    public sealed class Mark : Component
    {
        public SpriteRenderer? face;
        public SpriteRenderer? flash;
        public TextRenderer? number;
        public Color stepColor = PlayPalette.BlockColor(0);
    }
}
