/*
 * Checks two static helpers of PlayManager, the list shuffle and the hex colour parser, by calling
 * them directly without a game host.
 */
using BrickVolley.Game.Shell;

namespace BrickVolley.Game.Tests.Shell;

public sealed class PlayManagerHelperTests
{
    [Fact]
    public void Shuffling_three_elements_gives_each_of_the_six_orders_equally_often_and_empties_the_argument()
    {
        const int Rounds = 60_000;
        // The fixed seed repeats the same sequence on each run of a given runtime, so the range
        // check below does not fail by chance.
        var random = new Random(20_240_611);
        var seen = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < Rounds; i++)
        {
            // The shuffle takes the elements out of its argument, so each round needs a fresh
            // list.
            var input = new List<char> { 'a', 'b', 'c' };
            var output = PlayManager.ShuffleList(input, random);
            Assert.Empty(input);
            var order = new string([.. output]);
            seen[order] = seen.GetValueOrDefault(order) + 1;
        }

        Assert.Equal(["abc", "acb", "bac", "bca", "cab", "cba"], seen.Keys.Order(StringComparer.Ordinal));

        // Each order is expected 10,000 times with a spread of about 91; 600 either way is over six spreads.
        foreach (var (order, count) in seen)
        {
            Assert.InRange(count, (Rounds / 6) - 600, (Rounds / 6) + 600);
        }
    }

    [Fact]
    public void Shuffling_an_empty_list_gives_a_new_empty_list()
    {
        var input = new List<int>();
        // Even with nothing to move, the caller must get a list separate from its own.
        var output = PlayManager.ShuffleList(input);
        Assert.Empty(output);
        Assert.NotSame(input, output);
    }

    /// <summary>
    /// The pair 5e is 5 × 16 + 14 = 94, da is 218 and 80 is 128. Alpha comes last, so ff000000 is
    /// red with alpha 0. With seven digits the odd one is ignored and alpha stays 255.
    /// </summary>
    [Theory]
    [InlineData("5e5eda", 94, 94, 218, 255)]
    [InlineData("#5e5eda", 94, 94, 218, 255)]
    [InlineData("0x5e5eda", 94, 94, 218, 255)]
    [InlineData("#5e5eda80", 94, 94, 218, 128)]
    [InlineData("0x5E5EDA80", 94, 94, 218, 128)]
    [InlineData("#5e5eda8", 94, 94, 218, 255)]
    [InlineData("ff000000", 255, 0, 0, 0)]
    public void Hex_colours_parse_with_or_without_prefixes_and_take_alpha_only_from_eight_digits(string hex, int r, int g, int b, int a)
    {
        var color = PlayManager.HexToColor(hex);
        Assert.Equal(((byte)r, (byte)g, (byte)b, (byte)a), color.ToBytes());
    }
}
