/*
 * Checks the play scene's art as data, with no host or window. The texture test gathers the names
 * used by sprites and by character skins and looks each one up among the asset files. The colour
 * tests measure the brick palette in three ways: plain RGB distance for even steps, OKLab distance
 * for visible difference, and contrast ratio for legibility. The character test builds a skeleton,
 * switches its skins, then plays its clip from the first moment to past the end and compares the
 * bones with their setup values.
 */
using BrickVolley.Engine.Animation;
using BrickVolley.Engine.Content;
using BrickVolley.Engine.Rendering;
using BrickVolley.Game.Look;
using BrickVolley.Game.PlayUi.Art;

namespace BrickVolley.Game.Tests.Art;

/// <summary>The play scene's sprites, textures and characters hold together without a window.</summary>
public sealed class PlayArtTests
{
    private static readonly string[] ImageExtensions = [".png"];

    public static TheoryData<string> Characters() => ["lucky", "allclear"];

    /// <summary>
    /// Any name but "lucky" gives the all-clear character, so a name added to Characters needs its
    /// own case here.
    /// </summary>
    private static SkeletonData Build(string name) => name == "lucky" ? PlayCharacters.Lucky() : PlayCharacters.AllClear();

    [Fact]
    public void Every_texture_a_sprite_or_character_uses_is_a_file_under_assets()
    {
        var assets = AssetLocator.Default;
        var textures = new HashSet<string>(StringComparer.Ordinal);
        foreach (var sprite in PlayArt.All)
        {
            if (sprite.Shape == SpriteShape.Texture)
            {
                textures.Add(sprite.Texture!);
            }
        }

        // Attachments depend on both skin and slot, so each pair is looked up. Slots left empty by
        // a skin and sprites drawn as plain shapes fail the pattern and add nothing.
        foreach (var data in new[] { PlayCharacters.Lucky(), PlayCharacters.AllClear() })
        {
            foreach (var skin in data.Skins)
            {
                for (var slot = 0; slot < data.Slots.Count; slot++)
                {
                    if (skin.GetAttachment(slot)?.Sprite is { Shape: SpriteShape.Texture } sprite)
                    {
                        textures.Add(sprite.Texture!);
                    }
                }
            }
        }

        // Without this, an empty set would have nothing missing and the test would pass without
        // checking a file.
        Assert.NotEmpty(textures);
        var missing = textures.Where(t => assets.Resolve(t, ImageExtensions) is null).ToList();
        Assert.True(missing.Count == 0, $"missing under {assets.Root}: {string.Join(", ", missing)}");
    }

    [Fact]
    public void Sprite_names_are_unique_and_the_arrays_have_the_expected_entries()
    {
        var names = PlayArt.All.Select(s => s.Name).ToList();
        Assert.Equal(names.Count, names.Distinct(StringComparer.Ordinal).Count());

        var blocks = PlayArt.BlockSprites();
        Assert.Equal(PlayPalette.BlockStepCount, blocks.Length);
        Assert.Equal("block_00", blocks[0].Name);
        // Together with the length check above this fixes the palette at 20 steps, so a change to
        // the step count has to change this name too.
        Assert.Equal("block_19", blocks[^1].Name);
        var combos = PlayArt.ComboSprites();
        Assert.Equal(10, combos.Length);
        // Combo textures are numbered from 1 while the array starts at 0, so entry 9 holds number
        // 10.
        Assert.Equal(PlayTextures.Combo(1), combos[0].Texture);
        Assert.Equal(PlayTextures.Combo(10), combos[9].Texture);
        Assert.Equal([PlayArt.IconSoundOn, PlayArt.IconSoundOff], PlayArt.SoundIcons());

        // Callers get their own arrays; the shared sprites stay the same objects.
        blocks[0] = Sprite.Square;
        Assert.Equal("block_00", PlayArt.BlockSprites()[0].Name);
        Assert.Same(PlayArt.ComboSprites()[3], PlayArt.ComboSprites()[3]);
    }

    [Fact]
    public void Brick_colours_step_evenly_from_cool_to_warm()
    {
        var colors = PlayPalette.BlockColors.ToArray();
        // Cool means that blue and green together are more than twice the red; warm means that red
        // leads blue by more than 0.3.
        Assert.True(colors[0].B + colors[0].G > 2f * colors[0].R, "the first step is not a cool colour");
        Assert.True(colors[^1].R > colors[^1].B + 0.3f, "the last step is not a warm colour");

        // No jump between neighbours is far larger than the average step, and no two neighbours are the same.
        var steps = new float[colors.Length - 1];
        for (var i = 0; i < steps.Length; i++)
        {
            var (a, b) = (colors[i], colors[i + 1]);
            // The straight-line distance between two neighbours in RGB; n colours give n - 1 such
            // steps.
            steps[i] = MathF.Sqrt(((a.R - b.R) * (a.R - b.R)) + ((a.G - b.G) * (a.G - b.G)) + ((a.B - b.B) * (a.B - b.B)));
        }

        Assert.All(steps, s => Assert.InRange(s, 0.02f, steps.Average() * 2.2f));
        // Steps outside the palette are held at its ends: 99 gives the last colour and -3 the
        // first.
        Assert.Equal(colors[^1], PlayPalette.BlockColor(99));
        Assert.Equal(colors[0], PlayPalette.BlockColor(-3));
    }

