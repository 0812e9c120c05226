using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using BrickVolley.Engine.Core;
using BrickVolley.Engine.Diagnostics;

namespace BrickVolley.Game.Play.Pools;

/// <summary>
/// Copies of one template: those handed out (<see cref="active"/>, in the order they went out) and those at
/// rest (<see cref="inactive"/>, deactivated children of this pool object, the longest at rest first). Taking
/// a copy reuses one at rest or makes a new one; giving it back hides it for the next use. The lists keep
/// their capacity, so taking and giving back in steady play allocates nothing.
/// </summary>
public sealed class Pool : Component
{
    /// <summary>Sent to a copy and all its children right after it is handed out.</summary>
    public const string SpawnMessage = "OnSpawn";

    /// <summary>Sent to a copy and all its children just before it is hidden again.</summary>
    public const string DespawnMessage = "OnDespawn";

    public GameObject? prefab;
    public int preLoad;

    /// <summary>When true, no new copy is made once <see cref="maxCount"/> copies are in use.</summary>
    public bool limit;
    public int maxCount;
    public List<GameObject> active = [];
    public List<GameObject> inactive = [];

    // How many times each copy has been handed out, so a delayed return can tell that its copy came back and
    // went out again in the meantime and leave that new use alone.
    private Dictionary<GameObject, int> handOuts = [];

    // Delayed returns that have finished, kept for the next one.
    private Stack<PoolTimeObject> idleTimers = new();
    private bool setUp;
    private bool registered;

    public int totalCount => active.Count + inactive.Count;

    /// <summary>
    /// Hands out a copy at a world position and rotation (degrees): the one at rest longest, or a new one
    /// when none is at rest. Null when the pool is bounded and full, or has no template to copy.
    /// </summary>
    public GameObject? Spawn(Vector3 position, float rotation)
    {
        var copy = TakeOldestAtRest();
        if (copy is null)
        {
            if (limit && active.Count >= maxCount)
            {
                return null;
            }

            if (prefab is null)
            {
                Log.Error("Pool " + Name + " has no prefab to copy.");
                return null;
            }

            copy = GameObject.Instantiate(prefab, Transform);
            Rename(copy);
        }

        var place = copy.Transform;
        place.Position = position;
        place.Rotation = rotation;

        // A copy adopted by another object while in use (a cell under its row) comes back under its pool here.
        if (place.Parent != Transform)
        {
            place.SetParent(Transform);
        }

        active.Add(copy);
        CollectionsMarshal.GetValueRefOrAddDefault(handOuts, copy, out _)++;
        copy.SetActive(true);
        copy.BroadcastMessage(SpawnMessage);
        return copy;
    }

    /// <summary>Takes a copy back now: under this pool object, at the end of the copies at rest, deactivated.</summary>
    public void Despawn(GameObject instance)
    {
        var index = active.IndexOf(instance);
        if (index < 0)
        {
            Log.Warning("Can't despawn - Instance not found: " + instance.Name + " in Pool " + Name);
            return;
        }

        if (instance.IsDestroyed)
        {
            // Destroyed while in use (with a parent that adopted it): forget it rather than keep a dead copy.
            active.RemoveAt(index);
            handOuts.Remove(instance);
            Log.Warning("Can't despawn - Instance was destroyed: " + instance.Name + " in Pool " + Name);
            return;
        }

        if (instance.Transform.Parent != Transform)
        {
            instance.Transform.SetParent(Transform);
        }

        active.RemoveAt(index);
        inactive.Add(instance);
        instance.BroadcastMessage(DespawnMessage);
        instance.SetActive(false);
    }

    /// <summary>
    /// Takes a copy back after <paramref name="time"/> seconds of game time (frozen while paused). Nothing
    /// happens at the end if the copy was given back meanwhile; the wait ends with this pool object.
    /// </summary>
    public void Despawn(GameObject instance, float time)
    {
        if (!(time > 0f))
        {
            Despawn(instance);
            return;
        }

        var timer = idleTimers.Count > 0 ? idleTimers.Pop() : new PoolTimeObject();
        timer.Begin(this, instance, time, HandOutCount(instance));
        StartCoroutine(timer);
    }

