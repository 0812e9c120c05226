/*
 * Starts tweens on the current engine's manager and returns handles for configuring or stopping
 * them. The typed extension methods only choose a property, a component mask and a packed end
 * vector; they all go through Start to Begin, which takes a state from the manager and sets it up.
 * Count and Value call Begin directly, then attach a callback and an explicit start value. Nothing
 * moves until the manager's next update, so options chained onto the returned handle apply in
 * time. Starting a tween does not stop earlier ones: two on the same property both write each
 * update, and the newer one writes last.
 */
using System.Numerics;
using BrickVolley.Engine.Core;
using BrickVolley.Engine.Rendering;

namespace BrickVolley.Engine.Tweening;

/// <summary>
/// Starting tweens on the running engine. Transforms, alpha and colour targets and anchored elements get
/// extension methods (<c>transform.MoveTo(p, 0.15f).SetEase(Ease.OutCubic).OnComplete(Reset)</c>);
/// counters and custom values go through <see cref="Count"/> and <see cref="Value"/>.
/// The default ease is out-cubic.
/// </summary>
public static class Tweens
{
    /// <summary>
    /// Looked up on each access instead of being kept, so a tween joins whichever engine context is
    /// current at the call.
    /// </summary>
    public static TweenManager Manager => EngineContext.RequireCurrent().Tweens;

    /// <summary>Counts an integer from <paramref name="from"/> to <paramref name="to"/>, calling <paramref name="onValue"/> with each value.</summary>
    public static Tween Count(int from, int to, float duration, Action<int> onValue, object? target = null)
    {
        // The target serves only as a key here. With null the state is not listed under any
        // target, so it is stopped through its handle or KillAll.
        var tween = Begin(target, TweenProperty.Int, TweenAxes.X, new Vector4(to), duration);
        // Has to follow Begin, because Setup clears the setters and the explicit start. The
        // callback runs once per update with the rounded value, so numbers can repeat or be
        // skipped: 0 to 100 at an eased factor of 0.254 reports 25.
        tween.SetIntSetter(onValue, from);
        return new Tween(tween);
    }

    /// <summary>Runs a number from <paramref name="from"/> to <paramref name="to"/>, calling <paramref name="onValue"/> with each value.</summary>
    public static Tween Value(float from, float to, float duration, Action<float> onValue, object? target = null)
    {
        var tween = Begin(target, TweenProperty.Float, TweenAxes.X, new Vector4(to), duration);
        // The start must be given here, since a Float tween has no target property to read it
        // from.
        tween.SetFloatSetter(onValue, from);
        return new Tween(tween);
    }

    /// <summary>Stops every tween of <paramref name="target"/>.</summary>
    public static int Kill(object target, bool complete = false) => Manager.Kill(target, complete);

    public static Tween MoveTo(this Transform transform, Vector3 position, float duration) =>
        Start(transform, TweenProperty.Position, TweenAxes.All, new Vector4(position, 0f), duration);

    /// <summary>
    /// Y and Z are read back from the transform at each write, so a MoveYTo can run alongside. From
    /// x = 1 to 5, an eased factor of 0.5 writes x = 3.
    /// </summary>
    public static Tween MoveXTo(this Transform transform, float x, float duration) =>
        Start(transform, TweenProperty.Position, TweenAxes.X, new Vector4(x, 0f, 0f, 0f), duration);

    public static Tween MoveYTo(this Transform transform, float y, float duration) =>
        Start(transform, TweenProperty.Position, TweenAxes.Y, new Vector4(0f, y, 0f, 0f), duration);

    public static Tween LocalMoveTo(this Transform transform, Vector3 position, float duration) =>
        Start(transform, TweenProperty.LocalPosition, TweenAxes.All, new Vector4(position, 0f), duration);

    public static Tween LocalMoveXTo(this Transform transform, float x, float duration) =>
        Start(transform, TweenProperty.LocalPosition, TweenAxes.X, new Vector4(x, 0f, 0f, 0f), duration);

