/*
 * Tests skeletal animation from the clip data up to the drawn frame. NewCharacter builds one small
 * character with two skins and two clips, and the expected numbers in the tests are worked out
 * from its keys. The first tests apply clips and curves directly, the next ones go through
 * AnimationState, which advances time and raises Complete, and the last ones run a SkeletonGraphic
 * inside a headless host. Each test builds its own character, so no pose or track carries over.
 */
using System.Numerics;
using BrickVolley.Engine.Animation;
using BrickVolley.Engine.Core;
using BrickVolley.Engine.Hosting;
using BrickVolley.Engine.Rendering;
using BrickVolley.Engine.Tests.Ui;

namespace BrickVolley.Engine.Tests.Animation;

public sealed class SkeletonTests
{
    private static readonly Color Gold = new(1f, 0.8f, 0f);

    /// <summary>A body with an arm 10 units to the right; the arm waves and the badge slot fades in.</summary>
    private static SkeletonData NewCharacter()
    {
        // Parents are added before their children, since each AddBone takes the parent it hangs
        // from. At rest the body is at (0, 20) and the arm at (10, 20).
        var data = new SkeletonData("mascot");
        var root = data.AddBone("root");
        var body = data.AddBone("body", root, y: 20f);
        var arm = data.AddBone("arm", body, x: 10f, rotation: 0f);
        var bodySlot = data.AddSlot("body", body);
        var badgeSlot = data.AddSlot("badge", arm, new Color(1, 1, 1, 0.5f));
        // This skin has nothing for the badge slot, so a character wearing it draws one shape;
        // "x2" draws two.
        data.AddSkin("None").SetAttachment(bodySlot, new Attachment(Sprite.Circle, Vector2.Zero, new Vector2(20, 20)));
        data.AddSkin("x2")
            .SetAttachment(bodySlot, new Attachment(Sprite.Circle, Vector2.Zero, new Vector2(20, 20)))
            .SetAttachment(badgeSlot, new Attachment(Sprite.Square, new Vector2(5, 0), new Vector2(8, 4), Gold));

        var wave = data.AddClip("wave", 1f);
        // A key's curve shapes the stretch that follows it. Rotation climbs evenly from 0 to 90 by
        // 0.5 s, then the stepped key holds 90 until the key at 1 s sets it to 0.
        wave.Rotate(arm).Key(0f, 0f).Key(0.5f, 90f, Curve.Stepped).Key(1f, 0f);
        wave.Translate(body).Key(0f, new Vector2(0, 0)).Key(1f, new Vector2(4, 0));
        wave.Alpha(badgeSlot).Key(0f, 0f).Key(1f, 1f);

        var pop = data.AddClip("pop", 0.5f);
        pop.Scale(body).Key(0f, 1f, Curve.EaseInOut).Key(0.5f, 2f);
        return data;
    }

