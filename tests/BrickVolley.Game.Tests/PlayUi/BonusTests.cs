/*
 * Drives the all-clear and lucky bonuses through a started HUD, stepping frames by hand and then
 * reading the turn score, labels, skins and recorded sounds. Each test starts its own fixture, so
 * a streak can only come from calls inside that test. A streak lives across turns, and
 * NextTurnMoveEnd is the call that closes one turn and opens the next. The lucky presentation has
 * priority: an all-clear raised meanwhile is held until the banner has gone.
 */
using BrickVolley.Game.Audio;
using BrickVolley.Game.PlayUi;

namespace BrickVolley.Game.Tests.PlayUi;

public sealed class BonusTests
{
    [Fact]
    public void All_clears_in_a_row_give_100_then_200_with_the_double_skin_and_start_again_after_a_turn_without()
    {
        using var hud = HudFixture.Start();
        // One row per turn. The third clear in a row stays at 200 and only swaps the sound, the
        // turn without a clear breaks the streak, and the last row is back at 100. A null sound
        // means neither clip may play.
        var expected = new (bool Clear, int Points, string Skin, string? Sound)[]
        {
            (true, 100, ComboEffectText.SkinNone, null),
            (true, 200, ComboEffectText.SkinDouble, Sound.sound_play_sfx_allclearbonus2),
            (true, 200, ComboEffectText.SkinDouble, Sound.sound_play_sfx_allclearbonus1),
            (false, 0, string.Empty, null),
            (true, 100, ComboEffectText.SkinNone, null),
        };

        foreach (var turn in expected)
        {
            // The recorder counts over the whole test, so each turn is measured against its own
            // start; by the third turn the bonus2 clip has already played once.
            var bonus1 = hud.Audio.Count(Sound.sound_play_sfx_allclearbonus1);
            var bonus2 = hud.Audio.Count(Sound.sound_play_sfx_allclearbonus2);
            var cheers = hud.Audio.Count(Sound.sound_play_sfx_lucky);
            if (turn.Clear)
            {
                // No volley is in flight here; a recall is already running as far as the HUD can tell.
                hud.Player.isReturnBall = true;
                hud.Effects.AllClear();
                // Read before any frame runs, so AllClear must choose the skin itself; the points
                // are only checked two frames later.
                Assert.Equal(turn.Skin, hud.Effects.animAllClear!.Skeleton!.Skin!.Name);
                hud.Host.Step(2);
                Assert.Equal(turn.Points, hud.Game.turnScore);
                Assert.Equal("+" + turn.Points, hud.Effects.textAllClear!.Content);
                Assert.Equal(cheers + 1, hud.Audio.Count(Sound.sound_play_sfx_lucky));
                hud.Host.RunFor(1.9f);
                Assert.False(hud.Effects.textAllClear.GameObject.ActiveSelf);
            }

            // Checked outside the branch, so the turn without a clear must stay silent too.
            Assert.Equal(bonus1 + (turn.Sound == Sound.sound_play_sfx_allclearbonus1 ? 1 : 0), hud.Audio.Count(Sound.sound_play_sfx_allclearbonus1));
            Assert.Equal(bonus2 + (turn.Sound == Sound.sound_play_sfx_allclearbonus2 ? 1 : 0), hud.Audio.Count(Sound.sound_play_sfx_allclearbonus2));
            hud.Game.NextTurnMoveEnd();
        }
    }

    [Fact]
    public void An_all_clear_at_the_tenth_break_waits_for_the_lucky_presentation()
    {
        using var hud = HudFixture.Start();
        hud.Player.isReturnBall = true;

        hud.Ui.LuckyBonus();
        hud.Effects.AllClear();
        hud.Host.Step(2);
        Assert.Equal(Points.Lucky, hud.Game.turnScore);
        // The all-clear was requested in the same frame, yet only the lucky points are in and its
        // label is still hidden.
        Assert.False(hud.Effects.textAllClear!.GameObject.ActiveSelf);

        // The recall and the end of the turn finish while the lucky banner shows.
        hud.Game.NextTurnMoveEnd();
        Assert.True(hud.Game.isAllClear);
        hud.Host.RunFor(1.3f);
        Assert.True(hud.Effects.IsLuckyShowing);
        // The turn end has emptied the turn score and the waiting all-clear has not paid yet.
        Assert.Equal(0, hud.Game.turnScore);

        Assert.True(hud.Host.StepUntil(() => hud.Effects.textAllClear.GameObject.ActiveSelf, 30));
        Assert.False(hud.Effects.IsLuckyShowing);
        Assert.Equal(Points.AllClearRepeat, hud.Game.turnScore);
    }

    [Fact]
    public void The_lucky_presentation_shows_its_banner_and_character_then_hides_them()
    {
        using var hud = HudFixture.Start();

        hud.Ui.LuckyBonus();
        hud.Host.RunFor(0.3f);
        Assert.True(hud.Effects.imageLucky!.GameObject.ActiveSelf);
        Assert.True(hud.Effects.animLucky!.GameObject.ActiveSelf);
        Assert.Equal(1f, hud.Effects.imageLucky.Transform.LocalScale.X, 2);
        Assert.Equal(1, hud.Audio.Count(Sound.sound_play_sfx_allclearbonus0));
        Assert.True(hud.Effects.fxShot!.IsPlaying);

        // With the earlier 0.3 s this makes 1.6 s, by which time the presentation must be over.
        hud.Host.RunFor(1.3f);
        Assert.False(hud.Effects.IsLuckyShowing);
        Assert.False(hud.Effects.imageLucky.GameObject.ActiveSelf);
        Assert.False(hud.Effects.animLucky.GameObject.ActiveSelf);
        // Alpha must be back at full although the banner is hidden, or its next showing would
        // start faded.
        Assert.Equal(1f, hud.Effects.imageLucky.Alpha);
    }
}
