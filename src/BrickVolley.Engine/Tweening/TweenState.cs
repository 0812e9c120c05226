using System.Numerics;
using BrickVolley.Engine.Core;
using BrickVolley.Engine.Rendering;

namespace BrickVolley.Engine.Tweening;

/// <summary>
/// The pooled state of one value animation; callers hold a <see cref="Tween"/> handle to it. It starts on
/// the next tween update, taking its start value from the target at the moment its delay ends. The
/// object is reused once it has completed or been killed; <see cref="Use"/> tells its uses apart.
/// </summary>
internal sealed class TweenState
{
    private const float TimeTolerance = 1e-5f;

    private Vector4 from;
    private Vector4 change;
    private Vector4 end;
    private float delayLeft;
    private float position;
    private int completedLoops;
    private bool started;
    private bool hasExplicitFrom;
    private Action<float>? floatSetter;
    private Action<int>? intSetter;

    /// <summary>Bumped each time the object starts a new tween, so handles to an earlier one stop matching.</summary>
    public int Use { get; private set; }

    /// <summary>What the tween animates (a transform, an alpha or colour target, or any key for counters).</summary>
    public object? Target { get; private set; }

    public bool IsActive { get; private set; }

    /// <summary>The target this state is listed under in its manager's index (null when not listed).</summary>
    internal object? ListedTarget { get; set; }

    /// <summary>Neighbours in the manager's list of the tweens of <see cref="ListedTarget"/>, oldest first.</summary>
    internal TweenState? PreviousOfTarget { get; set; }

    internal TweenState? NextOfTarget { get; set; }

    public float Duration { get; private set; }

    public Ease EaseType { get; private set; }

    public float Delay { get; private set; }

    /// <summary>Number of loops; -1 loops for ever.</summary>
    public int Loops { get; private set; } = 1;

    public LoopType LoopType { get; private set; }

    public bool IsRelative { get; private set; }

    /// <summary>Runs on real time, ignoring the time scale (pause menus, button feedback, music fades).</summary>
    public bool UsesRealTime { get; private set; }

    internal TweenProperty Property { get; private set; }

    internal TweenAxes Axes { get; private set; }

    internal Action? Completed { get; private set; }

    public void SetEase(Ease ease) => EaseType = ease;

    public void SetDelay(float seconds)
    {
        Delay = MathF.Max(0f, seconds);
        delayLeft = Delay;
    }

    public void SetLoops(int loops, LoopType loopType)
    {
        Loops = loops == 0 ? 1 : loops;
        LoopType = loopType;
    }

    public void SetRelative(bool relative) => IsRelative = relative;

    public void SetRealTime(bool realTime) => UsesRealTime = realTime;

    public void OnComplete(Action? callback) => Completed = callback;

    /// <summary>Starts from this value instead of the target's current one.</summary>
    public void From(Vector4 value)
    {
        from = value;
        hasExplicitFrom = true;
    }

    /// <summary>Stops the tween. With <paramref name="complete"/> it first jumps to its end and calls its completion.</summary>
    public void Kill(bool complete)
    {
        if (!IsActive)
        {
            return;
        }

        if (complete)
        {
            if (!started)
            {
                Begin();
            }

            Apply(FinalFactor());
            IsActive = false;
            Complete();
            return;
        }

        IsActive = false;
    }

    /// <summary>Lets go of the target and callbacks once the tween is over, so a pooled state keeps nothing alive.</summary>
    internal void Release()
    {
        Target = null;
        Completed = null;
        floatSetter = null;
        intSetter = null;
    }

    internal void Setup(object? target, TweenProperty property, TweenAxes axes, Vector4 endValue, float duration)
    {
        Target = target;
        Property = property;
        Axes = axes;
        end = endValue;
        Duration = MathF.Max(0f, duration);
        EaseType = Ease.OutCubic;
        Delay = 0f;
        delayLeft = 0f;
        Loops = 1;
        LoopType = LoopType.Restart;
        IsRelative = false;
        UsesRealTime = false;
        Completed = null;
        floatSetter = null;
        intSetter = null;
        position = 0f;
        completedLoops = 0;
        started = false;
        hasExplicitFrom = false;
        IsActive = true;
        Use = Use == int.MaxValue ? 1 : Use + 1;
    }

    internal void SetFloatSetter(Action<float> setter, float start)
    {
        floatSetter = setter;
        From(new Vector4(start));
    }

    internal void SetIntSetter(Action<int> setter, int start)
    {
        intSetter = setter;
        From(new Vector4(start));
    }

