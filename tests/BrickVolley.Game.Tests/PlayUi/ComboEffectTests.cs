/*
 * Checks what a combo break does to the score, sounds, camera shake and picture, and how that
 * picture shrinks, fades, stays inside the walls and gives way to the next. Tests that need a live
 * effect start a HudFixture and call Break, which sets the combo count before the pooled effect
 * reads it, then step the host to let the animation run. What SetCombo does at once is asserted
 * before the first step; sizes at rest and fading only after enough game time. The sound choice
 * and the fit are tested as plain functions without a scene.
 */
using System.Numerics;
using BrickVolley.Engine.Diagnostics;
using BrickVolley.Engine.Rendering;
using BrickVolley.Game.Play;
using BrickVolley.Game.Play.Pools;
using BrickVolley.Game.PlayUi;

namespace BrickVolley.Game.Tests.PlayUi;

public sealed class ComboEffectTests
{
    /// <summary>
    /// Used as a prefix when counting recorded sounds, so whatever follows it in a clip's name does
    /// not matter.
    /// </summary>
    private const string FirstStepSound = "sound_play_sfx_block1_destory";

    // The tenth-combo sound shares the fifth step's clips.
    private const string TopStepSound = "sound_play_sfx_block5_destory";

    [Fact]
    public void The_first_break_scores_ten_with_picture_one_from_scale_one_and_a_half()
    {
        using var hud = HudFixture.Start();
        var tilt = hud.Game.tiltCamera!;

        var effect = Break(hud, 1);

        Assert.Equal(10, hud.Game.turnScore);
        Assert.Same(hud.Ui.spriteCombo[0], effect.imageCombo!.Sprite);
        Assert.Same(hud.Ui.spriteCombo[0], effect.imageCombo_overay!.Sprite);
        Assert.Equal(1.5f, effect.imageCombo.Transform.LocalScale.X);
        Assert.Equal(0.02f, tilt.shakePower);
        Assert.True(tilt.isShaking);
        // The wide prefix counts the block sounds of all steps, so the two counts together prove
        // that one sound played and that it was the first step's.
        Assert.Equal(1, hud.Audio.CountStartingWith("sound_play_sfx_block"));
        Assert.Equal(1, hud.Audio.CountStartingWith(FirstStepSound));

        // After 0.2 s the picture has shrunk from 1.5 to its resting scale of 1; a further second
        // outlasts the fade, and the effect is inactive again.
        hud.Host.RunFor(0.2f);
        Assert.Equal(1f, effect.imageCombo.Transform.LocalScale.X, 3);
        Assert.Equal(0.8f, effect.imageCombo_overay.Alpha, 1);
        Assert.Equal(0.95f, effect.imageCombo.Alpha, 1);
        hud.Host.RunFor(1f);
        Assert.False(effect.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Each break is worth ten times its combo, so ten of them give 10 + 20 + ... + 100 = 550, and
    /// the lucky bonus adds 200 once.
    /// </summary>
    [Fact]
    public void Ten_breaks_score_550_and_the_lucky_200_and_an_eleventh_scores_100_without_a_new_lucky()
    {
        using var hud = HudFixture.Start();
        // The capture has to be open before the first break, or the "Lucky" entry counted at the
        // end would be missed.
        using var log = Log.Capture();

        for (var combo = 1; combo <= 10; combo++)
        {
            Break(hud, combo);
        }

        hud.Host.Step(2);
        Assert.Equal(550 + 200, hud.Game.turnScore);
        Assert.Equal(1, hud.Audio.CountStartingWith(FirstStepSound));

        // Combos 9 and 10 share this clip prefix, so the eleventh break is measured as a
        // difference from the count so far.
        var before = hud.Audio.CountStartingWith(TopStepSound);
        // The eleventh break passes combo 10 again, which is worth another 100 and uses the last
        // picture, index 9.
        var eleventh = Break(hud, 10);
        // The starting scale is the combo plus one half, 10.5 here and 1.5 for the first break. It
        // is read before the host steps, because a stepped picture has to fit between the walls.
        Assert.Equal(10.5f, eleventh.imageCombo!.Transform.LocalScale.X);
        hud.Host.Step(2);

        Assert.Equal(550 + 200 + 100, hud.Game.turnScore);
        Assert.Same(hud.Ui.spriteCombo[9], eleventh.imageCombo.Sprite);
        Assert.Equal(before + 1, hud.Audio.CountStartingWith(TopStepSound));
        Assert.Single(log.Entries, e => e.Message == "Lucky");
    }

    /// <summary>
    /// The rows follow half the combo, rounded down, plus one: 3 gives step 2 and 9 gives step 5.
    /// Combo 10 would give 6 but stays on step 5.
    /// </summary>
    [Theory]
    [InlineData(1, "sound_play_sfx_block1_destory")]
    [InlineData(2, "sound_play_sfx_block2_destory")]
    [InlineData(3, "sound_play_sfx_block2_destory")]
    [InlineData(5, "sound_play_sfx_block3_destory")]
    [InlineData(6, "sound_play_sfx_block4_destory")]
    [InlineData(9, "sound_play_sfx_block5_destory")]
    [InlineData(10, "sound_play_sfx_block5_destory")]
    public void The_break_sound_rises_with_the_combo(int combo, string prefix) =>
        Assert.StartsWith(prefix, ComboEffect.BreakSound(combo), StringComparison.Ordinal);

    [Fact]
    public void The_template_is_an_inactive_pair_of_pictures_over_the_bricks_and_under_their_numbers()
    {
        using var hud = HudFixture.Start();
        var template = ComboEffectTemplate.Build();
        var effect = template.GetComponent<ComboEffect>()!;

        Assert.False(template.ActiveSelf);
        // InRange includes its ends, so the +1 and -1 keep the picture strictly between the bricks
        // and their numbers.
        Assert.InRange(effect.imageCombo!.SortingOrder, PlayLook.OrderBrick + 1, PlayLook.OrderNumber - 1);
        Assert.True(effect.imageCombo_overay!.SortingOrder >= effect.imageCombo.SortingOrder);
        Assert.True(PlayLook.OrderNumber > PlayLook.OrderBall, "a ball must never cover a brick's number");
    }

    [Theory]
    [InlineData(360, 900)]
    [InlineData(540, 960)]
    [InlineData(1600, 900)]
    public void The_combo_picture_rests_as_one_picture_large_enough_for_its_caption(int width, int height)
    {
        // The window size is set before the scene loads, so the scene is built for that shape from
        // the start.
        using var hud = HudFixture.Start(host =>
        {
            host.Window.Width = width;
            host.Window.Height = height;
        });
        var effect = Break(hud, 3, Vector3.Zero);
        hud.Host.RunFor(0.3f);

        var picture = effect.imageCombo!;
        var overlay = effect.imageCombo_overay!;
        Assert.Equal(picture.Transform.LocalScale, overlay.Transform.LocalScale);
        Assert.Equal(picture.Size, overlay.Size);
        Assert.Equal(picture.Transform.Position, overlay.Transform.Position);
        // World width times scale times pixels per unit gives the width on screen. The picture
        // must meet two minimums, one in pixels and one in world units.
        var pixels = picture.Size.X * picture.Transform.LocalScale.X * Camera.Main!.ViewFor(width, height).PixelsPerUnit;
        Assert.True(pixels >= ComboEffect.MinSidePixels - 0.5f, $"the picture is {pixels:F0} px wide");
        Assert.True(picture.Size.X >= ComboEffect.RestSide);
    }

    [Fact]
    public void A_new_combo_picture_replaces_the_one_still_fading_at_once()
    {
        using var hud = HudFixture.Start();
        var first = Break(hud, 1);
        // At 0.4 s the first picture is still fading, so its going inactive below can only come
        // from the second break.
        hud.Host.RunFor(0.4f);
        Assert.True(first.GameObject.ActiveSelf);

        var second = Break(hud, 2, new Vector3(1.1f, 2f, 0f));
        Assert.False(first.GameObject.ActiveSelf);
        Assert.True(second.GameObject.ActiveSelf);
        var third = Break(hud, 3);
        Assert.False(second.GameObject.ActiveSelf);

        // The one left fades out and goes back to its pool as usual; the others stay put away.
        hud.Host.RunFor(1.3f);
        Assert.False(third.GameObject.ActiveSelf);
        Assert.False(first.GameObject.ActiveSelf);
        Assert.Null(hud.Ui.shownCombo);
        // Putting a picture away early must not cost points: all three breaks still count.
        Assert.Equal(10 + 20 + 30, hud.Game.turnScore);
    }

    [Theory]
    [InlineData(1, 0f, 1f)]
    [InlineData(10, 0f, 1f)]
    [InlineData(4, -2.75f, 1f)]
    [InlineData(10, 2.75f, 4.45f)]
    [InlineData(6, 2.75f, -3.5f)]
    public void Every_frame_of_a_combo_picture_is_drawn_inside_the_walls(int combo, float x, float y)
    {
        using var hud = HudFixture.Start();
        var effect = Break(hud, combo, new Vector3(x, y, 0f));
        for (var frame = 0; frame < 40; frame++)
        {
            hud.Host.Step();
            foreach (var picture in new[] { effect.imageCombo!, effect.imageCombo_overay! })
            {
                var centre = picture.Transform.Position;
                var half = picture.Transform.LocalScale.X * picture.Size.X / 2f;
                // Both sides and the top are checked, but not the bottom, as the fit does not
                // limit a picture downwards. The 1e-4 allows for float rounding when an edge lies
                // exactly on a wall.
                Assert.InRange(centre.X - half, -PlayLayout.HalfWidth - 1e-4f, PlayLayout.HalfWidth);
                Assert.InRange(centre.X + half, -PlayLayout.HalfWidth, PlayLayout.HalfWidth + 1e-4f);
                Assert.True(centre.Y + half <= PlayLayout.TopWall + 1e-4f, $"frame {frame}: the picture's top {centre.Y + half} is over the top wall");
            }
        }

        // At rest the picture is back on its brick, as near as the walls allow.
        var rest = effect.imageCombo!.Size.X / 2f;
        Assert.Equal(Math.Clamp(x, -PlayLayout.HalfWidth + rest, PlayLayout.HalfWidth - rest), effect.imageCombo.Transform.Position.X, 3);
        Assert.Equal(MathF.Min(y, PlayLayout.TopWall - rest), effect.imageCombo.Transform.Position.Y, 3);
    }

    /// <summary>
    /// The rows work out to walls at 3.3 either side, a top at 5 and a brick side of 1. A scale of
    /// 10.5 is wider than the field, so it shrinks to 6.6 and is centred at x 0; its half height of
    /// 3.3 then brings y from 3 down to 1.7.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 0f, 0f, 1f)]
    [InlineData(0f, 0f, 10.5f, 0f, 0f, 6.6f)]
    [InlineData(1f, 3f, 10.5f, 0f, 1.7f, 6.6f)]
    [InlineData(-3f, 0f, 2f, -2.3f, 0f, 2f)]
    [InlineData(3f, 4.9f, 1f, 2.8f, 4.5f, 1f)]
    [InlineData(2f, -4f, 6.6f, 0f, -4f, 6.6f)]
    public void The_fit_slides_a_picture_inside_and_shrinks_one_wider_than_the_field(float x, float y, float scale, float fitX, float fitY, float fitScale)
    {
        var (centre, fitted) = ComboFit.Inside(new Vector2(x, y), scale, PlayLayout.BrickSize);
        Assert.Equal(fitScale, fitted, 3);
        Assert.Equal(fitX, centre.X, 3);
        Assert.Equal(fitY, centre.Y, 3);
    }

    /// <summary>What a brick does as it breaks: raises the combo, takes an effect from the pool and sets it.</summary>
    private static ComboEffect Break(HudFixture hud, int combo, Vector3? at = null)
    {
        // SetCombo works from the game's combo count, so this must be set first. The host is not
        // stepped here, which lets callers see the effect as it starts.
        hud.Game.comboCount = combo;
        var copy = PoolManager.Spawn(hud.Play.Pools.pComboEffect, at ?? new Vector3(0f, 1f, 0f), 0f)!;
        var effect = copy.GetComponent<ComboEffect>()!;
        effect.SetCombo();
        return effect;
    }
}
