/*
 * Shows one damage number at a time and then puts itself away for reuse. Damage clears the last
 * showing through Reset, turns on one of three labels and starts three tweens: a scale-in, a rise
 * and a delayed fade. The end of the fade calls OffTextEffect, which resets and deactivates the
 * object. Reset leaves the position as it is, so the starting point is the caller's to set before
 * each Damage.
 */
using System.Globalization;
using System.Numerics;
using BrickVolley.Engine.Core;
using BrickVolley.Engine.Tweening;
using BrickVolley.Engine.Ui;

namespace BrickVolley.Game.PlayUi;

/// <summary>
/// A damage number that pops up, rises and fades: children 0, 1 and 2 hold the labels for a plain hit, a
/// critical hit and a special hit; the group with alpha sits on the object itself.
/// </summary>
public sealed class TextDamage : Component
{
    /// <summary>How far the number rises, canvas units.</summary>
    public const float Rise = 55f;

    private Text? textDamage;
    private Text? textDamageCri;
    private Text? textDamageMagic;
    private CanvasGroup? canvasGroup;
    /// <summary>
    /// Doubles as the mark that Find has run: null means the children have not been looked up yet.
    /// </summary>
    private Action offTextEffect = null!;

    public void Reset()
    {
        // Reset may be called before Awake has run, so the lookup is made sure of here.
        Find();
        textDamage?.GameObject.SetActive(false);
        textDamageCri?.GameObject.SetActive(false);
        textDamageMagic?.GameObject.SetActive(false);
        GameObject.SetActive(false);
        // The scale runs on the Transform, the rise on the RectTransform and the fade on the
        // group, so each target has its tweens killed separately.
        Transform.KillTweens();
        GetComponent<RectTransform>()?.KillTweens();
        if (canvasGroup is not null)
        {
            canvasGroup.KillTweens();
            canvasGroup.Alpha = 1f;
        }

        Transform.LocalScale = Vector3.Zero;
    }

    /// <summary>
    /// A critical hit takes precedence over num: Damage(120, true, 3) shows the critical label,
    /// Damage(120, false, 3) the special one and Damage(120, false, 0) the plain one.
    /// </summary>
    public void Damage(int damage, bool isCritical, int num)
    {
        Reset();
        GameObject.SetActive(true);
        var text = damage.ToString(CultureInfo.InvariantCulture);
        float scaleSeconds;
        if (isCritical)
        {
            Show(textDamageCri, text);
            scaleSeconds = 0.3f;
        }
        else
        {
            if (num != 0)
            {
                Show(textDamageMagic, text);
                textDamage?.GameObject.SetActive(false);
            }
            else
            {
                Show(textDamage, text);
                textDamageMagic?.GameObject.SetActive(false);
            }

            scaleSeconds = 0.2f;
        }

        Transform.KillTweens();
        Transform.ScaleTo(1f, scaleSeconds).SetEase(Ease.OutBack);
        if (canvasGroup is not null)
        {
            canvasGroup.KillTweens();
            // The fade waits 0.5 seconds, longer than either scale-in, and takes 0.15, so the
            // number is gone after about 0.65 seconds.
            canvasGroup.FadeTo(0f, 0.15f).SetEase(Ease.Linear).SetDelay(0.5f).OnComplete(offTextEffect);
        }

        // Relative to the current position: a number placed at y 100 ends at 155.
        GetComponent<RectTransform>()?.AnchorPosYTo(Rise, 0.15f).SetRelative().SetEase(Ease.OutCubic);
    }

    public void OffTextEffect()
    {
        Reset();
        GameObject.SetActive(false);
    }

    protected override void Awake() => Find();

    private static void Show(Text? label, string text)
    {
        if (label is null)
        {
            return;
        }

        label.Content = text;
        label.GameObject.SetActive(true);
    }

    private void Find()
    {
        // The lookup happens once, so the three children must be in place before the first call;
        // one added later is not found.
        if (offTextEffect is not null)
        {
            return;
        }

        offTextEffect = OffTextEffect;
        canvasGroup = GetComponent<CanvasGroup>();
        textDamage = LabelOfChild(0);
        textDamageCri = LabelOfChild(1);
        textDamageMagic = LabelOfChild(2);
    }

    /// <summary>
    /// A missing child gives null, which Show and Reset skip, so that kind of hit simply displays
    /// no number.
    /// </summary>
    private Text? LabelOfChild(int index) =>
        index < Transform.ChildCount ? Transform.GetChild(index).GameObject.GetComponent<Text>() : null;
}
