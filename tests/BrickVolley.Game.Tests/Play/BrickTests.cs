/*
 * Tests single bricks: their colour step, their part in the combo and score, and the size of their
 * number. SpawnBrick gets a brick with a chosen number from a real row, and the tests then change
 * it through TakeHit, SetData or Destory and read the result on the brick, its row or the game.
 */
using BrickVolley.Game.Play;

namespace BrickVolley.Game.Tests.Play;

public sealed class BrickTests
{
    /// <summary>
    /// Up to turn 95 the expected step is the remaining number divided by 5, rounded down: 40 after
    /// 20 hits leaves 20, so step 4. The turn matters too: on turn 200 a remaining 50 also gives 4,
    /// and a full 200 stops at 19.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 0, 0)]
    [InlineData(4, 4, 0, 0)]
    [InlineData(5, 5, 0, 1)]
    [InlineData(5, 5, 1, 0)]
    [InlineData(40, 40, 0, 8)]
    [InlineData(40, 40, 20, 4)]
    [InlineData(95, 95, 0, 19)]
    [InlineData(200, 200, 0, 19)]
    [InlineData(200, 200, 150, 4)]
    [InlineData(200, 3, 1, 1)]
    public void The_palette_step_follows_the_turn_and_falls_with_the_number(int turn, int health, int hits, int expected)
    {
        using var play = PlayFixture.Load().Started();
        // Set before the brick is spawned, because the step depends on the turn as well as the
        // number.
        play.Game.turnCount = turn;
        var brick = SpawnBrick(play, health);
        for (var i = 0; i < hits; i++)
        {
            brick.TakeHit(1);
        }

        Assert.Equal(health - hits, brick.blockHealth);
        Assert.Equal(expected, brick.SpriteIndex);
        Assert.Same(play.Field.blockSprites[expected], brick.mySprite!.Sprite);
    }

    [SkippableFact]
    public void The_combo_stops_at_ten_and_every_later_break_still_scores_a_hundred()
    {
        using var play = PlayFixture.Load().Started();
        var bricks = new List<Block>();
        // A row's brick count is random, so rows are added until there are enough for 13 breaks.
        // Each brick carries 1 and breaks at the first hit.
        while (bricks.Count < 13)
        {
            play.Field.SpwanBlock(0, 1);
            bricks.AddRange(play.Field.blockGroups[^1].blockBases.OfType<Block>());
        }

        var scores = new List<int>();
        for (var i = 0; i < 13; i++)
        {
            bricks[i].TakeHit(1);
            Assert.True(bricks[i].isDestory);
            Assert.Equal(Math.Min(i + 1, 10), play.Game.comboCount);
            scores.Add(play.Game.turnScore);
        }

        // The points themselves are added by the combo effect of the HUD.
        Skip.If(scores[^1] == 0, "the combo effect that adds the points is not in this build");
        // Index 10 is the eleventh break, already past the cap, so both differences measure breaks
        // made at a combo of ten.
        Assert.Equal(100, scores[11] - scores[10]);
        Assert.Equal(100, scores[12] - scores[11]);
    }

    [Fact]
    public void A_broken_brick_leaves_its_row_once_and_counts_once_for_the_combo()
    {
        using var play = PlayFixture.Load().Started();
        var brick = SpawnBrick(play, 1);
        var row = brick.blockGroup!;
        brick.TakeHit(1);
        // The brick is already broken here; a second removal must not raise the combo again.
        brick.Destory();
        Assert.DoesNotContain(brick, row.blockBases);
        Assert.Equal(1, play.Game.comboCount);
    }

    [Fact]
    public void Long_numbers_shrink_to_stay_inside_the_brick_and_grow_back_as_they_fall()
    {
        using var play = PlayFixture.Load().Started();
        var brick = SpawnBrick(play, 99_999);
        var label = brick.textHealht!;
        Assert.Equal("99,999", label.Text);
        var shrunk = label.FontSize;

        brick.SetData(999);
        var full = label.FontSize;
        Assert.True(shrunk < full * 0.7f, $"a six-character number keeps size {shrunk} of {full}");

        // The same shrink for the same length: width stays within what three digits take.
        brick.SetData(1_000);
        // "1,000" has five characters, so its size may be at most 3.8 / 5 = 0.76 of the full size.
        Assert.True(label.FontSize * label.Text!.Length <= full * 3.8f + 1e-4f);
        brick.TakeHit(1);
        Assert.Equal("999", label.Text);
        Assert.Equal(full, label.FontSize);
    }

    /// <summary>
    /// The number is passed as the turn of the spawned row, whose bricks carry it.
    /// </summary>
    private static Block SpawnBrick(PlayFixture play, int health)
    {
        play.Field.SpwanBlock(0, health);
        return play.Field.blockGroups[^1].blockBases.OfType<Block>().First();
    }
}
