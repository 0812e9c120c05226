using System.Buffers;
using System.Numerics;
using BrickVolley.Engine.Scenes;

namespace BrickVolley.Engine.Core;

/// <summary>
/// A scene object: a name, tag and layer, a transform in the parent/child hierarchy, an active flag and
/// the components that give it behaviour. Created objects join the scene being built or the active scene.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> components = [];
    private bool activeSelf = true;

    public GameObject(string name = "GameObject")
        : this(name, EngineContext.RequireCurrent())
    {
    }

    internal GameObject(string name, EngineContext context)
    {
        Name = name;
        Context = context;
        Transform = new Transform(this);
        ActiveInHierarchy = true;
        Scene = context.Scenes.SceneForNewObjects;
        Scene.AddRoot(this);
    }

    public string Name { get; set; }

    /// <summary>A free label that game code compares, such as "Ball" or "Block".</summary>
    public string Tag { get; set; } = "Untagged";

    /// <summary>Physics and ray-cast layer, 0 to 31 (named by <see cref="LayerNames"/>).</summary>
    public int Layer { get; set; }

    public Transform Transform { get; }

    public Scene Scene { get; private set; }

    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and every parent is active.</summary>
    public bool ActiveInHierarchy { get; private set; }

    public bool IsDestroyed { get; private set; }

    internal EngineContext Context { get; }

    internal IReadOnlyList<Component> Components => components;

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    public T AddComponent<T>()
        where T : Component, new()
    {
        var component = new T();
        Attach(component);
        return component;
    }

    /// <summary>Adds an already created component (for components that need constructor arguments).</summary>
    public T AddComponent<T>(T component)
        where T : Component
    {
        Attach(component);
        return component;
    }

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var component in components)
        {
            if (component is T match && !component.IsDestroyed)
            {
                return match;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> results)
        where T : class
    {
        foreach (var component in components)
        {
            if (component is T match && !component.IsDestroyed)
            {
                results.Add(match);
            }
        }
    }

    /// <summary>First component of type T on this object or a descendant (depth first); inactive ones only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var found = Transform.GetChild(i).GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        GetComponents(results);
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).GameObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public void SetActive(bool active)
    {
        if (IsDestroyed || activeSelf == active)
        {
            return;
        }

        activeSelf = active;
        RefreshActiveInHierarchy();
    }

    /// <summary>
    /// Calls the method named <paramref name="message"/> (no parameters) on every component of this object
    /// and its active descendants that has one, such as "OnSpawn". Having no receiver is fine.
    /// </summary>
    public void BroadcastMessage(string message)
    {
        if (IsDestroyed)
        {
            return;
        }

        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (!component.IsDestroyed)
            {
                MessageDispatch.Send(component, message);
            }
        }

        // A receiver may destroy or re-parent its object or a sibling, so go through the children as they
        // were; one that has left by its turn is passed over.
        var count = Transform.ChildCount;
        var children = ArrayPool<Transform>.Shared.Rent(count);
        try
        {
            for (var i = 0; i < count; i++)
            {
                children[i] = Transform.GetChild(i);
            }

            for (var i = 0; i < count; i++)
            {
                var child = children[i].GameObject;
                if (child.Transform.Parent == Transform && child.ActiveInHierarchy)
                {
                    child.BroadcastMessage(message);
                }
            }
        }
        finally
        {
            ArrayPool<Transform>.Shared.Return(children, clearArray: true);
        }
    }

    /// <summary>Copies <paramref name="template"/> with its components and children (see <see cref="ObjectCloner"/>).</summary>
    public static GameObject Instantiate(GameObject template, Vector3 position, float rotation, Transform? parent = null)
    {
        var copy = ObjectCloner.Clone(template, parent, position, rotation);
        return copy;
    }

    public static GameObject Instantiate(GameObject template, Transform? parent = null)
    {
        var copy = ObjectCloner.Clone(template, parent, null, null);
        return copy;
    }

    /// <summary>Destroys the object, its components and children at once (each component gets OnDisable and OnDestroy).</summary>
    public static void Destroy(GameObject? gameObject)
    {
        if (gameObject is null || gameObject.IsDestroyed)
        {
            return;
        }

        gameObject.DestroyNow();
    }

    /// <summary>Keeps a root object (and its children) alive through scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject gameObject)
    {
        var root = gameObject.Transform;
        while (root.Parent is not null)
        {
            root = root.Parent;
        }

        root.GameObject.Context.Scenes.MoveToPersistent(root.GameObject);
    }

    public override string ToString() => Name;

    internal void MoveToScene(Scene scene)
    {
        Scene = scene;
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).GameObject.MoveToScene(scene);
        }
    }

    internal int SceneRootIndex() => Scene.IndexOfRoot(this);

    internal void OnParentChanged()
    {
        var parent = Transform.Parent;
        if (parent is null)
        {
            Scene.AddRoot(this);
        }
        else
        {
            Scene.RemoveRoot(this);
            if (parent.GameObject.Scene != Scene)
            {
                MoveToScene(parent.GameObject.Scene);
            }
        }

        RefreshActiveInHierarchy();
    }

    internal void RefreshActiveInHierarchy()
    {
        var parent = Transform.Parent;
        var now = activeSelf && !IsDestroyed && (parent is null || parent.GameObject.ActiveInHierarchy);
        if (now == ActiveInHierarchy)
        {
            return;
        }

        ActiveInHierarchy = now;
        if (now)
        {
            // Parents come first so that a child's OnEnable sees an enabled parent.
            for (var i = 0; i < components.Count; i++)
            {
                components[i].RefreshEnabledState();
            }

            RefreshChildren();
        }
        else
        {
            RefreshChildren();
            for (var i = 0; i < components.Count; i++)
            {
                components[i].RefreshEnabledState();
            }
        }
    }

    /// <summary>
    /// Passes a change of the active state down. A child's OnEnable or OnDisable may destroy, re-parent or
    /// reorder it or a sibling; the scan then starts over, so no sibling is skipped (a child already in the
    /// right state returns at once).
    /// </summary>
    private void RefreshChildren()
    {
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i);
            child.GameObject.RefreshActiveInHierarchy();
            if (i >= Transform.ChildCount || Transform.GetChild(i) != child)
            {
                i = -1;
            }
        }
    }

    /// <summary>Adds a component copied by <see cref="ObjectCloner"/>; it was bound to this object before its references were redirected.</summary>
    internal void AttachCloned(Component component)
    {
        components.Add(component);
        Context.Lifecycle.Register(component);
    }

    private void Attach(Component component)
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'.");
        }

        component.Bind(this);
        components.Add(component);
        Context.Lifecycle.Register(component);
    }

    private void DestroyNow()
    {
        // Children first, as a parent's OnDestroy may still look at its own components. A child's
        // OnDestroy may destroy siblings or this object, so take the last child until none is left.
        while (Transform.ChildCount > 0)
        {
            var child = Transform.GetChild(Transform.ChildCount - 1);
            if (child.GameObject.IsDestroyed)
            {
                // Its own destruction is further up the stack (its OnDestroy destroyed this object).
                Transform.DetachChild(child);
            }
            else
            {
                child.GameObject.DestroyNow();
            }
        }

        if (IsDestroyed)
        {
            // A child's OnDestroy destroyed this object already.
            return;
        }

        var wasActive = ActiveInHierarchy;
        IsDestroyed = true;
        ActiveInHierarchy = false;
        for (var i = 0; i < components.Count; i++)
        {
            if (wasActive)
            {
                components[i].RefreshEnabledState();
            }

            components[i].DestroyFromObject();
        }

        if (Transform.Parent is null)
        {
            Scene.RemoveRoot(this);
        }
        else
        {
            Transform.Parent.GameObject.Transform.DetachChild(Transform);
        }
    }
}
