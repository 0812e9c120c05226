using BrickVolley.Engine.Core;

namespace BrickVolley.Engine.Scenes;

/// <summary>A named set of root objects that is loaded and unloaded as a whole.</summary>
public sealed class Scene
{
    private readonly List<GameObject> roots = [];

    internal Scene(string name) => Name = name;

    public string Name { get; }

    public bool IsLoaded { get; internal set; } = true;

    public IReadOnlyList<GameObject> RootObjects => roots;

    public override string ToString() => Name;

    internal void AddRoot(GameObject gameObject)
    {
        if (!roots.Contains(gameObject))
        {
            roots.Add(gameObject);
        }
    }

    internal void RemoveRoot(GameObject gameObject) => roots.Remove(gameObject);

    internal int IndexOfRoot(GameObject gameObject) => roots.IndexOf(gameObject);

    internal void DestroyAll()
    {
        // Objects made by an OnDisable or OnDestroy below join this scene; they go with it rather than
        // live on outside every scene, so keep taking the last root until none is left.
        while (roots.Count > 0)
        {
            var last = roots[^1];
            if (last.IsDestroyed)
            {
                roots.RemoveAt(roots.Count - 1);
            }
            else
            {
                GameObject.Destroy(last);
            }
        }

        IsLoaded = false;
    }
}
