namespace BrickVolley.Leaderboard.Storage.Sqlite;

/// <summary>
/// The board order of one board cycle, kept in memory so that a user's rank and the key at a given place cost
/// O(log n) instead of a count over the better rows. Keys are (value, sequence): value descending, then the
/// sequence number of the submission that reached the value ascending, so whoever got there first is ahead.
/// Each key carries an item (what a page shows of that entry), so a page is one walk in order from its first
/// place. A treap with subtree sizes in parallel arrays (no object per node); not thread-safe, the store guards it.
/// </summary>
internal sealed class OrderStatisticTree<TItem>
{
    private const int Nil = 0;

    // A treap's depth stays near 2.5 log2 n; 256 levels would take a board far beyond any memory.
    private const int MaxDepth = 256;

    private int[] left = new int[16];
    private int[] right = new int[16];
    private int[] size = new int[16];
    private uint[] priority = new uint[16];
    private int[] values = new int[16];
    private long[] sequences = new long[16];
    private TItem[] items = new TItem[16];
    private int root = Nil;
    private int used = 1; // slot 0 is the empty tree
    private int freeList = Nil;
    private uint random = 2463534242;

    public int Count => size[root];

    /// <summary>Builds the tree from keys already in board order, in linear time (used at start).</summary>
    public static OrderStatisticTree<TItem> FromOrdered(IEnumerable<(int Value, long Sequence, TItem Item)> orderedKeys)
    {
        var tree = new OrderStatisticTree<TItem>();
        var spine = new Stack<int>();
        var previous = (Value: 0, Sequence: 0L);
        var first = true;
        foreach (var key in orderedKeys)
        {
            if (!first && !Before(previous.Value, previous.Sequence, key.Value, key.Sequence))
            {
                throw new ArgumentException("keys are not in strict board order", nameof(orderedKeys));
            }

            first = false;
            previous = (key.Value, key.Sequence);
            var node = tree.NewNode(key.Value, key.Sequence, key.Item);
            var last = Nil;
            while (spine.Count > 0 && tree.priority[spine.Peek()] < tree.priority[node])
            {
                last = spine.Pop();
                tree.Resize(last);
            }

            tree.left[node] = last;
            if (spine.Count > 0)
            {
                tree.right[spine.Peek()] = node;
            }

            spine.Push(node);
        }

        var top = Nil;
        while (spine.Count > 0)
        {
            top = spine.Pop();
            tree.Resize(top);
        }

        tree.root = top;
        return tree;
    }

    public void Add(int value, long sequence, TItem item)
    {
        var node = NewNode(value, sequence, item);
        var (before, after) = Split(root, value, sequence);
        root = Merge(Merge(before, node), after);
    }

    /// <summary>Removes the key; false when it was not there.</summary>
    public bool Remove(int value, long sequence)
    {
        var (before, rest) = Split(root, value, sequence);
        var (match, after) = SplitFirst(rest);
        var found = match != Nil && values[match] == value && sequences[match] == sequence;
        if (found)
        {
            Free(match);
        }
        else
        {
            after = Merge(match, after);
        }

        root = Merge(before, after);
        return found;
    }

    /// <summary>How many keys come before this key in board order (its rank minus one when it is present).</summary>
    public int CountBefore(int value, long sequence)
    {
        var count = 0;
        var node = root;
        while (node != Nil)
        {
            if (Before(values[node], sequences[node], value, sequence))
            {
                count += size[left[node]] + 1;
                node = right[node];
            }
            else
            {
                node = left[node];
            }
        }

        return count;
    }

