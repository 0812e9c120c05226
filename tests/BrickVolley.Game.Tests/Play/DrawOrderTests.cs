/*
 * Checks what the player sees around a brick: the layering of face, sparks and number, and the
 * place where a hit effect appears. The first test reads sorting orders from the pooled templates
 * without firing a ball; the second fires a real shot and measures where the effect ends up.
 */
using BrickVolley.Engine.Core;
using BrickVolley.Engine.Rendering;
using BrickVolley.Game.Play;

namespace BrickVolley.Game.Tests.Play;

public sealed class DrawOrderTests
{
    /// <summary>The sorting orders of one kind of renderer on a pooled template and its children.</summary>
    private static List<int> Orders<T>(GameObject? template)
        where T : Renderer
    {
        Assert.NotNull(template);
        var found = new List<T>();
        // Inactive children count too, since an effect may be switched off on the template until
        // it is played.
        template.GetComponentsInChildren(found, includeInactive: true);
        return found.ConvertAll(r => r.SortingOrder);
    }

    [Fact]
    public void Brick_numbers_are_drawn_over_every_spark_and_chip_of_the_field_and_the_sparks_over_every_brick()
    {
        using var play = PlayFixture.Load().Started();
        var pools = play.Pools;
        var brick = pools.pBlockDefault!.GetComponent<Block>()!;
        var number = brick.textHealht!.SortingOrder;
        var face = brick.mySprite!.SortingOrder;

        var effects = new List<int>();
        effects.AddRange(Orders<ParticleEmitter>(pools.pBlockDefault));
        effects.AddRange(Orders<ParticleEmitter>(pools.pFxBlockHit));
        effects.AddRange(Orders<ParticleEmitter>(pools.pFxBlockBoom));
        effects.AddRange(Orders<ParticleEmitter>(pools.pFxBallGet));
        // Assert.All passes on an empty list, so without this line the check below could succeed
        // with nothing tested.
        Assert.NotEmpty(effects);
        // Strictly between the two: with the face at 2 and the number at 6, only orders 3 to 5
        // would pass.
        Assert.All(effects, order => Assert.InRange(order, face + 1, number - 1));
    }

    [Fact]
    public void A_hit_flick_starts_where_the_ball_touched_the_brick_not_on_its_number()
    {
        using var play = PlayFixture.Load().Started();
        var bricks = play.Field.blockGroups[0].blockBases.OfType<Block>().ToList();
        Assert.NotEmpty(bricks);

        // Tough enough to stay on the field after the hit.
        foreach (var brick in bricks)
        {
            brick.blockHealth = 50;
        }

        var target = bricks[0];
        var centre = target.Transform.Position;
        var launcher = play.Player.guideLine!.Transform.Position;
        // Angle from straight up, positive to the left, hence the negated X: a brick as far to the
        // right as it is above gives -45.
        var degrees = MathF.Atan2(-(centre.X - launcher.X), centre.Y - launcher.Y) * (180f / MathF.PI);
        const int health = 50;
        play.Fire(degrees);
        Assert.True(play.Host.StepUntil(() => bricks.Exists(b => b.blockHealth < health || b.isDestory), 600), "no ball reached the first row");

        // The ball may touch a neighbour of the target first, so the brick that was really hit is
        // looked up.
        var hit = bricks.First(b => b.blockHealth < health || b.isDestory);
        var flick = hit.fxHit!.Transform.Position - hit.Transform.Position;
        // The larger offset tells how far out on the square the flick sits: a touch on the right
        // side has X near half the brick size, whatever its Y. A flick at the number would give
        // about 0.
        var edge = MathF.Max(MathF.Abs(flick.X), MathF.Abs(flick.Y));
        Assert.InRange(edge, (PlayLayout.BrickSize / 2f) - 0.05f, (PlayLayout.BrickSize / 2f) + 0.2f);
    }
}