    public static Tween LocalMoveYTo(this Transform transform, float y, float duration) =>
        Start(transform, TweenProperty.LocalPosition, TweenAxes.Y, new Vector4(0f, y, 0f, 0f), duration);

    /// <summary>
    /// The single number fills every component, so all three axes head for the same scale.
    /// </summary>
    public static Tween ScaleTo(this Transform transform, float scale, float duration) =>
        Start(transform, TweenProperty.Scale, TweenAxes.All, new Vector4(scale), duration);

    public static Tween ScaleTo(this Transform transform, Vector3 scale, float duration) =>
        Start(transform, TweenProperty.Scale, TweenAxes.All, new Vector4(scale, 0f), duration);

    public static Tween ScaleXTo(this Transform transform, float x, float duration) =>
        Start(transform, TweenProperty.Scale, TweenAxes.X, new Vector4(x, 0f, 0f, 0f), duration);

    public static Tween ScaleYTo(this Transform transform, float y, float duration) =>
        Start(transform, TweenProperty.Scale, TweenAxes.Y, new Vector4(0f, y, 0f, 0f), duration);

    /// <summary>Turns to a world angle in degrees (counter-clockwise), the long way if the numbers say so.</summary>
    public static Tween RotateTo(this Transform transform, float degrees, float duration) =>
        Start(transform, TweenProperty.Rotation, TweenAxes.X, new Vector4(degrees), duration);

    /// <summary>
    /// Angles are interpolated as plain numbers: from 350 to 10 turns back through 340 degrees. A
    /// relative tween of 20 goes from 350 to 370 instead.
    /// </summary>
    public static Tween LocalRotateTo(this Transform transform, float degrees, float duration) =>
        Start(transform, TweenProperty.LocalRotation, TweenAxes.X, new Vector4(degrees), duration);

    public static Tween FadeTo(this IAlphaTarget target, float alpha, float duration) =>
        Start(target, TweenProperty.Alpha, TweenAxes.X, new Vector4(alpha), duration);

    /// <summary>
    /// The mask has no bit for the fourth component, but colour writes ignore the mask, so alpha is
    /// animated too.
    /// </summary>
    public static Tween ColorTo(this IColorTarget target, Color color, float duration) =>
        Start(target, TweenProperty.Color, TweenAxes.All, new Vector4(color.R, color.G, color.B, color.A), duration);

    public static Tween AnchorPosTo(this IAnchoredPositionTarget target, Vector2 position, float duration) =>
        Start(target, TweenProperty.AnchoredPosition, TweenAxes.XY, new Vector4(position, 0f, 0f), duration);

    public static Tween AnchorPosXTo(this IAnchoredPositionTarget target, float x, float duration) =>
        Start(target, TweenProperty.AnchoredPosition, TweenAxes.X, new Vector4(x, 0f, 0f, 0f), duration);

    public static Tween AnchorPosYTo(this IAnchoredPositionTarget target, float y, float duration) =>
        Start(target, TweenProperty.AnchoredPosition, TweenAxes.Y, new Vector4(0f, y, 0f, 0f), duration);

    /// <summary>Stops every tween of this target (transform, alpha or colour target, or counter key).</summary>
    public static int KillTweens(this object target, bool complete = false) => Manager.Kill(target, complete);

    /// <summary>
    /// The handle copies the state's use number when constructed, so Begin must already have run
    /// Setup, which bumps it.
    /// </summary>
    private static Tween Start(object? target, TweenProperty property, TweenAxes axes, Vector4 end, float duration) =>
        new(Begin(target, property, axes, end, duration));

    private static TweenState Begin(object? target, TweenProperty property, TweenAxes axes, Vector4 end, float duration)
    {
        var tween = Manager.Create(target);
        // A reused state still holds its previous settings and is inactive until this call, which
        // resets them and raises a negative duration to zero.
        tween.Setup(target, property, axes, end, duration);
        return tween;
    }
}
