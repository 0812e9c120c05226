/*
 * Checks the order-statistic tree against plain sorted lists, where a key's place is simply its
 * index. A seeded random run applies the same adds and removes to a tree and a list, then compares
 * places, ranks and pages. The other tests build a tree from ordered keys and check shifts,
 * rejected input and lookups of absent keys.
 */
using BrickVolley.Leaderboard.Storage.Sqlite;

namespace BrickVolley.Leaderboard.Tests.Storage;

public sealed class OrderStatisticTreeTests
{
    /// <summary>
    /// Sorting the model with the tree's own Before gives both the same order: higher value first,
    /// then lower sequence. Equal keys must yield 0 for Sort to be consistent.
    /// </summary>
    private static readonly Comparer<(int Value, long Sequence)> BoardOrder = Comparer<(int Value, long Sequence)>.Create(
        (a, b) => a == b ? 0 : OrderStatisticTree<string>.Before(a.Value, a.Sequence, b.Value, b.Sequence) ? -1 : 1);

    [Theory]
    [InlineData(1, 2_000, 50)]
    [InlineData(2, 5_000, 5)] // few distinct values: long runs of ties
    [InlineData(3, 3_000, 1_000_000)]
    public void Ranks_and_places_agree_with_a_sorted_list_through_adds_and_removes(int seed, int operations, int valueRange)
    {
        var random = new Random(seed);
        var tree = new OrderStatisticTree<string>();
        var model = new List<(int Value, long Sequence)>();
        long sequence = 0;
        for (var step = 0; step < operations; step++)
        {
            // About one step in three removes; the count check keeps the index below from failing
            // on an empty model.
            if (model.Count > 0 && random.Next(3) == 0)
            {
                var victim = model[random.Next(model.Count)];
                model.Remove(victim);
                Assert.True(tree.Remove(victim.Value, victim.Sequence));
                Assert.False(tree.Remove(victim.Value, victim.Sequence));
            }
            else
            {
                // The rising sequence keeps keys unique when values tie, so a removed key never
                // returns and its second removal must fail.
                var key = (random.Next(valueRange), ++sequence);
                tree.Add(key.Item1, key.Item2, Name(key));
                model.Add(key);
            }

            if (step % 97 == 0)
            {
                model.Sort(BoardOrder);
                Assert.Equal(model.Count, tree.Count);
                for (var i = 0; i < model.Count; i++)
                {
                    Assert.Equal(model[i], tree.At(i));
                    Assert.Equal(i, tree.CountBefore(model[i].Value, model[i].Sequence));
                }

                // A page is the walk from its first place: the same keys as the sorted list, cut at the end.
                var start = random.Next(model.Count + 1);
                // The start may equal the count, which must give an empty page.
                var page = new List<string>();
                tree.CopyItems(start, 100, page);
                Assert.Equal(model.Skip(start).Take(100).Select(Name), page);
            }
        }
    }

    [Fact]
    public void Builds_from_keys_in_board_order_and_stays_usable()
    {
        // Three keys share each value: indexes 0 to 2 get 5,000, 3 to 5 get 4,999.
        var keys = Enumerable.Range(0, 10_000).Select(i => (Value: 5_000 - (i / 3), Sequence: (long)i)).ToList();
        var tree = OrderStatisticTree<string>.FromOrdered(keys.Select(key => (key.Value, key.Sequence, Name(key))));
        Assert.Equal(keys.Count, tree.Count);
        for (var i = 0; i < keys.Count; i += 37)
        {
            Assert.Equal(keys[i], tree.At(i));
            Assert.Equal(i, tree.CountBefore(keys[i].Value, keys[i].Sequence));
        }

        tree.Add(10_000, 20_000, "top");
        Assert.Equal((10_000, 20_000L), tree.At(0));
        Assert.True(tree.Remove(keys[500].Value, keys[500].Sequence));
        // "top" pushed keys[501] to place 502; removing keys[500] ahead of it brings it back to
        // 501.
        Assert.Equal(keys[501], tree.At(501));
        var all = new List<string>();
        tree.CopyItems(0, int.MaxValue, all);
        Assert.Equal(tree.Count, all.Count);
        Assert.Equal("top", all[0]);
        Assert.Throws<ArgumentException>(() => OrderStatisticTree<string>.FromOrdered([(1, 1, "a"), (2, 2, "b")]));
        Assert.Throws<ArgumentOutOfRangeException>(() => tree.At(tree.Count));
    }

    [Fact]
    public void A_key_not_in_the_tree_counts_the_keys_ahead_of_it()
    {
        var tree = OrderStatisticTree<string>.FromOrdered([(300, 1, "a"), (200, 2, "b"), (200, 5, "c"), (100, 3, "d")]);
        Assert.Equal(0, tree.CountBefore(400, 9));
        // Ahead of (200, 6) are 300/1, 200/2 and 200/5; ahead of (200, 1) only 300/1.
        Assert.Equal(3, tree.CountBefore(200, 6));
        Assert.Equal(1, tree.CountBefore(200, 1));
        Assert.Equal(4, tree.CountBefore(0, 0));
        // A matching value is not enough: sequence 3 is absent, so nothing is removed.
        Assert.False(tree.Remove(200, 3));
        Assert.Equal(4, tree.Count);
    }

    private static string Name((int Value, long Sequence) key) => key.Value + "/" + key.Sequence;
}
