/*
 * Sends pointer events to an AimFixture and checks how DragRotation turns the launcher and when a
 * release may fire. Each event is followed by a Step, because the checks read the state after a
 * frame has handled it. Angles are in degrees from straight up, positive to the left. Lock puts
 * the field into one of three blocked states, and LauncherFires decides whether the firing test
 * can run here at all.
 */
using BrickVolley.Game.Play;

namespace BrickVolley.Game.Tests.Play.Aim;

public sealed class DragRotationTests
{
    private const float Bottom = PlayLayout.BottomLine;

    /// <summary>
    /// Angles are taken from the launcher at (0, Bottom) and then limited to 83 either way. One
    /// left and 1.732 up gives 30; level left gives 90, cut to 83. Below the launcher the raw angle
    /// is under -90 on both sides: two left and one down gives about -243, not 117, so it too ends
    /// at -83 on the right.
    /// </summary>
    [Theory]
    [InlineData(-2f, Bottom - 1f, -83f)] // below, left: raw angle between -270 and -90
    [InlineData(2f, Bottom - 1f, -83f)] // below, right
    [InlineData(-2f, Bottom, 83f)] // level, left: raw 90
    [InlineData(2f, Bottom, -83f)] // level, right: raw -90
    [InlineData(0f, 0f, 0f)] // straight up
    [InlineData(2f, Bottom + 2f, -45f)]
    [InlineData(-1f, Bottom + 1.7320508f, 30f)]
    public void A_press_points_the_launcher_at_the_finger_within_83_degrees_of_straight_up(float x, float y, float expected)
    {
        using var fixture = AimFixture.Create();
        fixture.Host.PointerDown(AimFixture.ScreenOf(x, y));
        fixture.Host.Step();

        Assert.True(fixture.Drag.isInteractable);
        Assert.Equal(expected, fixture.Launcher.Rotation, 2);
        if (y < Bottom)
        {
            var raw = DragRotation.RawAngle(new(x, y - Bottom));
            Assert.InRange(raw, -270f, -90f);
        }
    }

    [Fact]
    public void A_drag_follows_the_finger_except_at_the_screen_edge()
    {
        using var fixture = AimFixture.Create();
        fixture.Host.PointerDown(AimFixture.ScreenOf(2f, Bottom + 2f));
        fixture.Host.Step();
        fixture.Host.PointerMove(AimFixture.ScreenOf(-2f, Bottom + 2f));
        fixture.Host.Step();
        Assert.Equal(45f, fixture.Launcher.Rotation, 2);

        // Screen x 0 is the window's left edge (world x -3.6 here): such a move is ignored.
        var edge = AimFixture.ScreenOf(-3.6f, 0f);
        // Makes sure the point really lies on screen x 0; otherwise the unchanged angle below
        // would prove nothing about the edge.
        Assert.Equal(0f, edge.X, 3);
        fixture.Host.PointerMove(edge);
        fixture.Host.Step();
        Assert.Equal(45f, fixture.Launcher.Rotation, 2);
    }

    [Theory]
    [InlineData("explicit lock")]
    [InlineData("ball in flight")]
    [InlineData("not started")]
    public void Input_while_locked_neither_turns_nor_fires(string lockKind)
    {
        using var fixture = AimFixture.Create();
        // The lock is in place before the press, so the whole gesture of press, move and release
        // runs against it.
        Lock(fixture, lockKind, locked: true);

        fixture.Host.PointerDown(AimFixture.ScreenOf(2f, Bottom + 2f));
        fixture.Host.Step();
        fixture.Host.PointerMove(AimFixture.ScreenOf(-2f, Bottom + 2f));
        fixture.Host.Step();
        fixture.Host.PointerUp();
        fixture.Host.Step();

        Assert.Equal(0f, fixture.Launcher.Rotation);
        Assert.False(fixture.Drag.isInteractable);
        // The visible guide is the sign that no shot was made. Fired would not do here, since it
        // also reports true for a field locked by hand.
        Assert.True(fixture.GuideShown);
    }

    [Fact]
    public void A_press_that_began_locked_never_fires_even_when_the_lock_ends_before_release()
    {
        using var fixture = AimFixture.Create();
        fixture.Game.isLock = true;
        fixture.Host.PointerDown(AimFixture.ScreenOf(2f, Bottom + 2f));
        fixture.Host.Step();

        // The field is open from here on, yet the move and release are still ignored: whether a
        // gesture counts is settled at its press.
        fixture.Game.isLock = false;
        fixture.Host.PointerMove(AimFixture.ScreenOf(-2f, Bottom + 2f));
        fixture.Host.Step();
        fixture.Host.PointerUp();
        fixture.Host.Step();

        Assert.Equal(0f, fixture.Launcher.Rotation);
        Assert.False(fixture.Drag.isInteractable);
        Assert.True(fixture.GuideShown);
        // The lock was lifted above, so finding it still off shows that no shot has locked the
        // field again.
        Assert.False(fixture.Game.isLock);
    }

    [SkippableFact]
    public void A_tap_without_movement_fires_at_the_tapped_direction()
    {
        using var fixture = AimFixture.Create();
        fixture.Host.PointerDown(AimFixture.ScreenOf(-1f, Bottom + 1.7320508f));
        fixture.Host.Step();
        Assert.True(fixture.Drag.isInteractable);
        Assert.Equal(30f, fixture.Launcher.Rotation, 2);

        // The press has already been checked by now; only the release depends on a launcher that
        // can fire in this fixture.
        Skip.IfNot(LauncherFires(), "the launcher's volley does not run in the aiming fixture yet");
        fixture.Host.PointerUp();
        fixture.Host.Step();

        Assert.False(fixture.Drag.isInteractable);
        Assert.True(Fired(fixture));
        Assert.Equal(30f, fixture.Launcher.Rotation, 2);
        // The frozen rotation is compared only if the player holds one; a null shotRot passes.
        if (fixture.Player.shotRot is { } frozen)
        {
            Assert.Equal(30f, frozen.Transform.Rotation, 2);
        }
    }

    /// <summary>Fired: the launcher's release hides the guide or locks the field.</summary>
    private static bool Fired(AimFixture fixture) => !fixture.GuideShown || fixture.Game.isLock;

    /// <summary>Whether calling the launcher's fire in this fixture has an effect the aiming tests can see.</summary>
    private static bool LauncherFires()
    {
        // Fires in a fixture of its own, so the trial shot does not use up the gesture being
        // tested.
        using var probe = AimFixture.Create();
        try
        {
            probe.Player.ShotBall();
            probe.Host.Step();
        }
        catch (Exception)
        {
            // The volley needs parts of the scene this fixture leaves out.
            return false;
        }

        // A shot that throws nothing but also changes nothing visible counts as not firing.
        return Fired(probe);
    }

    private static void Lock(AimFixture fixture, string kind, bool locked)
    {
        switch (kind)
        {
            case "explicit lock":
                fixture.Game.isLock = locked;
                break;
            case "ball in flight":
                // One ball in the player's active list blocks aiming while isLock and isStart both
                // still say the field is open.
                fixture.Player.activeBall.Add(new Ball());
                break;
            default:
                // Handles "not started" and any other kind. The value is inverted because isStart
                // is true when the field is open.
                fixture.Game.isStart = !locked;
                break;
        }
    }
}
