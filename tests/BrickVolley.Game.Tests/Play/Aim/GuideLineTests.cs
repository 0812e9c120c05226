/*
 * Checks the aim guide's predicted path: its bounces off the walls, markers, fading line segments,
 * and on/off switching. Each test builds its own AimFixture, calls Aim with a launcher position
 * and rotation, then reads the state left on the guide. In that state lr0 holds the whole path,
 * lr1 to lr3 its drawn segments and dots the bounce markers. Drawn looks instead at the commands
 * of a built frame, so it shows what reaches the screen. Later aims in a test start from the state
 * earlier ones left, so their order matters.
 */
using System.Numerics;
using BrickVolley.Engine.Rendering;
using BrickVolley.Game.Play;

namespace BrickVolley.Game.Tests.Play.Aim;

public sealed class GuideLineTests
{
    /// <summary>
    /// Slack for positions that went through ray casts or the launcher's rotation; values expected
    /// to be plain copies are compared exactly instead.
    /// </summary>
    private const float Tolerance = 1e-3f;

    /// <summary>
    /// A negative rotation leans right and a positive one left, so -30 from the middle of the
    /// bottom line meets the right wall. The last two rows start near a side wall with a tilt of
    /// only 10 degrees, which leaves enough of the path to reach the top wall as well. '-' marks a
    /// bounce that doesn't happen.
    /// </summary>
    public static TheoryData<float, float, float, int, char, char> Paths => new()
    {
        // Launcher x, y, rotation (degrees, counter-clockwise from straight up), bounces, first and second wall.
        { 0f, -6f, 0f, 0, '-', '-' },
        { 0f, PlayLayout.BottomLine, 0f, 1, 'T', '-' },
        { 0f, PlayLayout.BottomLine, -30f, 1, 'R', '-' },
        { 0f, PlayLayout.BottomLine, 30f, 1, 'L', '-' },
        { 2.5f, PlayLayout.BottomLine, -10f, 2, 'R', 'T' },
        { -2.5f, PlayLayout.BottomLine, 10f, 2, 'L', 'T' },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void The_path_is_ten_long_bounces_off_the_walls_on_the_ray_layers_and_fades_out(
        float x, float y, float rotation, int bounces, char firstWall, char secondWall)
    {
        using var fixture = AimFixture.Create();
        fixture.Aim(x, y, rotation);
        var guide = fixture.Guide;

        Assert.Equal(bounces, guide.modecount);
        Assert.Equal(bounces, guide.lineType);
        Assert.Equal([bounces >= 1, bounces >= 2], [guide.dots[0].ActiveSelf, guide.dots[1].ActiveSelf]);
        // However many bounces there are, the legs add up to 10 units: a bounce spends part of the
        // length and does not extend it.
        Assert.Equal(10f, PathLength(guide.lr0!), 3);
        Assert.Equal(new Vector3(x, y, 0f), guide.lr1!.GetPosition(0));
        // Only the one-bounce path gives lr0 three points. The straight path keeps four there
        // although it has a single leg, so lr0's count can't be used to tell the number of
        // bounces. A segment that isn't needed has zero points.
        Assert.Equal([bounces == 1 ? 3 : 4, 2, bounces >= 1 ? 2 : 0, bounces == 2 ? 2 : 0], Counts(guide));

        if (bounces >= 1)
        {
            AssertOnWall(firstWall, guide.dots[0].Transform.Position);
            AssertNear(guide.dots[0].Transform.Position, guide.lr1.GetPosition(1));
            // Exact on purpose: the second segment must begin at the very point where the first
            // ends, while the marker next to it only has to be near.
            Assert.Equal(guide.lr1.GetPosition(1), guide.lr2!.GetPosition(0));
        }

        if (bounces == 2)
        {
            AssertOnWall(secondWall, guide.dots[1].Transform.Position);
            AssertNear(guide.dots[1].Transform.Position, guide.lr3!.GetPosition(0));
        }

        // Opacity at each segment's start and end: the path always fades to nothing at its far end.
        float[][] expected = bounces switch
        {
            0 => [[1f, 0f]],
            1 => [[1f, 0.8f], [0.8f, 0f]],
            _ => [[1f, 1f], [1f, 0.6f], [0.6f, 0f]],
        };
        // Only as many segments as expected has rows are checked, so the keys of an unused segment
        // may hold anything.
        LineRenderer[] segments = [guide.lr1, guide.lr2!, guide.lr3!];
        for (var i = 0; i < expected.Length; i++)
        {
            Assert.Equal([new AlphaKey(0f, expected[i][0]), new AlphaKey(1f, expected[i][1])], segments[i].AlphaKeys.ToArray());
        }
    }

    /// <summary>
    /// A ray that starts on a wall could meet that same wall at once, so the mask for the second
    /// ray must lack it: after a hit on the right wall only top and left remain.
    /// </summary>
    [Theory]
    [InlineData(0f, -30f, 'R', "top and left")]
    [InlineData(0f, 30f, 'L', "top and right")]
    [InlineData(0f, 0f, 'T', "left and right")]
    public void The_second_ray_leaves_out_the_wall_just_hit(float x, float rotation, char firstWall, string expected)
    {
        using var fixture = AimFixture.Create();
        fixture.Aim(x, PlayLayout.BottomLine, rotation);
        var guide = fixture.Guide;
        AssertOnWall(firstWall, guide.dots[0].Transform.Position);

        var chosen = guide.hit2Mask == guide.mask1 ? "top and left"
            : guide.hit2Mask == guide.mask2 ? "top and right"
            : guide.hit2Mask == guide.mask3 ? "left and right"
            : "other";
        Assert.Equal(expected, chosen);
        // These comparisons give the names chosen above their meaning: were two masks equal, the
        // first match would hide the other. Joining top-left with top-right gives all three walls,
        // which must equal mask0.
        Assert.NotEqual(guide.mask1, guide.mask2);
        Assert.NotEqual(guide.mask2, guide.mask3);
        Assert.Equal(guide.mask0, guide.mask1 | guide.mask2);
    }

    [Fact]
    public void Changing_modes_rewrites_counts_and_markers_and_a_switched_off_guide_stays_as_it_was()
    {
        using var fixture = AimFixture.Create();
        var guide = fixture.Guide;
        fixture.Aim(2.5f, PlayLayout.BottomLine, -10f);
        Assert.Equal(2, guide.modecount);

        // Going from two bounces to none must clear what the longer path left behind. From y = -6
        // straight up, 10 units end at y = 4, before the top wall, which is why lr1 ends at (0, 4,
        // 0).
        fixture.Aim(0f, -6f, 0f);
        Assert.Equal(0, guide.modecount);
        Assert.Equal([4, 2, 0, 0], Counts(guide));
        Assert.False(guide.dots[0].ActiveSelf || guide.dots[1].ActiveSelf);
        Assert.Equal(new Vector3(0f, 4f, 0f), guide.lr1!.GetPosition(1));

        fixture.Aim(2.5f, PlayLayout.BottomLine, -10f);
        Assert.Equal([4, 2, 2, 2], Counts(guide));
        Assert.Equal(2, guide.lineType);

        // Setting isOff freezes the guide: the next aim would give zero bounces, yet the mode
        // stays 2 and the far end stays put. GuidelineOff, tested below, hides the guide but lets
        // the path go on following the aim.
        guide.isOff = true;
        var end = guide.lr3!.GetPosition(1);
        fixture.Aim(0f, -6f, 0f);
        Assert.Equal(2, guide.modecount);
        Assert.Equal(end, guide.lr3.GetPosition(1));
    }

    [Fact]
    public void Switching_the_guide_off_and_on_hides_and_shows_its_lines_and_markers()
    {
        using var fixture = AimFixture.Create();
        fixture.Aim(2.5f, PlayLayout.BottomLine, -10f);
        var marker = fixture.Guide.dots[0];
        // Checked before hiding, so that the later false can only come from switching off.
        Assert.True(marker.ActiveInHierarchy);
        var (lines, markers, farEnd) = Drawn(fixture);
        Assert.Equal((3, 2, 0f), (lines, markers, farEnd));

        fixture.Guide.GuidelineOff();
        Assert.False(fixture.GuideShown);
        Assert.False(marker.ActiveInHierarchy);
        Assert.False(fixture.Guide.lr1!.IsActiveAndEnabled);
        Assert.Equal((0, 0), (Drawn(fixture).Lines, Drawn(fixture).Markers));

        // The path keeps following the aim while hidden, so it is right the moment it shows again.
        fixture.Aim(0f, -6f, 0f);
        Assert.Equal(0, fixture.Guide.modecount);

        fixture.Guide.GuidelineOn();
        Assert.True(fixture.GuideShown);
        Assert.True(fixture.Guide.lr1.IsActiveAndEnabled);
    }

    /// <summary>The guide as drawn: fading segments, round markers and the opacity at the path's far end.</summary>
    private static (int Lines, int Markers, float FarEndAlpha) Drawn(AimFixture fixture)
    {
        var lines = 0;
        var markers = 0;
        // Stays at -1 when no line is drawn, a value no real opacity has, so a missing path can't
        // pass for a faded one.
        var farEnd = -1f;
        foreach (var command in fixture.Host.BuildFrame().Commands)
        {
            if (command.Kind == DrawKind.Line)
            {
                lines++;
                // Overwritten by each line, so the last line command in the frame decides; this
                // relies on the far segment being drawn last.
                farEnd = command.Color2.A;
            }
            else if (command.Kind == DrawKind.Circle)
            {
                markers++;
            }
        }

        return (lines, markers, farEnd);
    }

    private static int[] Counts(GuideLine guide) =>
        [guide.lr0!.PositionCount, guide.lr1!.PositionCount, guide.lr2!.PositionCount, guide.lr3!.PositionCount];

    /// <summary>
    /// Adds up the gaps between neighbouring points; a line with fewer than two points has length
    /// 0.
    /// </summary>
    private static float PathLength(LineRenderer line)
    {
        var length = 0f;
        for (var i = 1; i < line.PositionCount; i++)
        {
            length += Vector3.Distance(line.GetPosition(i - 1), line.GetPosition(i));
        }

        return length;
    }

    /// <summary>Markers hang under the turned launcher, so their world position comes back through a rotation.</summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < Tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Compares only the coordinate that the wall fixes: X for the side walls, which lie mirrored
    /// about 0, and Y for the top. '-' ends in the failing default, so callers ask only about
    /// bounces that happen.
    /// </summary>
    private static void AssertOnWall(char wall, Vector3 point)
    {
        switch (wall)
        {
            case 'L':
                Assert.Equal(-AimFixture.SideEdge, point.X, Tolerance);
                break;
            case 'R':
                Assert.Equal(AimFixture.SideEdge, point.X, Tolerance);
                break;
            case 'T':
                Assert.Equal(AimFixture.TopEdge, point.Y, Tolerance);
                break;
            default:
                Assert.Fail($"unknown wall {wall}");
                break;
        }
    }
}