    /// <summary>Makes copies at rest until the pool holds <see cref="preLoad"/> copies.</summary>
    public void FillToPreLoad()
    {
        if (prefab is null)
        {
            Log.Warning("Prefab in pool empty! No Preload happening. Please check references.");
            return;
        }

        if (preLoad > totalCount)
        {
            inactive.EnsureCapacity(preLoad - active.Count);
        }

        while (totalCount < preLoad)
        {
            var copy = GameObject.Instantiate(prefab, Vector3.Zero, 0f, Transform);
            Rename(copy);
            copy.SetActive(false);
            inactive.Add(copy);
        }
    }

    /// <summary>
    /// Destroys copies at rest: all of them, or with <paramref name="limitToPreLoad"/> only those beyond the
    /// first <see cref="preLoad"/> (taken from the end of the list).
    /// </summary>
    public void DestroyUnused(bool limitToPreLoad)
    {
        var keep = limitToPreLoad ? Math.Max(preLoad, 0) : 0;
        DestroyAtRestFromEnd(inactive.Count - keep);
    }

    /// <summary>Destroys the last <paramref name="count"/> copies at rest.</summary>
    public void DestroyCount(int count)
    {
        if (count > inactive.Count)
        {
            Log.Warning(
                "Destroy Count value: " + count.ToString(CultureInfo.InvariantCulture)
                + " is greater than inactive Count: " + inactive.Count.ToString(CultureInfo.InvariantCulture)
                + ". Destroying all available inactive objects of type: " + (prefab?.Name ?? PoolManager.MissingName)
                + ". Use DestroyUnused(false) instead to achieve the same.");
            DestroyUnused(false);
            return;
        }

        DestroyAtRestFromEnd(count);
    }

    /// <summary>Fills the pool made by <see cref="PoolManager.CreatePool"/>; true when it was registered.</summary>
    internal bool Setup(GameObject? template, int copiesInAdvance, bool bounded, int bound)
    {
        prefab = template;
        preLoad = copiesInAdvance;
        limit = bounded;
        maxCount = bound;
        RegisterAndPreLoad();
        return registered;
    }

    /// <summary>True while <paramref name="instance"/> is still out on the hand-out numbered <paramref name="handOut"/>.</summary>
    internal bool IsOutOn(GameObject instance, int handOut) =>
        instance.ActiveInHierarchy && handOuts.TryGetValue(instance, out var count) && count == handOut;

    internal void Recycle(PoolTimeObject timer) => idleTimers.Push(timer);

    // A pool placed in a scene by hand, with its template set, registers itself and fills up when it wakes.
    protected override void Awake()
    {
        if (!setUp && prefab is not null)
        {
            RegisterAndPreLoad();
        }
    }

    protected override void OnDestroy()
    {
        active.Clear();
        inactive.Clear();
        handOuts.Clear();
        if (registered && prefab is not null && PoolManager.ExistingPools() is { } pools
            && pools.TryGetValue(prefab, out var listed) && listed == this)
        {
            pools.Remove(prefab);
        }

        registered = false;
    }

    // A copy of a pool object is a new, empty pool: it must not share the original's copies or bookkeeping.
    protected override void OnCloned(Component original)
    {
        active = [];
        inactive = [];
        handOuts = [];
        idleTimers = new Stack<PoolTimeObject>();
        setUp = false;
        registered = false;
    }

    private void RegisterAndPreLoad()
    {
        setUp = true;
        registered = PoolManager.Add(this);
        if (registered)
        {
            FillToPreLoad();
        }
    }

    private GameObject? TakeOldestAtRest()
    {
        while (inactive.Count > 0)
        {
            var copy = inactive[0];
            inactive.RemoveAt(0);

            // A copy destroyed by someone else while at rest is dropped, not handed out.
            if (!copy.IsDestroyed)
            {
                return copy;
            }

            handOuts.Remove(copy);
        }

        return null;
    }

    private void DestroyAtRestFromEnd(int count)
    {
        for (var i = 0; i < count && inactive.Count > 0; i++)
        {
            var copy = inactive[^1];
            inactive.RemoveAt(inactive.Count - 1);
            handOuts.Remove(copy);
            GameObject.Destroy(copy);
        }
    }

    // "Ball" becomes "Ball001": the copy's number, at least three digits, taken before it joins a list.
    private void Rename(GameObject copy) =>
        copy.Name += (totalCount + 1).ToString("#000", CultureInfo.InvariantCulture);

    private int HandOutCount(GameObject instance) => handOuts.GetValueOrDefault(instance);
}
