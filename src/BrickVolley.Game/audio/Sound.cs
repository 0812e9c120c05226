/*
 * Supplies the strings by which SoundManager finds clips: it joins a name to its sound folder and
 * loads the result. Fixed names are compile-time constants, while numbered families are built once
 * into static arrays and chosen from when a property is read. Variants go through Pick, which
 * draws from the presentation stream and so leaves the field stream untouched. Play music instead
 * follows a counter kept in Data, so reading that property changes stored state.
 */
using BrickVolley.Engine.Diagnostics;
using BrickVolley.Game.Storage;

namespace BrickVolley.Game.Audio;

/// <summary>
/// Names of the game's sounds. Constants name one clip each; the computed names pick a numbered variant, or the
/// next play track, on every read.
/// </summary>
public static class Sound
{
    /// <summary>
    /// With nameof the value is the identifier itself, spelling included, so renaming a constant
    /// also changes the path that is loaded. SoundManager logs a warning for a clip it cannot load
    /// and plays nothing.
    /// </summary>
    public const string ball_bounce = nameof(ball_bounce);
    public const string sound_common_btn_in = nameof(sound_common_btn_in);
    public const string sound_common_btn_close = nameof(sound_common_btn_close);
    public const string sound_common_btn_sub = nameof(sound_common_btn_sub);
    public const string sound_home_bgm = nameof(sound_home_bgm);
    public const string sound_play_sfx_in = nameof(sound_play_sfx_in);
    public const string sound_play_sfx_ball = nameof(sound_play_sfx_ball);
    public const string sound_play_sfx_ball_launch = nameof(sound_play_sfx_ball_launch);
    public const string sound_play_sfx_addball = nameof(sound_play_sfx_addball);
    public const string sound_play_sfx_block_down = nameof(sound_play_sfx_block_down);
    public const string sound_play_sfx_ball_comback = nameof(sound_play_sfx_ball_comback);
    public const string sound_play_sfx_ball_comback_last = nameof(sound_play_sfx_ball_comback_last);
    public const string sound_play_sfx_lucky = nameof(sound_play_sfx_lucky);
    public const string sound_play_sfx_allclearbonus0 = nameof(sound_play_sfx_allclearbonus0);
    public const string sound_play_sfx_allclearbonus1 = nameof(sound_play_sfx_allclearbonus1);
    public const string sound_play_sfx_allclearbonus2 = nameof(sound_play_sfx_allclearbonus2);
    public const string sound_play_common_sfx_ballcollect = nameof(sound_play_common_sfx_ballcollect);
    public const string sound_play_sfx_block_destroy_big = nameof(sound_play_sfx_block_destroy_big);
    public const string sound_home_btn_start = nameof(sound_home_btn_start);
    public const string sound_play_sfx_pause = nameof(sound_play_sfx_pause);
    public const string sound_play_sfx_resume = nameof(sound_play_sfx_resume);
    public const string sound_continue_sfx_default = nameof(sound_continue_sfx_default);
    public const string sound_gameover_sfx_newhighscore = nameof(sound_gameover_sfx_newhighscore);
    public const string sound_gameover_sfx_default = nameof(sound_gameover_sfx_default);
    public const string sound_play_sfx_revival = nameof(sound_play_sfx_revival);
    public const string sound_result_sfx_score = nameof(sound_result_sfx_score);

    /// <summary>Number of play tracks; the stored counter walks through them in order.</summary>
    public const int PlayTrackCount = 10;

    /// <summary>Variants of each brick-break sound, and of the camera flash.</summary>
    public const int BreakVariants = 3;
    public const int FlashVariants = 5;

    /// <summary>
    /// Suffixes start at 0, so ten tracks run from sound_play_bgm0 to sound_play_bgm9 and the
    /// counter serves directly as the index.
    /// </summary>
    private static readonly string[] PlayTracks = Numbered("sound_play_bgm", PlayTrackCount);
    /// <summary>
    /// The row is the block number in the name less one: block 3 is row 2, holding
    /// sound_play_sfx_block3_destory0 to 2.
    /// </summary>
    private static readonly string[][] BreakNames =
    [
        Numbered("sound_play_sfx_block1_destory", BreakVariants),
        Numbered("sound_play_sfx_block2_destory", BreakVariants),
        Numbered("sound_play_sfx_block3_destory", BreakVariants),
        Numbered("sound_play_sfx_block4_destory", BreakVariants),
        Numbered("sound_play_sfx_block5_destory", BreakVariants),
    ];

    private static readonly string[] FlashNames = Numbered("sound_gameover_sfx_cameraflash", FlashVariants);

    /// <summary>The next play track; each read advances the stored counter (0 … 9, then 0 again).</summary>
    public static string sound_play_bgm
    {
        // Read this once per track change and keep the string: a second read gives another name,
        // which PlayBGM would treat as a change of music.
        get
        {
            var count = Data.BgmCount;
            if (count < 0 || count >= PlayTrackCount)
            {
                // Only a damaged settings file holds such a count; without this a play scene would have no music.
                Log.Warning("Stored play-music counter " + count.ToString(System.Globalization.CultureInfo.InvariantCulture) + " is out of range; starting again from the first track");
                Data.BgmCount = 0;
                count = 0;
            }

            // The name is taken before the counter moves on: a count of 3 returns sound_play_bgm3
            // and assigns 4.
            var name = PlayTracks[count];
            Data.BgmCount = count + 1;
            return name;
        }
    }

    /// <summary>
    /// Two reads may differ, so a caller that needs the same clip twice must hold on to the name.
    /// </summary>
    public static string sound_play_sfx_block1_destory => Pick(BreakNames[0]);

    public static string sound_play_sfx_block2_destory => Pick(BreakNames[1]);

    public static string sound_play_sfx_block3_destory => Pick(BreakNames[2]);

    public static string sound_play_sfx_block4_destory => Pick(BreakNames[3]);

    public static string sound_play_sfx_block5_destory => Pick(BreakNames[4]);

    /// <summary>The tenth-combo break reuses the fifth step's clips; there are no block-6 clips.</summary>
    public static string sound_play_sfx_block6_dsstory => Pick(BreakNames[4]);

    public static string sound_gameover_sfx_cameraflash => Pick(FlashNames);

    /// <summary>
    /// The upper bound is exclusive, so three names give index 0, 1 or 2, and the same one may come
    /// up twice running. The array must not be empty: Next(0) returns 0 and the lookup would throw.
    /// </summary>
    private static string Pick(string[] names) => names[GameRandom.Presentation.Next(names.Length)];

    /// <summary>
    /// Appends 0 to count - 1 without padding; the invariant culture keeps the names the same under
    /// every system locale.
    /// </summary>
    private static string[] Numbered(string prefix, int count)
    {
        var names = new string[count];
        for (var i = 0; i < count; i++)
        {
            names[i] = prefix + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        return names;
    }
}
