using BrickVolley.Engine;
using BrickVolley.Engine.Core;

namespace BrickVolley.Game.Play;

/// <summary>The per-scene controller accessor: cached, and looked up again once the cached one is gone.</summary>
public static class SceneLookup
{
    public static T? Find<T>(ref T? cached)
        where T : Component
    {
        if (cached is { IsDestroyed: false })
        {
            return cached;
        }

        cached = EngineContext.Current?.Scenes.FindObjectOfType<T>();
        return cached;
    }
}
