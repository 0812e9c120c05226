/*
 * Builds two skeletons from tinted sprites and gives each a single clip. Lucky and AllClear take
 * the same path: skins first, then bones from the root outward, then slots with their attachments,
 * and last the clip. PopJumpWave writes the movement both share and BadgePop the badge's, while
 * each builder adds tracks of its own for whatever differs. The tracks hold the bones built just
 * before, so a bone's parent decides what moves along with it.
 */
using System.Numerics;
using BrickVolley.Engine.Animation;
using BrickVolley.Engine.Rendering;
using BrickVolley.Game.Look;
using static BrickVolley.Game.PlayUi.Art.CharacterParts;

namespace BrickVolley.Game.PlayUi.Art;

/// <summary>
/// The two little characters of the bonus presentations, made of shapes on the engine's skeletons. Units are
/// canvas units at <see cref="SkeletonGraphic.Scale"/> 1; the origin is between the feet, y up; each stands
/// about 170 units tall. Both have the skins "None" and "x2" (a "×2" badge; the all-clear buddy also turns
/// gold) and a one-shot clip "animation" of <see cref="ClipSeconds"/> that pops in, jumps and waves.
/// Each call builds new data; build once per scene and share it.
/// </summary>
public static class PlayCharacters
{
    public const string SkinNone = "None";
    public const string SkinX2 = "x2";
    public const string ClipName = "animation";
    /// <summary>
    /// The key times below are absolute seconds, so changing this length does not stretch the
    /// motion. The arm tracks place their last key at exactly 1.5.
    /// </summary>
    public const float ClipSeconds = 1.5f;

    /// <summary>
    /// The last byte is alpha: 0x55 is 85 of 255, a third, so the ground shows through.
    /// </summary>
    private static readonly Color ShadowColor = Color.FromRgba32(0x00000055);
    private static readonly Color Cheek = Color.FromRgba32(0xFF7FA8AA);
    private static readonly Color Mouth = Color.FromRgba32(0x3A1630FF);

