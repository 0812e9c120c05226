/*
 * Supplies the strings that callers can hand to World.SetEvent, which passes them to
 * Analytics.Record. Because nameof builds each value from the identifier, renaming a constant also
 * changes the event name that gets recorded. The values are compile-time constants, so another
 * assembly using them keeps the old text until it is rebuilt.
 */
namespace BrickVolley.Game.Storage;

/// <summary>Analytics event names; each holds its own name.</summary>
public static partial class World
{
    public const string Key_Home_ClickPlay = nameof(Key_Home_ClickPlay);
    public const string Key_Home_ClickRanking = nameof(Key_Home_ClickRanking);
    public const string Key_Home_ClickSetting = nameof(Key_Home_ClickSetting);
    public const string Key_Setting_ClickReview = nameof(Key_Setting_ClickReview);
    public const string Key_Setting_ClickOtherGames = nameof(Key_Setting_ClickOtherGames);
    public const string Key_Setting_ClickFacebook = nameof(Key_Setting_ClickFacebook);
    public const string Key_Play_ClickPause = nameof(Key_Play_ClickPause);
    public const string Key_Play_ClickResume = nameof(Key_Play_ClickResume);
    /// <summary>
    /// The prefix is Pause, while the pause and resume events use Play; aligning it would change
    /// the recorded name.
    /// </summary>
    public const string Key_Pause_ClickHome = nameof(Key_Pause_ClickHome);
    public const string Key_Play_ClickReplay = nameof(Key_Play_ClickReplay);
    public const string Key_Play_ClickCollect = nameof(Key_Play_ClickCollect);
    public const string Key_Play_LaunchBall = nameof(Key_Play_LaunchBall);
    public const string Key_Play_DestroyBricks = nameof(Key_Play_DestroyBricks);
    public const string Key_Play_GetAddball = nameof(Key_Play_GetAddball);
    public const string Key_Play_ClickSound = nameof(Key_Play_ClickSound);
    public const string Key_Play_ClickBGM = nameof(Key_Play_ClickBGM);
    public const string Key_Continue_ClickContinue = nameof(Key_Continue_ClickContinue);
    public const string Key_Continue_ClickNothanks = nameof(Key_Continue_ClickNothanks);
    public const string Key_Result_ClickHome = nameof(Key_Result_ClickHome);
    /// <summary>
    /// Differs from Key_Play_ClickReplay only in its prefix, which keeps the two replay events
    /// apart in the records.
    /// </summary>
    public const string Key_Result_ClickReplay = nameof(Key_Result_ClickReplay);
}
