namespace BrickVolley.Engine;

/// <summary>
/// The per-run services of one engine, one per type: managers, caches, configuration and sources of chance live
/// here rather than in statics, so hosts side by side never share them. Each type gets a slot number once per
/// process, so a read is an array index and a cast, with no lock and no allocation, cheap enough for every
/// frame. Use it from the thread that runs the engine. Services the table creates, or is given to own, are
/// disposed with it, the last one first.
/// </summary>
public sealed class ServiceTable : IDisposable
{
    private static int slotCount;

    private readonly List<IDisposable> owned = [];
    private object?[] slots = new object?[32];

    /// <summary>The service of type <typeparamref name="T"/>, or null when none is set.</summary>
    public T? Get<T>()
        where T : class
    {
        var index = Slot<T>.Index;
        var current = slots;
        return index < current.Length ? (T?)current[index] : null;
    }

    /// <summary>
    /// Sets (or, with null, clears) the service of type <typeparamref name="T"/>. The caller keeps ownership unless
    /// <paramref name="owned"/> is true, in which case the table disposes it with itself.
    /// </summary>
    public void Set<T>(T? service, bool owned = false)
        where T : class
    {
        var index = Slot<T>.Index;
        if (index >= slots.Length)
        {
            Array.Resize(ref slots, Math.Max(index + 1, slots.Length * 2));
        }

        slots[index] = service;
        if (owned && service is IDisposable disposable)
        {
            this.owned.Add(disposable);
        }
    }

    /// <summary>The service of type <typeparamref name="T"/>, made with its parameterless constructor on first use and owned by the table.</summary>
    public T GetOrCreate<T>()
        where T : class, new()
    {
        if (Get<T>() is { } found)
        {
            return found;
        }

        var made = new T();
        Set(made, owned: true);
        return made;
    }

    /// <summary>The service of type <typeparamref name="T"/>, made by <paramref name="create"/> on first use and owned by the table.</summary>
    public T GetOrCreate<T>(Func<T> create)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(create);
        if (Get<T>() is { } found)
        {
            return found;
        }

        var made = create();
        Set(made, owned: true);
        return made;
    }

    /// <summary>Empties every slot and disposes the owned services, the last one first.</summary>
    public void Dispose()
    {
        Array.Clear(slots);
        for (var i = owned.Count - 1; i >= 0; i--)
        {
            owned[i].Dispose();
        }

        owned.Clear();
    }

    // A number per type for the whole process; the tables of all engines share the numbering, not the values.
    private static class Slot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref slotCount) - 1;
    }
}
