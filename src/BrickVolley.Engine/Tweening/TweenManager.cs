using System.Runtime.InteropServices;

namespace BrickVolley.Engine.Tweening;

/// <summary>
/// Advances every tween once per frame, after physics and before LateUpdate. Game-time tweens move by the
/// scaled frame time (not at all while paused), real-time tweens by the real frame time. Finished tween
/// objects go back to a pool, so steady play creates no garbage for its animations.
/// </summary>
/// <remarks>
/// Each target's tweens are also kept in a list of their own, oldest first, so that killing or asking about
/// one target's tweens (done on every hit of a busy volley) costs what that target has, not what runs in all.
/// </remarks>
public sealed class TweenManager
{
    private readonly List<TweenState> running = [];
    private readonly Stack<TweenState> pool = new();
    private readonly Dictionary<object, TargetTweens> byTarget = new(ReferenceEqualityComparer.Instance);

    public int Count => running.Count;

    /// <summary>Stops every tween of <paramref name="target"/>; with <paramref name="complete"/> they jump to their ends first.</summary>
    public int Kill(object target, bool complete = false)
    {
        if (!byTarget.TryGetValue(target, out var tweens))
        {
            return 0;
        }

        // Walked by links, so a tween that a completion starts on the same target is reached and stopped too.
        var killed = 0;
        for (var tween = tweens.First; tween is not null; tween = tween.NextOfTarget)
        {
            if (tween.IsActive)
            {
                tween.Kill(complete);
                killed++;
            }
        }

        return killed;
    }

    public void KillAll()
    {
        foreach (var tween in running)
        {
            tween.Kill(complete: false);
        }
    }

    public bool IsTweening(object target)
    {
        if (!byTarget.TryGetValue(target, out var tweens))
        {
            return false;
        }

        for (var tween = tweens.First; tween is not null; tween = tween.NextOfTarget)
        {
            if (tween.IsActive)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>A pooled state, running from the next update and listed under <paramref name="target"/>.</summary>
    internal TweenState Create(object? target)
    {
        var tween = pool.Count > 0 ? pool.Pop() : new TweenState();
        running.Add(tween);
        if (target is not null)
        {
            List(tween, target);
        }

        return tween;
    }

    internal void Update(float gameDelta, float realDelta)
    {
        // Tweens created by a completion below start with the next update.
        var count = running.Count;
        for (var i = 0; i < count; i++)
        {
            var tween = running[i];
            tween.Advance(tween.UsesRealTime ? realDelta : gameDelta);
        }

        var write = 0;
        for (var read = 0; read < running.Count; read++)
        {
            var tween = running[read];
            if (tween.IsActive)
            {
                running[write++] = tween;
            }
            else
            {
                Unlist(tween);
                tween.Release();
                pool.Push(tween);
            }
        }

        running.RemoveRange(write, running.Count - write);
    }

    private void List(TweenState tween, object target)
    {
        ref var tweens = ref CollectionsMarshal.GetValueRefOrAddDefault(byTarget, target, out var listed);
        if (listed)
        {
            tweens.Last!.NextOfTarget = tween;
            tween.PreviousOfTarget = tweens.Last;
        }
        else
        {
            tweens.First = tween;
        }

        tweens.Last = tween;
        tween.ListedTarget = target;
    }

    private void Unlist(TweenState tween)
    {
        if (tween.ListedTarget is not { } target)
        {
            return;
        }

        ref var tweens = ref CollectionsMarshal.GetValueRefOrNullRef(byTarget, target);
        var previous = tween.PreviousOfTarget;
        var next = tween.NextOfTarget;
        if (previous is null)
        {
            tweens.First = next;
        }
        else
        {
            previous.NextOfTarget = next;
        }

        if (next is null)
        {
            tweens.Last = previous;
        }
        else
        {
            next.PreviousOfTarget = previous;
        }

        if (tweens.First is null)
        {
            byTarget.Remove(target);
        }

        tween.PreviousOfTarget = null;
        tween.NextOfTarget = null;
        tween.ListedTarget = null;
    }

    /// <summary>Oldest and newest of one target's tweens; the rest hang between them by their links.</summary>
    private struct TargetTweens
    {
        public TweenState? First;
        public TweenState? Last;
    }
}
