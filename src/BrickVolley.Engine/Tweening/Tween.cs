using System.Numerics;
using BrickVolley.Engine.Rendering;

namespace BrickVolley.Engine.Tweening;

/// <summary>
/// A handle to one running value animation. Configure it right after creating it (ease, delay, loops,
/// relative, real time, completion); it starts on the next tween update, taking its start value from the
/// target at the moment its delay ends. The animation's state is pooled and reused once the tween has
/// completed or been killed; a handle kept past that reads as ended and does nothing, so it can never
/// reach the tween that reuses the state.
/// </summary>
public readonly struct Tween
{
    private readonly TweenState? state;
    private readonly int use;

    internal Tween(TweenState state)
    {
        this.state = state;
        use = state.Use;
    }

    /// <summary>What the tween animates (a transform, an alpha or colour target, or any key for counters).</summary>
    public object? Target => Current?.Target;

    /// <summary>Running or waiting for its delay; false once it completed or was killed.</summary>
    public bool IsActive => Current is { IsActive: true };

    public float Duration => Current?.Duration ?? 0f;

    public Ease EaseType => Current?.EaseType ?? default;

    public float Delay => Current?.Delay ?? 0f;

    /// <summary>Number of loops; -1 loops for ever.</summary>
    public int Loops => Current?.Loops ?? 1;

    public LoopType LoopType => Current?.LoopType ?? default;

    public bool IsRelative => Current?.IsRelative ?? false;

    /// <summary>Runs on real time, ignoring the time scale (pause menus, button feedback, music fades).</summary>
    public bool UsesRealTime => Current?.UsesRealTime ?? false;

    /// <summary>The state while it still belongs to this tween.</summary>
    private TweenState? Current => state is not null && state.Use == use ? state : null;

    public Tween SetEase(Ease ease)
    {
        Current?.SetEase(ease);
        return this;
    }

    public Tween SetDelay(float seconds)
    {
        Current?.SetDelay(seconds);
        return this;
    }

    /// <summary>Loops the tween <paramref name="loops"/> times in all (-1 for ever).</summary>
    public Tween SetLoops(int loops, LoopType loopType = LoopType.Restart)
    {
        Current?.SetLoops(loops, loopType);
        return this;
    }

    /// <summary>Treats the end value as an offset from the start value.</summary>
    public Tween SetRelative(bool relative = true)
    {
        Current?.SetRelative(relative);
        return this;
    }

    public Tween SetRealTime(bool realTime = true)
    {
        Current?.SetRealTime(realTime);
        return this;
    }

    /// <summary>Called once when the last loop ends (not when the tween is killed without completing).</summary>
    public Tween OnComplete(Action? callback)
    {
        Current?.OnComplete(callback);
        return this;
    }

    /// <summary>Starts from this value instead of the target's current one.</summary>
    public Tween From(float value) => From(new Vector4(value, value, value, value));

    public Tween From(Vector3 value) => From(new Vector4(value, 0f));

    public Tween From(Color value) => From(new Vector4(value.R, value.G, value.B, value.A));

    /// <summary>Stops the tween. With <paramref name="complete"/> it first jumps to its end and calls its completion.</summary>
    public void Kill(bool complete = false) => Current?.Kill(complete);

    private Tween From(Vector4 value)
    {
        Current?.From(value);
        return this;
    }
}
