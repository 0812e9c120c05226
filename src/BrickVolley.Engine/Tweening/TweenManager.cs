namespace BrickVolley.Engine.Tweening;

/// <summary>
/// Advances every tween once per frame, after physics and before LateUpdate. Game-time tweens move by the
/// scaled frame time (not at all while paused), real-time tweens by the real frame time. Finished tween
/// objects go back to a pool, so steady play creates no garbage for its animations.
/// </summary>
public sealed class TweenManager
{
    private readonly List<TweenState> running = [];
    private readonly Stack<TweenState> pool = new();

    public int Count => running.Count;

    /// <summary>Stops every tween of <paramref name="target"/>; with <paramref name="complete"/> they jump to their ends first.</summary>
    public int Kill(object target, bool complete = false)
    {
        var killed = 0;
        for (var i = 0; i < running.Count; i++)
        {
            var tween = running[i];
            if (tween.IsActive && ReferenceEquals(tween.Target, target))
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
        foreach (var tween in running)
        {
            if (tween.IsActive && ReferenceEquals(tween.Target, target))
            {
                return true;
            }
        }

        return false;
    }

    internal TweenState Create()
    {
        var tween = pool.Count > 0 ? pool.Pop() : new TweenState();
        running.Add(tween);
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
                tween.Release();
                pool.Push(tween);
            }
        }

        running.RemoveRange(write, running.Count - write);
    }
}
