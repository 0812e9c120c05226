using BrickVolley.Engine.Core;
using BrickVolley.Engine.Diagnostics;

namespace BrickVolley.Engine.Scenes;

/// <summary>
/// Knows the scene descriptions by name, loads one scene at a time in place of every loaded scene, and
/// keeps a separate scene for objects that survive loads. Loads advance once per frame at the start of the frame.
/// </summary>
public sealed class SceneManager
{
    /// <summary>How much of the preparation one frame does: a load reaches 0.9 after three frames.</summary>
    private const float ProgressPerFrame = 0.3f;

    private readonly Dictionary<string, ISceneDescription> descriptions = new(StringComparer.Ordinal);
    private readonly List<Scene> loaded = [];
    private readonly List<SceneLoadOperation> pending = [];
    private readonly EngineContext context;
    private Scene? building;

    internal SceneManager(EngineContext context)
    {
        this.context = context;
        Persistent = new Scene("DontDestroyOnLoad");
        var initial = new Scene("Untitled");
        loaded.Add(initial);
        ActiveScene = initial;
    }

    public Scene ActiveScene { get; private set; }

    /// <summary>Holds the objects marked to survive scene loads.</summary>
    public Scene Persistent { get; }

    public IReadOnlyList<Scene> LoadedScenes => loaded;

    public bool IsLoading => pending.Count > 0;

    internal Scene SceneForNewObjects => building ?? ActiveScene;

    public void Register(ISceneDescription description) => descriptions[description.Name] = description;

    public void Register(string name, Action<Scene> build) => Register(new DelegateSceneDescription(name, build));

    public bool HasScene(string name) => descriptions.ContainsKey(name);

    /// <summary>Starts loading <paramref name="name"/>; null (and an error in the log) when no such scene exists.</summary>
    public SceneLoadOperation? LoadSceneAsync(string name)
    {
        if (!descriptions.TryGetValue(name, out var description))
        {
            Log.Error($"Scene '{name}' is not registered.");
            return null;
        }

        var operation = new SceneLoadOperation(description);
        pending.Add(operation);
        return operation;
    }

    /// <summary>Replaces the loaded scenes with <paramref name="name"/> now (start-up and tests).</summary>
    public Scene? LoadSceneImmediate(string name)
    {
        if (!descriptions.TryGetValue(name, out var description))
        {
            Log.Error($"Scene '{name}' is not registered.");
            return null;
        }

        return Activate(description);
    }

    public T? FindObjectOfType<T>(bool includeInactive = false)
        where T : class
    {
        for (var s = 0; s <= loaded.Count; s++)
        {
            var roots = SceneAt(s).RootObjects;
            for (var r = 0; r < roots.Count; r++)
            {
                var found = roots[r].GetComponentInChildren<T>(includeInactive);
                if (found is not null)
                {
                    return found;
                }
            }
        }

        return null;
    }

    public void FindObjectsOfType<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        for (var s = 0; s <= loaded.Count; s++)
        {
            var roots = SceneAt(s).RootObjects;
            for (var r = 0; r < roots.Count; r++)
            {
                roots[r].GetComponentsInChildren(results, includeInactive);
            }
        }
    }

    /// <summary>First active object with this name anywhere in the loaded scenes (depth first).</summary>
    public GameObject? Find(string name)
    {
        for (var s = 0; s <= loaded.Count; s++)
        {
            var roots = SceneAt(s).RootObjects;
            for (var r = 0; r < roots.Count; r++)
            {
                var found = FindIn(roots[r], name);
                if (found is not null)
                {
                    return found;
                }
            }
        }

        return null;
    }

    internal void MoveToPersistent(GameObject root)
    {
        if (root.Scene == Persistent)
        {
            return;
        }

        root.Scene.RemoveRoot(root);
        root.MoveToScene(Persistent);
        Persistent.AddRoot(root);
    }

    /// <summary>Advances pending loads; called once per frame before updates.</summary>
    internal void AdvanceLoads()
    {
        if (pending.Count == 0)
        {
            return;
        }

        // Only the oldest load advances; later requests wait their turn, as loads replace each other.
        var operation = pending[0];
        if (operation.Progress < 0.9f)
        {
            operation.Progress = MathF.Min(0.9f, operation.Progress + ProgressPerFrame);
            return;
        }

        if (!operation.AllowSceneActivation)
        {
            return;
        }

        pending.RemoveAt(0);
        Activate(operation.Description);
        operation.Progress = 1f;
        operation.IsDone = true;
        operation.RaiseCompleted();
    }

    private Scene Activate(ISceneDescription description)
    {
        foreach (var scene in loaded)
        {
            scene.DestroyAll();
        }

        loaded.Clear();

        // A scene starts from an empty solver as if the engine were new, so what it does never depends on earlier scenes.
        context.Physics.World.SettleIfEmpty();
        var next = new Scene(description.Name);
        loaded.Add(next);
        ActiveScene = next;
        building = next;
        context.Lifecycle.BeginDeferral();
        try
        {
            description.Build(next);
        }
        catch (Exception ex)
        {
            Log.Error($"Scene '{description.Name}' failed to build: {ex}");
        }
        finally
        {
            building = null;
            context.Lifecycle.EndDeferral();
        }

        Log.Info($"Scene loaded: {description.Name}");
        return next;
    }

    /// <summary>The loaded scenes in order, then the persistent one (index <c>loaded.Count</c>); indexed so lookups allocate nothing.</summary>
    private Scene SceneAt(int index) => index < loaded.Count ? loaded[index] : Persistent;

    private static GameObject? FindIn(GameObject gameObject, string name)
    {
        if (!gameObject.ActiveInHierarchy)
        {
            return null;
        }

        if (gameObject.Name == name)
        {
            return gameObject;
        }

        for (var i = 0; i < gameObject.Transform.ChildCount; i++)
        {
            var found = FindIn(gameObject.Transform.GetChild(i).GameObject, name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }
}
