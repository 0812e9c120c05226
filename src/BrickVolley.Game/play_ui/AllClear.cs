using System.Collections;
using System.Numerics;
using BrickVolley.Engine.Core;
using BrickVolley.Engine.Routines;
using BrickVolley.Engine.Tweening;
using BrickVolley.Engine.Ui;

namespace BrickVolley.Game.PlayUi;

/// <summary>A stand-alone "all clear" banner showing +100 that pops in and out by scale.</summary>
public sealed class AllClear : Component
{
    private static readonly WaitForSeconds ShowDelay = new(0.1f);

    public Image? textAllClear;
    public Text? textScore;

    public void UIReset() => Transform.LocalScale = Vector3.Zero;

    public void Show()
    {
        Transform.ScaleTo(1f, 0.2f).SetEase(Ease.OutBack);
        GameObject.SetActive(true);
        if (textScore is not null)
        {
            textScore.Content = "+100";
        }
    }

    public IEnumerator ShowCo()
    {
        yield return ShowDelay;
        textScore?.Transform.ScaleTo(1f, 0.2f).SetEase(Ease.OutBack);
    }

    /// <summary>Grows the score to full size, the same end as <see cref="ShowCo"/>.</summary>
    public void Hide() => textScore?.Transform.ScaleTo(1f, 0.2f).SetEase(Ease.OutBack);
}
