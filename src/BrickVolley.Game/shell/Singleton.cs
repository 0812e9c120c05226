using BrickVolley.Engine;
using BrickVolley.Engine.Core;
using BrickVolley.Engine.Diagnostics;

namespace BrickVolley.Game.Shell;

/// <summary>
/// Base of the app-wide managers: one instance per type, found among the scene objects or created on first use.
/// A created instance survives scene loads. Once an instance has been destroyed (normally at quit) the accessor
/// hands out nothing, so shutdown code never resurrects a manager.
/// </summary>
public abstract class Singleton<T> : Component
    where T : Component, new()
{
    private static readonly object _lock = new();

    // One engine runs per thread at a time, so the instance and the quitting flag are kept per thread: headless
    // hosts side by side (tests, the autoplayer) each get their own managers.
    [ThreadStatic]
    private static List<T>? found;

    [ThreadStatic]
    private static T? _instance;

    [ThreadStatic]
    private static EngineContext? owner;

    [ThreadStatic]
    private static bool quitting;

    public static bool applicationIsQuitting
    {
        get => quitting;
        private set => quitting = value;
    }

    public static T? Instance
    {
        get
        {
            ForgetOtherRuns();
            if (applicationIsQuitting)
            {
                Log.Warning("[Singleton] Instance '" + typeof(T).Name + "' already destroyed on application quit. Won't create again - returning null.");
                return null;
            }

            lock (_lock)
            {
                if (_instance is { IsDestroyed: false })
                {
                    return _instance;
                }

                var scenes = EngineContext.RequireCurrent().Scenes;
                _instance = scenes.FindObjectOfType<T>();
                var all = found ??= [];
                all.Clear();
                scenes.FindObjectsOfType(all);
                var count = all.Count;
                all.Clear();
                if (count > 1)
                {
                    Log.Error("[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopenning the scene might fix it.");
                    return _instance;
                }

                if (_instance is null)
                {
                    var singleton = new GameObject("(Singleton) " + typeof(T).Name);
                    _instance = singleton.AddComponent<T>();
                    GameObject.DontDestroyOnLoad(singleton);
                }

                return _instance;
            }
        }
    }

    protected override void OnDestroy()
    {
        applicationIsQuitting = true;
        base.OnDestroy();
    }

    /// <summary>
    /// A run is one engine context. Tests and tools start many in one process; each starts with no instance and
    /// without the quitting flag of the one before.
    /// </summary>
    private static void ForgetOtherRuns()
    {
        var current = EngineContext.Current;
        if (!ReferenceEquals(owner, current))
        {
            owner = current;
            _instance = null;
            applicationIsQuitting = false;
        }
    }
}