    /// <summary>A round mint sprout with a lucky star on a stalk.</summary>
    public static SkeletonData Lucky()
    {
        var data = new SkeletonData("lucky");
        var look = data.AddSkin(SkeletonData.DefaultSkinName);
        // Left empty, as the default skin already holds the plain look; adding it makes the name
        // exist on this character too.
        data.AddSkin(SkinNone);
        var x2 = data.AddSkin(SkinX2);

        var body = Color.FromRgba32(0x4FE0B0FF);
        var dark = Color.FromRgba32(0x27A98AFF);
        var root = data.AddBone("root");
        // Offsets add up along the parents: body 58, stalk 48 and star 40 put the star's bone 146
        // units above the ground.
        var torso = data.AddBone("body", root, 0f, 58f);
        var stalk = data.AddBone("stalk", torso, 0f, 48f);
        var star = data.AddBone("star", stalk, 0f, 40f);
        var armL = data.AddBone("arm_l", torso, -50f, -2f, -20f);
        var armR = data.AddBone("arm_r", torso, 50f, -2f, 20f);
        // The feet hang on the root, not the body, so they stay on the ground while the body
        // jumps.
        var footL = data.AddBone("foot_l", root, -22f, 8f);
        var footR = data.AddBone("foot_r", root, 22f, 8f);
        var eyeL = data.AddBone("eye_l", torso, -19f, 10f);
        var eyeR = data.AddBone("eye_r", torso, 19f, 10f);
        var badge = data.AddBone("badge", torso, 46f, 40f, -12f);

        Part(data, look, "shadow", root, Pill, new Vector2(0f, 2f), new Vector2(96f, 16f), ShadowColor);
        Part(data, look, "foot_l", footL, Pill, Vector2.Zero, new Vector2(32f, 20f), dark);
        Part(data, look, "foot_r", footR, Pill, Vector2.Zero, new Vector2(32f, 20f), dark);
        Part(data, look, "stalk", stalk, Pill, new Vector2(0f, 18f), new Vector2(8f, 42f), dark);
        Part(data, look, "star", star, PlayArt.Star, Vector2.Zero, new Vector2(46f), PlayPalette.Accent);
        // The offset of -16 with a height of 44 lets the arm reach from 6 above its bone to 38
        // below, so it turns at the shoulder rather than about its middle.
        Part(data, look, "arm_l", armL, Pill, new Vector2(0f, -16f), new Vector2(20f, 44f), dark);
        Part(data, look, "arm_r", armR, Pill, new Vector2(0f, -16f), new Vector2(20f, 44f), dark);
        Part(data, look, "body", torso, Pill, Vector2.Zero, new Vector2(112f, 104f), body);
        Part(data, look, "belly", torso, Pill, new Vector2(-14f, 26f), new Vector2(40f, 22f), Color.White.WithAlpha(0.35f), 20f);
        Eyes(data, look, eyeL, eyeR, new Vector2(13f, 19f));
        Part(data, look, "cheek_l", torso, Pill, new Vector2(-33f, -6f), new Vector2(18f, 10f), Cheek);
        Part(data, look, "cheek_r", torso, Pill, new Vector2(33f, -6f), new Vector2(18f, 10f), Cheek);
        Part(data, look, "mouth", torso, Pill, new Vector2(0f, -10f), new Vector2(18f, 11f), Mouth);
        // Only the "x2" skin fills this slot, so the badge is absent in the others. Its 57 by 40
        // keeps the picture's 160:112 shape (1.43).
        var badgeSlot = data.AddSlot("badge", badge);
        x2.SetAttachment(badgeSlot, new Attachment(PlayArt.BadgeX2, Vector2.Zero, new Vector2(57f, 40f)));

        var clip = data.AddClip(ClipName, ClipSeconds);
        PopJumpWave(clip, root, torso, armL, armR, eyeL, eyeR, hop: 56f);
        // The star turns against the stalk that carries it: near 0.5 s the stalk leans to 10 while
        // the star is around -25, which makes the tip look loose.
        clip.Rotate(star).Key(0f, 0f).Key(0.45f, -25f, Curve.EaseInOut).Key(0.75f, 20f, Curve.EaseInOut).Key(1.05f, -12f, Curve.EaseInOut).Key(1.35f, 0f);
        clip.Rotate(stalk).Key(0f, 0f).Key(0.5f, 10f, Curve.EaseInOut).Key(0.8f, -8f, Curve.EaseInOut).Key(1.2f, 0f);
        clip.Scale(star).Key(0f, 1f).Key(0.55f, 1.35f, Curve.EaseInOut).Key(0.8f, 1f);
        BadgePop(clip, badge);
        return data;
    }

