/*
 * Builds the list of sound clips to render, pairing each output name with a format, length limits
 * and a render delegate. Building the list makes no audio: a delegate runs only when a caller
 * invokes a recipe's Render with a sample rate. Fixed sounds are added one by one, while numbered
 * families come from loops bounded by the sound classes' own counts, so raising a count adds clips
 * here without an edit.
 */
using System.Globalization;
using BrickVolley.SoundForge.Sounds;
using BrickVolley.SoundForge.Sounds.Music;

namespace BrickVolley.SoundForge.Catalogue;

/// <summary>Every clip the game loads, by the exact name it asks for. The tool writes exactly these files.</summary>
public static class SoundCatalogue
{
    /// <summary>
    /// Builds a fresh list on each call, so callers should keep the result instead of calling this
    /// repeatedly.
    /// </summary>
    public static IReadOnlyList<ClipRecipe> All() => Build();

    private static List<ClipRecipe> Build()
    {
        var clips = new List<ClipRecipe>
        {
            ClipRecipe.Effect("ball_bounce", UiSounds.BallBounce),
            ClipRecipe.Effect("sound_common_btn_in", UiSounds.ButtonIn),
            ClipRecipe.Effect("sound_common_btn_close", UiSounds.ButtonClose),
            ClipRecipe.Effect("sound_common_btn_sub", UiSounds.ButtonSub),
            ClipRecipe.Music("sound_home_bgm", rate => MusicRenderer.Render(TrackStyles.Home, rate)),
        };

        for (var i = 0; i < TrackStyles.Play.Length; i++)
        {
            // Looked up now, not inside the lambda: by the time that runs, i equals Play.Length
            // and the index would be out of range. Array position sets the file number, so
            // reordering Play renames the tracks.
            var style = TrackStyles.Play[i];
            clips.Add(ClipRecipe.Music(Numbered("sound_play_bgm", i), rate => MusicRenderer.Render(style, rate)));
        }

        clips.Add(ClipRecipe.Effect("sound_play_sfx_in", PlayEffects.PlayIn));
        clips.Add(ClipRecipe.Effect("sound_play_sfx_ball", PlayEffects.Ball));
        clips.Add(ClipRecipe.Effect("sound_play_sfx_ball_launch", PlayEffects.BallLaunch));
        clips.Add(ClipRecipe.Effect("sound_play_sfx_addball", PlayEffects.AddBall));
        clips.Add(ClipRecipe.Effect("sound_play_sfx_block_down", PlayEffects.BlockDown));
        clips.Add(ClipRecipe.Effect("sound_play_sfx_ball_comback", PlayEffects.BallComeBack));
        clips.Add(ClipRecipe.Effect("sound_play_sfx_ball_comback_last", PlayEffects.BallComeBackLast));

        for (var level = 1; level <= BrickBreakSounds.Levels; level++)
        {
            for (var variant = 0; variant < BrickBreakSounds.Variants; variant++)
            {
                // A for loop's variable is shared by the lambdas made in it, so without these
                // copies every clip would render with level Levels + 1 and variant Variants.
                var (l, v) = (level, variant);
                // Levels count from 1 and variants from 0, so the first name is
                // sound_play_sfx_block1_destory0. The spelling is part of the name.
                var name = string.Create(CultureInfo.InvariantCulture, $"sound_play_sfx_block{l}_destory{v}");
                clips.Add(ClipRecipe.Effect(name, rate => BrickBreakSounds.Break(rate, l, v)));
            }
        }

        clips.Add(ClipRecipe.Effect("sound_play_sfx_block_destroy_big", BrickBreakSounds.BigBreak));
        clips.Add(ClipRecipe.Effect("sound_play_sfx_lucky", BonusSounds.Lucky));
        for (var tier = 0; tier < BonusSounds.AllClearTiers; tier++)
        {
            var t = tier;
            clips.Add(ClipRecipe.Effect(Numbered("sound_play_sfx_allclearbonus", t), rate => BonusSounds.AllClear(rate, t)));
        }

        clips.Add(ClipRecipe.Effect("sound_play_common_sfx_ballcollect", PlayEffects.BallCollect));
        clips.Add(ClipRecipe.Effect("sound_home_btn_start", BonusSounds.HomeStart));
        clips.Add(ClipRecipe.Effect("sound_play_sfx_pause", PlayEffects.Pause));
        clips.Add(ClipRecipe.Effect("sound_play_sfx_resume", PlayEffects.Resume));
        clips.Add(ClipRecipe.Effect("sound_continue_sfx_default", BonusSounds.Continue));
        clips.Add(ClipRecipe.Effect("sound_play_sfx_revival", BonusSounds.Revival));
        clips.Add(ClipRecipe.Effect("sound_gameover_sfx_default", ResultSounds.GameOver));
        clips.Add(ClipRecipe.Effect("sound_gameover_sfx_newhighscore", ResultSounds.NewHighScore));
        for (var variant = 0; variant < ResultSounds.CameraFlashVariants; variant++)
        {
            var v = variant;
            clips.Add(ClipRecipe.Effect(Numbered("sound_gameover_sfx_cameraflash", v), rate => ResultSounds.CameraFlash(rate, v)));
        }

        // Uses Loop because this clip repeats yet lasts only 1 to 2 seconds: Effect would mark it
        // as non-looping, and Music requires at least 8 seconds.
        clips.Add(ClipRecipe.Loop("sound_result_sfx_score", ClipRecipe.EffectRate, 1, 2, ResultSounds.ScoreCountUp));
        return clips;
    }

    /// <summary>
    /// Adds no zero padding: index 0 gives "sound_play_bgm0".
    /// </summary>
    private static string Numbered(string prefix, int index) => prefix + index.ToString(CultureInfo.InvariantCulture);
}