    /// <summary>
    /// Compares to three decimals, because the positions come out of float arithmetic.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
    }

    /// <summary>
    /// At 0.25 s the arm is halfway to 90, so 45, and the body has moved a quarter of 4, so 1. At
    /// 0.6 s the stepped key still holds 90 while the body is at 0.6 * 4 = 2.4. A time of 3 s, past
    /// the clip's 1 s, gives the same pose as its end, because Apply itself does not loop.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(0.25f, 45f, 1f, 0.25f)]
    [InlineData(0.6f, 90f, 2.4f, 0.6f)]
    [InlineData(1f, 0f, 4f, 1f)]
    [InlineData(3f, 0f, 4f, 1f)]
    public void Clip_poses_bones_and_slots_at_a_time(float time, float armRotation, float bodyX, float badgeAlpha)
    {
        var data = NewCharacter();
        var skeleton = new Skeleton(data);
        data.FindClip("wave")!.Apply(skeleton, time);
        // World positions are computed from the local pose, so this has to follow Apply and
        // precede the WorldPosition check.
        skeleton.UpdateWorldTransform();

        var arm = skeleton.FindBone("arm")!;
        Assert.Equal(armRotation, arm.Rotation, 3);
        Assert.Equal(bodyX, skeleton.FindBone("body")!.X, 3);
        Assert.Equal(badgeAlpha, skeleton.FindSlot("badge")!.Color.A, 3);

        // The arm hangs off the body: its world position follows the body's translation.
        AssertNear(new Vector2(bodyX + 10f, 20f), arm.WorldPosition);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    public void Ease_curve_keeps_its_ends_and_middle(float fraction, float expected)
    {
        Assert.Equal(expected, Curve.EaseInOut.Evaluate(fraction), 3);
    }

    [Fact]
    public void Ease_curve_starts_slowly_and_stepped_holds()
    {
        // A straight line would give 0.2 and 0.8 at these points; the ranges demand less than that
        // early on and more late, by matching amounts.
        Assert.InRange(Curve.EaseInOut.Evaluate(0.2f), 0.05f, 0.15f);
        Assert.InRange(Curve.EaseInOut.Evaluate(0.8f), 0.85f, 0.95f);
        Assert.Equal(0f, Curve.Stepped.Evaluate(0.99f));
    }

    [Fact]
    public void Looping_track_wraps_and_completes_each_cycle_a_single_play_holds_its_end()
    {
        var data = NewCharacter();
        var skeleton = new Skeleton(data);
        var state = new AnimationState(data);
        var completes = new List<string>();
        state.Complete += e => completes.Add(e.Clip.Name);

        // Ten updates of 0.25 s make 2.5 s on a 1 s clip: two finished cycles, and 0.5 s into the
        // third, exactly on the key where the arm stands at 90.
        var entry = state.SetAnimation(0, "wave", loop: true)!;
        for (var i = 0; i < 10; i++)
        {
            state.Update(0.25f);
        }

        Assert.Equal(["wave", "wave"], completes);
        Assert.Equal(0.5f, entry.AnimationTime, 4);
        state.Apply(skeleton);
        Assert.Equal(90f, skeleton.FindBone("arm")!.Rotation, 3);

        // Emptied so that the list shows just what "pop" raises after it replaces "wave" on track
        // 0.
        completes.Clear();
        var pop = state.SetAnimation(0, "pop", loop: false)!;
        var popCompletes = 0;
        pop.Complete += _ => popCompletes++;
        // The 0.5 s clip ends during the second update. The third runs past the end and must not
        // raise Complete again, either on the entry or on the state.
        state.Update(0.4f);
        state.Update(0.4f);
        state.Update(0.4f);
        Assert.Equal(1, popCompletes);
        Assert.Equal(["pop"], completes);
        Assert.True(pop.IsComplete);
        state.Apply(skeleton);
        // A finished single play still poses the skeleton with its last key, scale 2.
        Assert.Equal(2f, skeleton.FindBone("body")!.ScaleX, 4);
    }

    [Fact]
    public void Unknown_skin_or_animation_changes_nothing()
    {
        var data = NewCharacter();
        var skeleton = new Skeleton(data);
        Assert.True(skeleton.SetSkin("None"));
        // The failed call returns false and leaves the earlier skin in place.
        Assert.False(skeleton.SetSkin("gold"));
        Assert.Equal("None", skeleton.Skin!.Name);

        var state = new AnimationState(data);
        state.SetAnimation(0, "wave", loop: true);
        // An unknown clip name gives null and does not clear the track, so "wave" stays current.
        Assert.Null(state.SetAnimation(0, "dance", loop: true));
        Assert.Equal("wave", state.GetCurrent(0)!.Clip.Name);
    }

    /// <summary>
    /// Follows one graphic through its skin, its clip and its opacity, and the steps build on each
    /// other: later numbers depend on the pose left by earlier ones.
    /// </summary>
    [Fact]
    public void Skeleton_graphic_draws_its_skin_on_the_canvas_and_advances_in_game_time()
    {
        using var host = new HeadlessHost();
        var canvas = UiTestKit.NewCanvas();
        var element = UiTestKit.Element(canvas, "mascot", 100, 100, 200, 200);
        var graphic = element.AddComponent<SkeletonGraphic>();
        graphic.InitialSkin = "None";
        graphic.Scale = 2f;
        graphic.SkeletonData = NewCharacter();

        // The origin is the element's pivot (its top-left here); the body bone is 20 units (40 canvas units) up.
        var body = Assert.Single(host.BuildFrame().Commands.ToArray());
        // Canvas y grows downwards, so 40 units up from 100 is 60. The circle's size of 20 doubles
        // to 40 with Scale.
        Assert.Equal(DrawKind.Circle, body.Kind);
        AssertNear(new Vector2(100, 60), body.Position);
        Assert.Equal(40f, body.Size.X, 3);

        // After the change of skin the slots are reset and the display is rebuilt by hand, because
        // no frame is stepped here before the commands are read.
        graphic.Skeleton!.SetSkin("x2");
        graphic.Skeleton.SetSlotsToSetupPose();
        graphic.UpdateDisplay();
        var commands = host.BuildFrame().Commands.ToArray();
        Assert.Equal(2, commands.Length);
        var badge = commands[1];
        Assert.Equal(DrawKind.Rect, badge.Kind);
        // The arm lies 10 to the right and the badge another 5 along it; 15 * 2 gives the 30. The
        // alpha of 0.5 comes from the slot's setup colour.
        AssertNear(new Vector2(100 + 30, 60), badge.Position);
        Assert.Equal(new Vector2(16, 8), badge.Size);
        Assert.Equal(0.5f, badge.Color.A, 3);

        var completes = 0;
        graphic.AnimationState!.SetAnimation(0, "wave", loop: false)!.Complete += _ => completes++;
        // With time scale 0 the 30 steps add no game time, so the clip stays at its first key.
        host.Clock.TimeScale = 0f;
        host.Step(30);
        Assert.Equal(0f, graphic.Skeleton.FindBone("arm")!.Rotation);

        host.Clock.TimeScale = 1f;
        // Fifteen steps are a quarter of a second at 60 steps per second, which puts the arm at
        // 45.
        host.Step(15);
        Assert.Equal(45f, graphic.Skeleton.FindBone("arm")!.Rotation, 2);
        badge = host.BuildFrame().Commands[1];
        // The sign flips between skeleton and canvas, as the skeleton's y points up and the
        // canvas's y points down.
        Assert.Equal(-45f, badge.Rotation, 2);
        // Together with the 15 steps before, this is 65, past the 60 that the clip lasts, so it
        // completes once.
        host.Step(50);
        Assert.Equal(1, completes);

        // The clip has ended with the badge slot at alpha 1, so the 0.5 drawn comes from the
        // graphic's own Alpha.
        graphic.Alpha = 0.5f;
        Assert.Equal(0.5f, host.BuildFrame().Commands[1].Color.A, 3);
    }

    [Fact]
    public void A_copied_character_has_its_own_pose()
    {
        using var host = new HeadlessHost();
        var canvas = UiTestKit.NewCanvas();
        var graphic = UiTestKit.Element(canvas, "mascot", 0, 0, 100, 100).AddComponent<SkeletonGraphic>();
        graphic.SkeletonData = NewCharacter();
        graphic.Skeleton!.SetSkin("x2");

        // The copy takes over the chosen skin but gets a Skeleton of its own. Thirty steps bring
        // its arm to 90 while the source's arm stays at 0, which a shared pose would not allow.
        var copy = GameObject.Instantiate(graphic.GameObject, canvas.Transform).GetComponent<SkeletonGraphic>()!;
        Assert.NotSame(graphic.Skeleton, copy.Skeleton);
        Assert.Equal("x2", copy.Skeleton!.Skin!.Name);
        copy.AnimationState!.SetAnimation(0, "wave", loop: true);
        host.Step(30);
        Assert.Equal(0f, graphic.Skeleton.FindBone("arm")!.Rotation);
        Assert.Equal(90f, copy.Skeleton.FindBone("arm")!.Rotation, 3);
    }
}
