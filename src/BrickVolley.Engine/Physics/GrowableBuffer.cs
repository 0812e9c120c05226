namespace BrickVolley.Engine.Physics;

/// <summary>An append-only scratch list that keeps its array between steps and only grows.</summary>
internal sealed class GrowableBuffer<T>
{
    private T[] items;

    public GrowableBuffer(int capacity) => items = new T[Math.Max(capacity, 4)];

    public int Count { get; private set; }

    public T[] Items => items;

    public Span<T> Span => items.AsSpan(0, Count);

    public void Clear() => Count = 0;

    public void Add(in T item)
    {
        if (Count == items.Length)
        {
            Array.Resize(ref items, items.Length * 2);
        }

        items[Count++] = item;
    }

    /// <summary>Drops everything after the first <paramref name="count"/> items.</summary>
    public void Truncate(int count) => Count = Math.Clamp(count, 0, Count);

    /// <summary>Removes and returns the smallest item (the buffer's order is not kept).</summary>
    public T TakeSmallest(IComparer<T>? comparer = null)
    {
        comparer ??= Comparer<T>.Default;
        var at = 0;
        for (var i = 1; i < Count; i++)
        {
            if (comparer.Compare(items[i], items[at]) < 0)
            {
                at = i;
            }
        }

        var smallest = items[at];
        items[at] = items[Count - 1];
        Count--;
        return smallest;
    }

    public ref T this[int index] => ref items[index];
}
