using BrickVolley.Engine;
using BrickVolley.Engine.Core;

namespace BrickVolley.Game.Play;

/// <summary>
/// The per-scene controller accessor: cached, and looked up again once the cached one is gone or belongs to
/// another engine. The cache is per thread, since each thread runs at most one engine at a time (tests and
/// headless runs side by side each see their own scene's controllers).
/// </summary>
public static class SceneLookup
{
    public static T? Find<T>(ref T? cached)
        where T : Component
    {
        var context = EngineContext.Current;
        if (Cache<T>.Value is { IsDestroyed: false } found && ReferenceEquals(Cache<T>.Context, context))
        {
            cached = found;
            return found;
        }

        found = context?.Scenes.FindObjectOfType<T>();
        Cache<T>.Value = found;
        Cache<T>.Context = context;
        cached = found;
        return found;
    }

    /// <summary>
    /// Lets go of <paramref name="component"/> when its scene goes, so the static caches do not keep a whole
    /// unloaded scene (and its engine) alive until the next lookup. Call it from the controller's OnDestroy.
    /// </summary>
    public static void Forget<T>(T component, ref T? cached)
        where T : Component
    {
        if (ReferenceEquals(cached, component))
        {
            cached = null;
        }

        if (ReferenceEquals(Cache<T>.Value, component))
        {
            Cache<T>.Value = null;
            Cache<T>.Context = null;
        }
    }

    private static class Cache<T>
        where T : Component
    {
        [ThreadStatic]
        public static T? Value;

        [ThreadStatic]
        public static EngineContext? Context;
    }
}
