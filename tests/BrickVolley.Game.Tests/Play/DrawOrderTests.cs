using BrickVolley.Engine.Core;
using BrickVolley.Engine.Rendering;
using BrickVolley.Game.Play;

namespace BrickVolley.Game.Tests.Play;

[Collection(PlaySceneCollection.Name)]
public sealed class DrawOrderTests
{
    /// <summary>The sorting orders of one kind of renderer on a pooled template and its children.</summary>
    private static List<int> Orders<T>(GameObject? template)
        where T : Renderer
    {
        Assert.NotNull(template);
        var found = new List<T>();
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
        Assert.NotEmpty(effects);
        Assert.All(effects, order => Assert.InRange(order, face + 1, number - 1));
    }
}
