/*
 * Covers the brick rows: how many cells a turn gives, what a spawned row holds, and how rows leave
 * the field through a continue, the bottom line or removal in mid-move. The count tests call
 * GetBlockCount on a bare BlockGroup; the others run a started game through PlayFixture. In
 * blockGroups the lowest row comes first and a newly spawned one last, an order that several tests
 * rely on.
 */
using BrickVolley.Game.Play;

namespace BrickVolley.Game.Tests.Play;

public sealed class BrickFieldTests
{
    /// <summary>
    /// A draw equal to a threshold still belongs to the lower count: on turn 3 a draw of 40 gives
    /// two cells and 41 gives three. Turns on both sides of a band's end are listed too, such as 10
    /// and 11 or 300 and 301.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 2)]
    [InlineData(3, 40, 2)]
    [InlineData(3, 41, 3)]
    [InlineData(10, 70, 3)]
    [InlineData(10, 99, 4)]
    [InlineData(11, 20, 2)]
    [InlineData(15, 61, 4)]
    [InlineData(20, 81, 5)]
    [InlineData(21, 30, 3)]
    [InlineData(30, 91, 6)]
    [InlineData(31, 10, 3)]
    [InlineData(40, 75, 5)]
    [InlineData(41, 80, 5)]
    [InlineData(50, 81, 6)]
    [InlineData(51, 30, 4)]
    [InlineData(70, 71, 6)]
    [InlineData(71, 60, 5)]
    [InlineData(81, 25, 4)]
    [InlineData(90, 26, 5)]
    [InlineData(91, 15, 4)]
    [InlineData(100, 56, 6)]
    [InlineData(101, 40, 5)]
    [InlineData(200, 41, 6)]
    [InlineData(201, 30, 5)]
    [InlineData(300, 31, 6)]
    [InlineData(301, 0, 6)]
    [InlineData(5000, 99, 6)]
    public void The_cell_count_follows_the_band_of_the_turn_with_inclusive_thresholds(int turn, int draw, int expected)
    {
        var row = new BlockGroup();
        Assert.Equal(expected, row.GetBlockCount(draw, turn));
    }

    [Fact]
    public void A_draw_stores_the_thresholds_of_its_band_and_leaves_the_unused_ones()
    {
        var row = new BlockGroup();
        row.GetBlockCount(50, 15);
        Assert.Equal((20, 60, 80, 100), (row.per1, row.per2, row.per3, row.per4));
        // On turn 150 one threshold is enough: up to 40 gives five cells, above that six. Only
        // per1 changes, from 20 to 40, while the other three keep what turn 15 stored, so they
        // mean nothing for the current band.
        row.GetBlockCount(50, 150);
        Assert.Equal((40, 60, 80, 100), (row.per1, row.per2, row.per3, row.per4));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(12)]
    [InlineData(301)]
    public void A_spawned_row_has_one_pickup_in_a_random_slot_and_bricks_carrying_the_turn_number(int turn)
    {
        using var play = PlayFixture.Load().Started();
        play.Field.Random = new Random(turn);
        play.Game.turnCount = turn;
        var pickupSlots = new HashSet<float>();
        for (var i = 0; i < 12; i++)
        {
            play.Field.SpwanBlock(0, turn);
            var row = play.Field.blockGroups[^1];
            var cells = row.blockBases;
            // Past turn 300 every row is full with six cells; before that the count may be as low
            // as two.
            Assert.InRange(cells.Count, turn > 300 ? 6 : 2, 6);
            Assert.Single(cells.OfType<BlockBall>());
            // Rounded to two decimals so that float noise doesn't make one slot look like two.
            pickupSlots.Add(MathF.Round(cells.OfType<BlockBall>().Single().Transform.Position.X, 2));
            foreach (var brick in cells.OfType<Block>())
            {
                Assert.Equal(turn, brick.blockHealth);
                // The label groups its digits with commas, so they are taken out before comparing
                // with the plain turn number.
                Assert.Equal(turn.ToString(System.Globalization.CultureInfo.InvariantCulture), brick.textHealht!.Text.Replace(",", string.Empty, StringComparison.Ordinal));
            }

            // Cells sit in distinct slots of the top line.
            Assert.Equal(cells.Count, cells.Select(static c => MathF.Round(c.Transform.Position.X, 2)).Distinct().Count());
            row.Destory();
        }

        Assert.True(pickupSlots.Count > 1, "the pickup always took the same slot");
    }

