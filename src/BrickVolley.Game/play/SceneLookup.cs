using BrickVolley.Engine;
using BrickVolley.Engine.Core;

namespace BrickVolley.Game.Play;

/// <summary>
/// The per-scene controller accessor: cached, and looked up again once the cached one is gone or belongs to
/// another engine (tests and tools run many engines, one after another, in one process).
/// </summary>
public static class SceneLookup
{
    public static T? Find<T>(ref T? cached)
        where T : Component
    {
        var context = EngineContext.Current;
        if (cached is { IsDestroyed: false } && ReferenceEquals(CachedFor<T>.Context, context))
        {
            return cached;
        }

        cached = context?.Scenes.FindObjectOfType<T>();
        CachedFor<T>.Context = context;
        return cached;
    }

    private static class CachedFor<T>
    {
        public static EngineContext? Context;
    }
}
