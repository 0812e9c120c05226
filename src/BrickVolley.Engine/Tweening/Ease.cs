using BrickVolley.Engine.Numerics;
namespace BrickVolley.Engine.Tweening;

/// <summary>The easing curves tweens use. Each maps progress 0..1 to a blend factor (0 at start, 1 at end).</summary>
public enum Ease
{
    Linear,
    InCubic,
    OutCubic,
    OutBack,
    OutBounce,
    OutElastic,
    OutCirc,
    OutSine,
    InOutSine,

    /// <summary>A symmetric in-out pass from start to end with no overshoot (one "flash").</summary>
    InOutFlash,
}

/// <summary>How a looping tween starts its next loop.</summary>
public enum LoopType
{
    /// <summary>Every loop runs from the start value to the end value again.</summary>
    Restart,

    /// <summary>Loops alternate: start to end, then end to start (back and forth).</summary>
    Yoyo,

    /// <summary>Every loop continues from where the last ended, by the same change.</summary>
    Incremental,
}

public static class Easing
{
    /// <summary>Overshoot of <see cref="Ease.OutBack"/> (about 10 %).</summary>
    private const float BackOvershoot = 1.70158f;

    public static float Evaluate(Ease ease, float t)
    {
        if (t <= 0f)
        {
            return 0f;
        }

        if (t >= 1f)
        {
            return 1f;
        }

        switch (ease)
        {
            case Ease.InCubic:
                return t * t * t;
            case Ease.OutCubic:
                {
                    var u = 1f - t;
                    return 1f - (u * u * u);
                }

            case Ease.OutBack:
                {
                    var u = t - 1f;
                    return 1f + ((BackOvershoot + 1f) * u * u * u) + (BackOvershoot * u * u);
                }

            case Ease.OutBounce:
                return OutBounce(t);
            case Ease.OutElastic:
                return (MathF.Pow(2f, -10f * t) * PortableMath.Sin(((t * 10f) - 0.75f) * (2f * MathF.PI / 3f))) + 1f;
            case Ease.OutCirc:
                {
                    var u = t - 1f;
                    return MathF.Sqrt(1f - (u * u));
                }

            case Ease.OutSine:
                return PortableMath.Sin(t * MathF.PI / 2f);
            case Ease.InOutSine:
                return -(PortableMath.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.InOutFlash:
                return t < 0.5f ? 2f * t * t : 1f - (2f * (1f - t) * (1f - t));
            default:
                return t;
        }
    }

    private static float OutBounce(float t)
    {
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d)
        {
            return n * t * t;
        }

        if (t < 2f / d)
        {
            t -= 1.5f / d;
            return (n * t * t) + 0.75f;
        }

        if (t < 2.5f / d)
        {
            t -= 2.25f / d;
            return (n * t * t) + 0.9375f;
        }

        t -= 2.625f / d;
        return (n * t * t) + 0.984375f;
    }
}