    [Fact]
    public void A_continue_removes_exactly_the_four_lowest_rows_empty_ones_included_and_keeps_the_turn()
    {
        using var play = PlayFixture.Load().Started();
        for (var i = 0; i < 5; i++)
        {
            play.Field.SpwanBlock(0, 1);
        }

        // Empty the second-lowest row; it still counts as a row.
        var emptied = play.Field.blockGroups[1];
        // Destory takes the cell out of this list, so the loop keeps removing index 0 until none
        // is left; a foreach would break on the changing list.
        while (emptied.blockBases.Count > 0)
        {
            emptied.blockBases[0].Destory();
        }

        // Copied to a list before the continue, since a lazy query would be read only afterwards,
        // from the already shortened field.
        var survivors = play.Field.blockGroups.Skip(4).ToList();
        var turn = play.Game.turnCount;
        play.Game.GameOver();
        Assert.True(play.Game.isGameOver);
        Assert.True(play.Game.IsLock);
        play.Game.Continue();
        play.Host.RunFor(0.5f);
        // Compares the rows in order, so too many removed, too few removed or a changed order all
        // fail.
        Assert.Equal(survivors, play.Field.blockGroups);
        Assert.False(play.Game.isGameOver);
        Assert.True(play.Game.isContinue);
        Assert.Equal(turn, play.Game.turnCount);
        Assert.False(play.Game.IsLock);

        // A second continue in the same game changes nothing.
        play.Game.Continue();
        play.Host.RunFor(0.5f);
        Assert.Equal(survivors, play.Field.blockGroups);
    }

    [Fact]
    public void A_row_reaching_the_bottom_line_ends_the_game_once_and_its_bricks_are_removed()
    {
        using var log = BrickVolley.Engine.Diagnostics.Log.Capture();
        using var play = PlayFixture.Load().Started();
        var row = play.Field.blockGroups[0];
        Assert.Contains(row.blockBases, static b => b is Block);
        // The bound keeps a row that never triggers the end from looping forever. The row's id
        // must then read 8.
        for (var turn = 0; turn < 8 && !play.Game.isGameOver; turn++)
        {
            play.Game.NextTurn();
            play.Host.RunFor(0.5f);
        }

        Assert.True(play.Game.isGameOver);
        // Counted and not merely looked for: several bricks of the row can reach the line
        // together, but the game may end only once.
        Assert.Equal(1, log.Entries.Count(static e => e.Message == "GameOver"));
        Assert.Contains(log.Entries, static e => e.Message == "InTrigger");
        Assert.Equal(8, row.id);

        // Removed bricks go back to their pool and may already stand in the next row, so look at the row itself.
        Assert.DoesNotContain(row.blockBases, static b => b is Block);
        Assert.True(play.Game.IsLock);
    }

    [Fact]
    public void A_row_removed_while_it_moves_stays_put_in_its_pool_and_is_given_back_only_once()
    {
        using var log = BrickVolley.Engine.Diagnostics.Log.Capture();
        using var play = PlayFixture.Load().Started();
        var field = play.Field;
        var row = field.blockGroups[0];

        // The row heads for the removal line and is taken away on its way, as a continue does to the lowest rows.
        row.id = field.transfomY.Length - 2;
        row.Move(0.2f);
        play.Host.RunFor(0.1f);
        row.Destory();
        var atRest = row.Transform.Position;
        // Time for any leftover movement to show itself; a move still running would shift the row
        // away from atRest.
        play.Host.RunFor(0.3f);

        Assert.False(row.GameObject.ActiveSelf);
        Assert.Equal(atRest, row.Transform.Position);
        // Covers the "only once" part of the test: the log must hold nothing at warning level or
        // above after the row was given back.
        Assert.DoesNotContain(log.Entries, static e => e.Level >= BrickVolley.Engine.Diagnostics.LogLevel.Warning);
    }
}