    /// <summary>A cheerful brick with arms; in the "x2" skin it turns gold and wears the badge.</summary>
    public static SkeletonData AllClear()
    {
        var data = new SkeletonData("allclear");
        var look = data.AddSkin(SkeletonData.DefaultSkinName);
        var none = data.AddSkin(SkinNone);
        var x2 = data.AddSkin(SkinX2);

        var root = data.AddBone("root");
        var torso = data.AddBone("body", root, 0f, 64f);
        var armL = data.AddBone("arm_l", torso, -52f, 0f, -25f);
        var armR = data.AddBone("arm_r", torso, 52f, 0f, 25f);
        var footL = data.AddBone("foot_l", root, -26f, 8f);
        var footR = data.AddBone("foot_r", root, 26f, 8f);
        var eyeL = data.AddBone("eye_l", torso, -20f, 14f);
        var eyeR = data.AddBone("eye_r", torso, 20f, 14f);
        var badge = data.AddBone("badge", torso, 44f, 56f, -12f);

        // Step 7 of 0 to 19 lies at 7 / 19 × 8 = 2.95 on the ramp's anchors, so it is almost pure
        // periwinkle.
        var plain = PlayPalette.BlockColor(7);
        var gold = Color.FromRgba32(0xFFC23DFF);
        Part(data, look, "shadow", root, Pill, new Vector2(0f, 2f), new Vector2(104f, 16f), ShadowColor);
        Part(data, look, "foot_l", footL, Pill, Vector2.Zero, new Vector2(34f, 20f), Color.FromRgba32(0x2B2F5CFF));
        Part(data, look, "foot_r", footR, Pill, Vector2.Zero, new Vector2(34f, 20f), Color.FromRgba32(0x2B2F5CFF));
        // These four slots are made without Part because each needs a different attachment per
        // skin, and Part fills a single skin.
        var armSlotL = data.AddSlot("arm_l", armL);
        var armSlotR = data.AddSlot("arm_r", armR);
        var bodySlot = data.AddSlot("body", torso);
        var faceSlot = data.AddSlot("face", torso);
        // "None" repeats the plain colours of the default skin; only "x2" swaps in gold. A part
        // added here must be set for all three skins to keep them alike.
        foreach (var (skin, color) in new[] { (look, plain), (none, plain), (x2, gold) })
        {
            // The shade is mixed from each skin's own colour, 30% towards dark ink, so arms and
            // underside turn gold along with the face.
            var dark = OkLab.Lerp(color, Color.FromRgba32(0x1B1E3AFF), 0.3f);
            skin.SetAttachment(armSlotL, new Attachment(Pill, new Vector2(0f, -16f), new Vector2(20f, 44f), dark));
            skin.SetAttachment(armSlotR, new Attachment(Pill, new Vector2(0f, -16f), new Vector2(20f, 44f), dark));
            skin.SetAttachment(bodySlot, new Attachment(Rounded, Vector2.Zero, new Vector2(112f, 104f), dark));
            // The face spans -42 to 52 and the body -52 to 52 at the same width, which leaves a
            // dark strip 10 units high along the bottom as the brick's thickness.
            skin.SetAttachment(faceSlot, new Attachment(Rounded, new Vector2(0f, 5f), new Vector2(112f, 94f), color));
        }

        Part(data, look, "shine", torso, Pill, new Vector2(-30f, 38f), new Vector2(30f, 12f), Color.White.WithAlpha(0.4f));
        Eyes(data, look, eyeL, eyeR, new Vector2(14f, 20f));
        Part(data, look, "cheek_l", torso, Pill, new Vector2(-36f, -2f), new Vector2(18f, 10f), Cheek);
        Part(data, look, "cheek_r", torso, Pill, new Vector2(36f, -2f), new Vector2(18f, 10f), Cheek);
        Part(data, look, "mouth", torso, Rounded, new Vector2(0f, -8f), new Vector2(28f, 16f), Mouth);
        // The tongue covers -15.5 to -8.5, inside the mouth's -16 to 0, so it must keep within
        // that if either is resized.
        Part(data, look, "tongue", torso, Pill, new Vector2(0f, -12f), new Vector2(14f, 7f), Color.FromRgba32(0xFF7F9EFF));
        var badgeSlot = data.AddSlot("badge", badge);
        x2.SetAttachment(badgeSlot, new Attachment(PlayArt.BadgeX2, Vector2.Zero, new Vector2(57f, 40f)));

        var clip = data.AddClip(ClipName, ClipSeconds);
        // The left arm gets its own keys below, so the shared swing is turned off and one set of
        // keys drives that bone.
        PopJumpWave(clip, root, torso, armL, armR, eyeL, eyeR, hop: 72f, swingLeftArm: false);

        // Arms thrown up on the jump, then both wave.
        clip.Rotate(armL).Key(0f, 0f).Key(0.3f, 0f, Curve.EaseInOut).Key(0.45f, -130f, Curve.EaseInOut).Key(0.95f, -130f, Curve.EaseInOut)
            .Key(1.1f, -100f, Curve.EaseInOut).Key(1.25f, -135f, Curve.EaseInOut).Key(1.5f, 0f);
        BadgePop(clip, badge);
        return data;
    }

