using BrickVolley.Engine;
using BrickVolley.Engine.Core;
using BrickVolley.Engine.Diagnostics;

namespace BrickVolley.Game.Shell;

/// <summary>
/// Base of the app-wide managers: one instance per type, found among the scene objects or created on first use.
/// A created instance survives scene loads. Once an instance has been destroyed (normally at quit) the accessor
/// hands out nothing, so shutdown code never resurrects a manager. The instance and that flag belong to the
/// engine's run (one slot of its service table per manager type), so every run starts with no managers and
/// hosts side by side each have their own.
/// </summary>
public abstract class Singleton<T> : Component
    where T : Component, new()
{
    public static bool applicationIsQuitting => EngineContext.Current?.Services.Get<Slot>()?.Quitting ?? false;

    public static T? Instance
    {
        get
        {
            var context = EngineContext.RequireCurrent();
            var slot = context.Services.GetOrCreate<Slot>();
            if (slot.Quitting)
            {
                Log.Warning("[Singleton] Instance '" + typeof(T).Name + "' already destroyed on application quit. Won't create again - returning null.");
                return null;
            }

            if (slot.Instance is { IsDestroyed: false } alive)
            {
                return alive;
            }

            var scenes = context.Scenes;
            slot.Instance = scenes.FindObjectOfType<T>();
            var all = slot.Found;
            all.Clear();
            scenes.FindObjectsOfType(all);
            var count = all.Count;
            all.Clear();
            if (count > 1)
            {
                Log.Error("[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopenning the scene might fix it.");
                return slot.Instance;
            }

            if (slot.Instance is null)
            {
                var singleton = new GameObject("(Singleton) " + typeof(T).Name);
                slot.Instance = singleton.AddComponent<T>();
                GameObject.DontDestroyOnLoad(singleton);
            }

            return slot.Instance;
        }
    }

    protected override void OnDestroy()
    {
        if (EngineContext.Current is { } context)
        {
            context.Services.GetOrCreate<Slot>().Quitting = true;
        }

        base.OnDestroy();
    }

    /// <summary>The run's instance of <typeparamref name="T"/>, whether one was destroyed, and a reused list for counting copies.</summary>
    private sealed class Slot
    {
        public T? Instance { get; set; }

        public bool Quitting { get; set; }

        public List<T> Found { get; } = [];
    }
}