    /// <summary>Advances by <paramref name="dt"/> seconds; returns false once the tween has ended.</summary>
    internal bool Advance(float dt)
    {
        if (!IsActive)
        {
            return false;
        }

        if (!IsTargetAlive())
        {
            IsActive = false;
            return false;
        }

        if (delayLeft > 0f)
        {
            delayLeft -= dt;
            if (delayLeft > 0f)
            {
                return true;
            }

            dt = -delayLeft;
            delayLeft = 0f;
        }

        if (!started)
        {
            Begin();
        }

        position += dt;

        // The slack keeps a tween of exactly n frames from needing an extra frame through rounding.
        while (position + TimeTolerance >= Duration)
        {
            completedLoops++;
            if (Loops >= 0 && completedLoops >= Loops)
            {
                Apply(FinalFactor());
                IsActive = false;
                Complete();
                return false;
            }

            if (Duration <= TimeTolerance)
            {
                // A looping tween of no length (or shorter than the slack, which the loop above would never
                // work off) would spin here for ever; it ends at its end value instead.
                Apply(1f);
                IsActive = false;
                return false;
            }

            position = MathF.Max(0f, position - Duration);
            if (LoopType == LoopType.Incremental)
            {
                from += change;
            }
        }

        Apply(Factor(position / Duration));
        return true;
    }

    private bool IsTargetAlive() => Target switch
    {
        Transform t => !t.GameObject.IsDestroyed,
        Component c => !c.IsDestroyed,
        GameObject g => !g.IsDestroyed,
        _ => true,
    };

    private float FinalFactor()
    {
        // A yoyo with an even loop count ends where it started (each pair of loops goes there and back).
        var reversed = LoopType == LoopType.Yoyo && Loops > 0 && Loops % 2 == 0;
        return reversed ? 0f : 1f;
    }

    private float Factor(float t)
    {
        var reversed = LoopType == LoopType.Yoyo && completedLoops % 2 == 1;
        return reversed ? Easing.Evaluate(EaseType, 1f - t) : Easing.Evaluate(EaseType, t);
    }

    private void Begin()
    {
        started = true;
        if (!hasExplicitFrom)
        {
            from = Read();
        }

        change = IsRelative ? end : end - from;
    }

    private Vector4 Read() => Property switch
    {
        TweenProperty.Position => new Vector4(((Transform)Target!).Position, 0f),
        TweenProperty.LocalPosition => new Vector4(((Transform)Target!).LocalPosition, 0f),
        TweenProperty.Scale => new Vector4(((Transform)Target!).LocalScale, 0f),
        TweenProperty.Rotation => new Vector4(((Transform)Target!).Rotation),
        TweenProperty.LocalRotation => new Vector4(((Transform)Target!).LocalRotation),
        TweenProperty.Alpha => new Vector4(((IAlphaTarget)Target!).Alpha),
        TweenProperty.Color => ToVector(((IColorTarget)Target!).Color),
        TweenProperty.AnchoredPosition => new Vector4(((IAnchoredPositionTarget)Target!).AnchoredPosition, 0f, 0f),
        _ => from,
    };

    private void Apply(float factor)
    {
        // Ends land exactly on the values asked for, not on a rounded start + change.
        var value = factor switch
        {
            0f => from,
            1f when !IsRelative && LoopType != LoopType.Incremental => end,
            _ => from + (change * factor),
        };
        switch (Property)
        {
            case TweenProperty.Position:
                {
                    var t = (Transform)Target!;
                    t.Position = Mask(t.Position, value);
                    break;
                }

            case TweenProperty.LocalPosition:
                {
                    var t = (Transform)Target!;
                    t.LocalPosition = Mask(t.LocalPosition, value);
                    break;
                }

            case TweenProperty.Scale:
                {
                    var t = (Transform)Target!;
                    t.LocalScale = Mask(t.LocalScale, value);
                    break;
                }

            case TweenProperty.Rotation:
                ((Transform)Target!).Rotation = value.X;
                break;
            case TweenProperty.LocalRotation:
                ((Transform)Target!).LocalRotation = value.X;
                break;
            case TweenProperty.Alpha:
                ((IAlphaTarget)Target!).Alpha = value.X;
                break;
            case TweenProperty.Color:
                ((IColorTarget)Target!).Color = new Color(value.X, value.Y, value.Z, value.W);
                break;
            case TweenProperty.AnchoredPosition:
                {
                    var target = (IAnchoredPositionTarget)Target!;
                    var current = target.AnchoredPosition;
                    target.AnchoredPosition = new Vector2(
                        (Axes & TweenAxes.X) != 0 ? value.X : current.X,
                        (Axes & TweenAxes.Y) != 0 ? value.Y : current.Y);
                    break;
                }

            case TweenProperty.Float:
                floatSetter?.Invoke(value.X);
                break;
            case TweenProperty.Int:
                // Counters show whole steps; rounding makes the last value exactly the end value.
                intSetter?.Invoke((int)MathF.Round(value.X));
                break;
        }
    }

    private Vector3 Mask(Vector3 current, Vector4 value) => new(
        (Axes & TweenAxes.X) != 0 ? value.X : current.X,
        (Axes & TweenAxes.Y) != 0 ? value.Y : current.Y,
        (Axes & TweenAxes.Z) != 0 ? value.Z : current.Z);

    private static Vector4 ToVector(Color c) => new(c.R, c.G, c.B, c.A);

    private void Complete()
    {
        try
        {
            Completed?.Invoke();
        }
        catch (Exception ex)
        {
            Faults.Report(ex, "A tween's completion", Target);
        }
    }
}