    /// <summary>
    /// The shared motion: pop in from nothing (0-0.25 s), crouch, jump, land with a squash (0.3-0.85 s), a
    /// small second hop, a wave of the right arm and a blink, and back to the rest pose at the end.
    /// </summary>
    private static void PopJumpWave(SkeletonClip clip, BoneData root, BoneData body, BoneData armL, BoneData armR, BoneData eyeL, BoneData eyeR, float hop, bool swingLeftArm = true)
    {
        // A curve given with a key shapes the stretch from that key to the next. The control value
        // 1.56 lies above 1, so the scale overshoots full size before it settles.
        var outBack = Curve.Bezier(0.34f, 1.56f, 0.64f, 1f);
        // This curve starts fast and slows to a stop, and the next one does the reverse; together
        // they make the rise and fall look like gravity.
        var up = Curve.Bezier(0.2f, 0.6f, 0.35f, 1f);
        var down = Curve.Bezier(0.6f, 0f, 0.8f, 0.4f);
        clip.Scale(root).Key(0f, 0f, outBack).Key(0.25f, 1f);

        // Keys are offsets from the bone's built position, so zero is standing height. The second
        // hop is 35% of the first: 19.6 units for a hop of 56, 25.2 for 72.
        clip.Translate(body)
            .Key(0f, Vector2.Zero).Key(0.32f, new Vector2(0f, -8f), up)
            .Key(0.55f, new Vector2(0f, hop), down).Key(0.78f, Vector2.Zero, up)
            .Key(0.92f, new Vector2(0f, hop * 0.35f), down).Key(1.05f, Vector2.Zero);
        // Width and height change in opposite directions so the body seems to keep its volume:
        // 1.14 × 0.84 is about 0.96. The squashes at 0.32, 0.78 and 1.05 s fall on the crouch and
        // the two landings, so move them together with the keys above.
        clip.Scale(body)
            .Key(0f, Vector2.One).Key(0.32f, new Vector2(1.14f, 0.84f), Curve.EaseInOut)
            .Key(0.42f, new Vector2(0.9f, 1.12f), Curve.EaseInOut).Key(0.6f, Vector2.One)
            .Key(0.78f, new Vector2(1.16f, 0.84f), Curve.EaseInOut).Key(0.88f, new Vector2(0.95f, 1.06f), Curve.EaseInOut)
            .Key(1.05f, new Vector2(1.08f, 0.92f), Curve.EaseInOut).Key(1.2f, Vector2.One);

        // Angles add to the arm's built tilt: Lucky's 20 plus 130 makes 150 degrees from hanging
        // straight down, so the arm points up and outward. The left arm mirrors this with negative
        // angles.
        clip.Rotate(armR)
            .Key(0f, 0f).Key(0.3f, 0f, Curve.EaseInOut).Key(0.45f, 130f, Curve.EaseInOut)
            .Key(0.7f, 150f, Curve.EaseInOut).Key(0.9f, 105f, Curve.EaseInOut).Key(1.1f, 150f, Curve.EaseInOut)
            .Key(1.28f, 110f, Curve.EaseInOut).Key(1.5f, 0f);
        if (swingLeftArm)
        {
            clip.Rotate(armL).Key(0f, 0f).Key(0.3f, 0f, Curve.EaseInOut).Key(0.45f, -40f, Curve.EaseInOut).Key(0.8f, -20f, Curve.EaseInOut).Key(1.5f, 0f);
        }

        foreach (var eye in new[] { eyeL, eyeR })
        {
            // The second key holds the eye open until 1.12 s; without it the lid would close
            // slowly from the start. The highlights sit on the same bones and flatten with the
            // eyes.
            clip.Scale(eye).Key(0f, Vector2.One).Key(1.12f, Vector2.One).Key(1.18f, new Vector2(1.1f, 0.1f)).Key(1.26f, Vector2.One);
        }
    }

    /// <summary>
    /// The badge stays at zero until 0.35 s, after the character's own pop has ended at 0.25, then
    /// springs in and pulses once to 1.2. The bone is animated under every skin, but shows
    /// something only with "x2".
    /// </summary>
    private static void BadgePop(SkeletonClip clip, BoneData badge) =>
        clip.Scale(badge).Key(0f, 0f).Key(0.35f, 0f, Curve.Bezier(0.34f, 1.56f, 0.64f, 1f)).Key(0.6f, 1f)
            .Key(1.1f, 1f, Curve.EaseInOut).Key(1.2f, 1.2f, Curve.EaseInOut).Key(1.3f, 1f);
}
