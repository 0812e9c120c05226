/*
 * Checks ray queries against a small row of colliders: which one is hit, and the distance,
 * fraction, point and normal reported. The table-driven test builds a new scene for each row of
 * Cases, and the other tests cover circles, disabled or moved colliders and unusable input. No
 * test steps the world, so colliders stay where they were placed and changes must show in the next
 * query without a step.
 */
using System.Numerics;
using BrickVolley.Engine.Physics;
using static BrickVolley.Engine.Tests.Physics.PhysicsTestWorlds;

namespace BrickVolley.Engine.Tests.Physics;

/// <summary>
/// Masks hold one bit per layer: -1 allows all of them, 0 none, and ~(1 &lt;&lt; BrickLayer) all
/// but bricks. Rows that start inside a shape expect distance 0 and a normal pointing back against
/// the ray, whichever face is nearest.
/// </summary>
public sealed class RayCastTests
{
    private const int GuideLayer = 6;

    /// <summary>
    /// Scene: a solid brick at x = 2 (faces at 1.5 and 2.5), a trigger volume at x = 4 (face at 3.5) on the
    /// guide layer, and a ball (radius <see cref="PhysicsTestWorlds.BallRadius"/>) at (6, 0); all on the x axis.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, float, int, string?, float, Vector2> Cases => new()
    {
        { "nearest is the brick", Vector2.Zero, Vector2.UnitX, 20f, -1, "brick", 1.5f, -Vector2.UnitX },
        { "direction need not be unit", Vector2.Zero, new Vector2(7f, 0f), 20f, -1, "brick", 1.5f, -Vector2.UnitX },
        { "mask skips the brick, trigger is hit", Vector2.Zero, Vector2.UnitX, 20f, ~(1 << BrickLayer), "guide", 3.5f, -Vector2.UnitX },
        { "only the ball layer", Vector2.Zero, Vector2.UnitX, 20f, 1 << BallLayer, "ball", 6f - BallRadius, -Vector2.UnitX },
        { "too short", Vector2.Zero, Vector2.UnitX, 1.4f, -1, null, 0f, Vector2.Zero },
        { "empty mask", Vector2.Zero, Vector2.UnitX, 20f, 0, null, 0f, Vector2.Zero },
        { "starts inside the brick", new Vector2(2f, 0.1f), Vector2.UnitX, 20f, -1, "brick", 0f, -Vector2.UnitX },
        { "starts inside the trigger", new Vector2(4f, 0f), new Vector2(0f, -1f), 20f, 1 << GuideLayer, "guide", 0f, Vector2.UnitY },
        { "starts inside the ball", new Vector2(6.05f, 0f), new Vector2(-1f, 0f), 20f, 1 << BallLayer, "ball", 0f, Vector2.UnitX },
        { "from the far side", new Vector2(10f, 0f), -Vector2.UnitX, 20f, -1, "ball", 4f - BallRadius, Vector2.UnitX },
        { "down onto the brick top", new Vector2(2.2f, 3f), -Vector2.UnitY, 20f, -1, "brick", 2.5f, Vector2.UnitY },
        { "past everything", new Vector2(0f, 3f), Vector2.UnitX, 20f, -1, null, 0f, Vector2.Zero },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Ray_finds_the_nearest_collider_the_mask_allows(string why, Vector2 origin, Vector2 direction, float distance, int mask, string? expectedOwner, float expectedDistance, Vector2 expectedNormal)
    {
        var world = BuildScene();
        var found = world.RayCast(origin, direction, distance, mask, out var hit);
        // The row's description is the failure message, so a failing case names itself. A row with
        // no expected owner must miss, and its hit data is not examined.
        Assert.True(found == (expectedOwner != null), why);
        if (expectedOwner == null)
        {
            return;
        }

        Assert.Equal(expectedOwner, hit.Owner);
        Assert.Equal(expectedOwner, world.GetOwner(hit.Collider));
        // Collider, body and owner in the hit must all describe the same object.
        Assert.Equal(world.GetBody(hit.Collider), hit.Body);
        Assert.Equal(expectedDistance, hit.Distance, 1e-4f);
        // Fraction is measured against the ray's maximum length: a hit at 1.5 on a ray of 20 gives
        // 0.075.
        Assert.Equal(expectedDistance / distance, hit.Fraction, 1e-5f);
        AssertClose(expectedNormal, hit.Normal, 1e-4f, why);
        // Distance is in world units, not multiples of the direction vector, so direction (7, 0)
        // must still give the point at x = 1.5.
        AssertClose(origin + (Vector2.Normalize(direction) * expectedDistance), hit.Point, 1e-4f, why);
    }

    [Fact]
    public void Ray_hits_a_circle_with_its_surface_normal()
    {
        var world = NewWorld();
        var post = world.CreateBody(BodyType.Static, Vector2.Zero);
        world.AddCircle(post, 1f, Vector2.Zero, new ColliderOptions { Owner = "post" });
        // The ray passes 0.6 off centre so that the surface normal differs from the reversed ray;
        // a central hit could not tell them apart. The distance is 5 - 0.8 = 4.2.
        var origin = new Vector2(-5f, 0.6f);
        Assert.True(world.RayCast(origin, Vector2.UnitX, 10f, -1, out var hit));

        // Enters at x = -0.8 (0.8² + 0.6² = 1): normal (-0.8, 0.6).
        Assert.Equal(4.2f, hit.Distance, 1e-4f);
        AssertClose(new Vector2(-0.8f, 0.6f), hit.Normal, 1e-4f, "normal");
    }

    [Fact]
    public void Disabled_colliders_are_not_hit_and_moved_ones_are_hit_where_they_are()
    {
        var world = BuildScene(out var brick);
        world.SetColliderEnabled(brick, false);
        Assert.True(world.RayCast(Vector2.Zero, Vector2.UnitX, 20f, -1, out var hit));
        Assert.Equal("guide", hit.Owner);

        world.SetColliderEnabled(brick, true);
        // The brick's near face moves to 1 - 0.5 = 0.5, in front of the guide at 3.5.
        world.SetPosition(world.GetBody(brick), new Vector2(1f, 0f));
        Assert.True(world.RayCast(Vector2.Zero, Vector2.UnitX, 20f, -1, out hit));
        Assert.Equal(0.5f, hit.Distance, 1e-5f);
    }

    [Fact]
    public void Unusable_rays_miss()
    {
        var world = BuildScene();
        // A zero direction, a negative length and a NaN origin must each report a miss rather than
        // throw. An infinite length is valid and still finds the brick at 1.5.
        Assert.False(world.RayCast(Vector2.Zero, Vector2.Zero, 10f, -1, out _));
        Assert.False(world.RayCast(Vector2.Zero, Vector2.UnitX, -1f, -1, out _));
        Assert.False(world.RayCast(new Vector2(float.NaN, 0f), Vector2.UnitX, 10f, -1, out _));
        Assert.True(world.RayCast(Vector2.Zero, Vector2.UnitX, float.PositiveInfinity, -1, out var hit));
        Assert.Equal(1.5f, hit.Distance, 1e-5f);
    }

    private static PhysicsWorld BuildScene() => BuildScene(out _);

    /// <summary>
    /// Hands back the brick's collider for tests that disable or move it; the other overload drops
    /// it.
    /// </summary>
    private static PhysicsWorld BuildScene(out ColliderId brick)
    {
        var world = NewWorld();
        brick = AddBrick(world, new Vector2(2f, 0f), new Vector2(0.5f, 0.5f), owner: "brick").Collider;
        var guideBody = world.CreateBody(BodyType.Static, new Vector2(4f, 0f));
        world.AddBox(guideBody, new Vector2(0.5f, 2f), Vector2.Zero, new ColliderOptions { IsTrigger = true, Layer = GuideLayer, Owner = "guide" });
        AddBall(world, new Vector2(6f, 0f), Vector2.Zero, owner: "ball");
        return world;
    }
}
