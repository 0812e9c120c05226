using BrickVolley.Engine;
using BrickVolley.Engine.Core;

namespace BrickVolley.Game.Shell;

/// <summary>
/// The per-scene controller accessor: looked up among the loaded scene's objects on first access, cached with the
/// engine's run, and looked up again once the cached one is gone. Each engine has its own cache, so hosts side by
/// side each see their own scene's controllers.
/// </summary>
public static class SceneLookup
{
    public static T? Find<T>()
        where T : Component
    {
        var context = EngineContext.Current;
        if (context is null)
        {
            return null;
        }

        var cache = context.Services.GetOrCreate<Cache<T>>();
        if (cache.Value is { IsDestroyed: false } found)
        {
            return found;
        }

        found = context.Scenes.FindObjectOfType<T>();
        cache.Value = found;
        return found;
    }

    /// <summary>
    /// Lets go of <paramref name="component"/> when its scene goes, so the cache does not keep a whole unloaded
    /// scene alive until the next lookup. Call it from the controller's OnDestroy.
    /// </summary>
    public static void Forget<T>(T component)
        where T : Component
    {
        if (EngineContext.Current?.Services.Get<Cache<T>>() is { } cache && ReferenceEquals(cache.Value, component))
        {
            cache.Value = null;
        }
    }

    private sealed class Cache<T>
        where T : Component
    {
        public T? Value { get; set; }
    }
}
