/*
 * Ties the constants of VolleyField to the play scene, so a change made on one side alone fails
 * here. Layout numbers are compared first, without a scene; then PlayFixture loads the scene and
 * its clock step, pooled ball and four solids are measured against the field.
 */
using System.Numerics;
using BrickVolley.Engine.PhysicsComponents;
using BrickVolley.Game.Play;
using BrickVolley.TestKit.Physics;

namespace BrickVolley.Game.Tests.Play;

/// <summary>
/// The physics tests and the physics benchmark run on <see cref="VolleyField"/>, which cannot see the game; this
/// keeps it the play scene's field: the same walls, grid, ball, launch and step.
/// </summary>
public sealed class VolleyFieldTests
{
    [Fact]
    public void The_shared_volley_field_is_the_play_scenes_field()
    {
        Assert.Equal(PlayLayout.HalfWidth, VolleyField.HalfWidth);
        Assert.Equal(PlayLayout.TopWall, VolleyField.TopWall);
        Assert.Equal(PlayLayout.BottomLine, VolleyField.BottomLine);
        Assert.Equal(PlayLayout.WallThickness, VolleyField.WallThickness);
        Assert.Equal(PlayLayout.Columns, VolleyField.Columns);
        Assert.Equal(PlayLayout.CellPitch, VolleyField.CellPitch);
        Assert.Equal(PlayLayout.BrickSize, VolleyField.BrickSize);
        Assert.Equal(PlayLayout.BallRadius, VolleyField.BallRadius);
        // An error in the pitch is largest at the last line and column, so those are checked;
        // computed floats get five decimals, not exact equality.
        Assert.Equal(PlayLayout.LineY(VolleyField.LastLine), VolleyField.Cell(VolleyField.LastLine, 0).Y, 5);
        Assert.Equal(PlayLayout.SlotX(PlayLayout.Columns - 1), VolleyField.Cell(0, PlayLayout.Columns - 1).X, 5);
        // The arcsine turns the least vertical share into an angle in degrees: a share of 0.5
        // would be 30.
        Assert.Equal(VolleyField.LeastLaunchDegrees, MathF.Asin(Ball.MinVerticalShare) * 180f / MathF.PI, 1);

        using var play = PlayFixture.Load();
        Assert.Equal(VolleyField.StepSeconds, play.Host.Clock.FixedDeltaTime);
        var ball = play.Pools.pBall!.GetComponent<Ball>()!;
        Assert.Equal(VolleyField.LaunchSpeed, ball.speed / PlayLayout.BallMass, 4);

        // The solids in the order the field lists them.
        string[] names = ["Wall L", "Wall R", "Wall T", "Floor"];
        var walls = VolleyField.Walls();
        // Names and walls pair up by index, so both lists must keep one order. The field holds
        // half extents, doubled below to match the collider's full size.
        for (var i = 0; i < names.Length; i++)
        {
            var solid = play.Host.Context.Scenes.Find(names[i]) ?? throw new InvalidOperationException(names[i] + " is not in the play scene");
            var box = solid.GetComponent<BoxCollider2D>()!;
            var at = solid.Transform.Position;
            Assert.Equal(walls[i].Center.X, at.X, 4);
            Assert.Equal(walls[i].Center.Y, at.Y, 4);
            Assert.Equal(walls[i].Half.X * 2f, box.Size.X, 4);
            Assert.Equal(walls[i].Half.Y * 2f, box.Size.Y, 4);
        }

        // Entry 3 is the floor, so its centre plus half height is its top face, the lower edge of
        // the inner field.
        Assert.Equal(new Vector2(-PlayLayout.HalfWidth, walls[3].Center.Y + walls[3].Half.Y), VolleyField.InnerMin);
    }
}