    [Fact]
    public void Neighbouring_brick_colours_are_clearly_different_and_every_one_carries_a_white_number()
    {
        var colors = PlayPalette.BlockColors.ToArray();
        for (var i = 1; i < colors.Length; i++)
        {
            // 0.02 in OKLab is about the smallest difference anyone sees; a tenth is plain at a glance.
            var apart = OkLab.Distance(colors[i - 1], colors[i]);
            Assert.True(apart >= 0.1f, $"steps {i - 1} and {i} are only {apart:F3} apart");
        }

        foreach (var color in colors)
        {
            // Each brick colour is bounded from both sides: dark enough for a white number to show
            // on it, yet far enough from the field's colour to stand out.
            Assert.True(Contrast(Color.White, color) >= 2.8f, $"a white number on {color} has contrast {Contrast(Color.White, color):F2}");
            Assert.True(Contrast(color, PlayPalette.Field) >= 3f, $"the brick {color} hardly stands out from the field");
        }
    }

    [Fact]
    public void Early_in_a_game_a_fresh_brick_and_a_worn_or_first_turn_one_differ_plainly()
    {
        // The step a brick of turn t is spawned with (0.1 t + 0.11 t, truncated), as the bricks compute it.
        static int StepOfTurn(int turn) => (int)((0.1f * turn) + (0.11f * turn));

        // A brick worn down to one steps back to the first colour, so every early step is compared with it.
        var first = PlayPalette.BlockColor(StepOfTurn(1));
        // Turn 1 gives 0.21, cut to step 0. Turns 5, 10, 15, 20 and 24 give 1.05, 2.1, 3.15, 4.2
        // and 5.04, so steps 1 to 5 are compared with step 0, and the distance asked for grows or
        // holds with the turn.
        foreach (var (turn, least) in new[] { (5, 0.12f), (10, 0.14f), (15, 0.2f), (20, 0.25f), (24, 0.25f) })
        {
            var apart = OkLab.Distance(first, PlayPalette.BlockColor(StepOfTurn(turn)));
            Assert.True(apart >= least, $"a turn-{turn} brick is only {apart:F3} from a turn-1 brick");
        }
    }

    /// <summary>The contrast ratio of two colours as web accessibility guidance counts it (1 to 21).</summary>
    private static float Contrast(Color a, Color b)
    {
        // Channels are turned from sRGB to linear light before they are weighted, because the
        // weights only hold for linear values. They add up to 1, so white has a luminance of 1.
        static float Luminance(Color c)
        {
            static float Linear(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
            return (0.2126f * Linear(c.R)) + (0.7152f * Linear(c.G)) + (0.0722f * Linear(c.B));
        }

        var (la, lb) = (Luminance(a), Luminance(b));
        // The lighter colour goes on top, so the order of the arguments does not matter. White on
        // black gives 1.05 / 0.05 = 21 and equal colours give 1; the added 0.05 also keeps black
        // from dividing by zero.
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    [Theory]
    [MemberData(nameof(Characters))]
    public void Characters_have_both_skins_and_a_one_shot_clip_that_ends_at_rest(string name)
    {
        var data = Build(name);
        Assert.NotNull(data.FindSkin(PlayCharacters.SkinNone));
        Assert.NotNull(data.FindSkin(PlayCharacters.SkinX2));
        var clip = data.FindClip(PlayCharacters.ClipName);
        Assert.NotNull(clip);
        Assert.InRange(clip.Duration, 1.2f, 1.8f);

        var skeleton = new Skeleton(data);
        Assert.True(skeleton.SetSkin(PlayCharacters.SkinNone));
        skeleton.SetSlotsToSetupPose();
        // Kept as the baseline: the x2 skin must show more parts than this, the badge among them.
        var shownPlain = skeleton.Slots.Count(s => s.Attachment is not null);
        Assert.True(shownPlain >= 8, "the plain skin shows too few parts");
        Assert.Null(skeleton.FindSlot("badge")!.Attachment);

        // No second reset of the slots follows, so changing the skin must be enough to bring in
        // the badge.
        Assert.True(skeleton.SetSkin(PlayCharacters.SkinX2));
        Assert.NotNull(skeleton.FindSlot("badge")!.Attachment);
        Assert.True(skeleton.Slots.Count(s => s.Attachment is not null) > shownPlain);

        // It pops in from nothing and is back at its setup pose once the clip is over.
        var state = new AnimationState(data);
        state.SetAnimation(0, PlayCharacters.ClipName, loop: false);
        // Applied before any time has passed, so the pose is the clip's very first moment, with
        // the root scaled to 0.
        state.Apply(skeleton);
        skeleton.UpdateWorldTransform();
        Assert.Equal(0f, skeleton.FindBone("root")!.ScaleX);

        // Goes 0.1 past the end so that rounding cannot leave the clip just short of complete.
        // Update only moves the time on; the Apply below writes the final pose to the bones.
        state.Update(clip.Duration + 0.1f);
        Assert.True(state.GetCurrent(0)!.IsComplete);
        state.Apply(skeleton);
        // Each bone has to match its setup data to three decimals, so a clip whose last key leaves
        // any bone moved, turned or scaled fails here.
        foreach (var bone in skeleton.Bones)
        {
            Assert.Equal(bone.Data.X, bone.X, 3);
            Assert.Equal(bone.Data.Y, bone.Y, 3);
            Assert.Equal(bone.Data.Rotation, bone.Rotation, 3);
            Assert.Equal(bone.Data.ScaleX, bone.ScaleX, 3);
            Assert.Equal(bone.Data.ScaleY, bone.ScaleY, 3);
        }
    }
}