    /// <summary>The key at a 0-based place in board order.</summary>
    public (int Value, long Sequence) At(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, Count);
        var node = root;
        while (true)
        {
            var leftSize = size[left[node]];
            if (index < leftSize)
            {
                node = left[node];
            }
            else if (index == leftSize)
            {
                return (values[node], sequences[node]);
            }
            else
            {
                index -= leftSize + 1;
                node = right[node];
            }
        }
    }

    /// <summary>Adds to <paramref name="into"/> the items of up to <paramref name="count"/> places from the 0-based
    /// <paramref name="start"/>, in board order: one descent to the first place, then a walk in order.</summary>
    public void CopyItems(int start, int count, List<TItem> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        ArgumentOutOfRangeException.ThrowIfNegative(start);
        if (count <= 0 || start >= Count)
        {
            return;
        }

        // The path to the first place, keeping the nodes whose left side it went down: they come next in order.
        Span<int> pending = stackalloc int[MaxDepth];
        var depth = 0;
        var node = root;
        var index = start;
        while (true)
        {
            var leftSize = size[left[node]];
            if (index < leftSize)
            {
                pending[depth++] = node;
                node = left[node];
            }
            else if (index == leftSize)
            {
                break;
            }
            else
            {
                index -= leftSize + 1;
                node = right[node];
            }
        }

        while (true)
        {
            into.Add(items[node]);
            if (--count == 0)
            {
                return;
            }

            // The next place: the leftmost node of the right side, else the nearest pending ancestor.
            if (right[node] != Nil)
            {
                node = right[node];
                while (left[node] != Nil)
                {
                    pending[depth++] = node;
                    node = left[node];
                }
            }
            else if (depth > 0)
            {
                node = pending[--depth];
            }
            else
            {
                return;
            }
        }
    }

    /// <summary>Whether key a comes before key b: higher value first, then the earlier sequence.</summary>
    internal static bool Before(int valueA, long sequenceA, int valueB, long sequenceB) =>
        valueA > valueB || (valueA == valueB && sequenceA < sequenceB);

    // Splits into the keys before (value, sequence) and the rest.
    private (int Before, int After) Split(int node, int value, long sequence)
    {
        if (node == Nil)
        {
            return (Nil, Nil);
        }

        if (Before(values[node], sequences[node], value, sequence))
        {
            var (before, rest) = Split(right[node], value, sequence);
            right[node] = before;
            Resize(node);
            return (node, rest);
        }
        else
        {
            var (before, rest) = Split(left[node], value, sequence);
            left[node] = rest;
            Resize(node);
            return (before, node);
        }
    }

    // Splits off the first key in order as a lone node.
    private (int First, int Others) SplitFirst(int node)
    {
        if (node == Nil)
        {
            return (Nil, Nil);
        }

        if (left[node] == Nil)
        {
            var rest = right[node];
            right[node] = Nil;
            Resize(node);
            return (node, rest);
        }

        var (first, remainder) = SplitFirst(left[node]);
        left[node] = remainder;
        Resize(node);
        return (first, node);
    }

    private int Merge(int a, int b)
    {
        if (a == Nil)
        {
            return b;
        }

        if (b == Nil)
        {
            return a;
        }

        if (priority[a] >= priority[b])
        {
            right[a] = Merge(right[a], b);
            Resize(a);
            return a;
        }

        left[b] = Merge(a, left[b]);
        Resize(b);
        return b;
    }

    private void Resize(int node) => size[node] = size[left[node]] + size[right[node]] + 1;

    private int NewNode(int value, long sequence, TItem item)
    {
        int node;
        if (freeList != Nil)
        {
            node = freeList;
            freeList = left[node];
        }
        else
        {
            if (used == values.Length)
            {
                Grow();
            }

            node = used++;
        }

        left[node] = Nil;
        right[node] = Nil;
        size[node] = 1;
        values[node] = value;
        sequences[node] = sequence;
        items[node] = item;
        priority[node] = NextPriority();
        return node;
    }

    private void Free(int node)
    {
        size[node] = 0;
        items[node] = default!;
        right[node] = Nil;
        left[node] = freeList;
        freeList = node;
    }

    private void Grow()
    {
        var length = values.Length * 2;
        Array.Resize(ref left, length);
        Array.Resize(ref right, length);
        Array.Resize(ref size, length);
        Array.Resize(ref priority, length);
        Array.Resize(ref values, length);
        Array.Resize(ref sequences, length);
        Array.Resize(ref items, length);
    }

    // Xorshift: priorities only need to be well spread, not unpredictable.
    private uint NextPriority()
    {
        random ^= random << 13;
        random ^= random >> 17;
        random ^= random << 5;
        return random;
    }
}
