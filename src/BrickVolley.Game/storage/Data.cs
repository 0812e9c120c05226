using BrickVolley.Engine.Storage;

namespace BrickVolley.Game.Storage;

/// <summary>
/// The player's records. Every property reads or writes its key at the moment of use, so nothing here can go
/// stale between scenes or runs. Counts read from a damaged file never come out negative.
/// </summary>
public static class Data
{
    /// <summary>Highest track number before the play-music counter wraps to 0.</summary>
    public const int LastBgmTrack = 9;

    public static int BestScore
    {
        get => StoredRange.NotNegative("BestScore", Settings.GetInt("BestScore", 0));
        set => Settings.SetInt("BestScore", value);
    }

    public static int BestTurn
    {
        get => StoredRange.NotNegative("BestTurn", Settings.GetInt("BestTurn", 0));
        set => Settings.SetInt("BestTurn", value);
    }

    public static int Save_Turn
    {
        get => StoredRange.NotNegative("Save_Turn", Settings.GetInt("Save_Turn", 0));
        set => Settings.SetInt("Save_Turn", value);
    }

    public static int Save_Score
    {
        get => StoredRange.NotNegative("Save_Score", Settings.GetInt("Save_Score", 0));
        set => Settings.SetInt("Save_Score", value);
    }

    /// <summary>Next play-music track, 0 to 9. Once the stored count has reached 9 any write stores 0.</summary>
    public static int BgmCount
    {
        get => Settings.GetInt("BgmCount", 0);
        set => Settings.SetInt("BgmCount", Settings.GetInt("BgmCount", 0) < LastBgmTrack ? value : 0);
    }

    public static string CountryCode
    {
        get => Settings.GetString("CountryCode", "us");
        set => Settings.SetString("CountryCode", value);
    }

    public static string NickName
    {
        get => Settings.GetString("NickName", string.Empty);
        set => Settings.SetString("NickName", value);
    }

    public static int ReviewCount
    {
        get => StoredRange.NotNegative("ReviewCount", Settings.GetInt("ReviewCount", 0));
        set => Settings.SetInt("ReviewCount", value);
    }

    public static bool ReviewSuccess
    {
        get => BoolPrefs.GetBool("ReviewSuccess");
        set => BoolPrefs.SetBool("ReviewSuccess", value);
    }

    /// <summary>The first game's aiming hint has been seen and dismissed (kept with the data folder).</summary>
    public static bool AimHintShown
    {
        get => BoolPrefs.GetBool("AimHintShown");
        set => BoolPrefs.SetBool("AimHintShown", value);
    }
}
