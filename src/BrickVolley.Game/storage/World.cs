using System.Globalization;
using System.Numerics;
using BrickVolley.Engine.Device;
using BrickVolley.Engine.Storage;
using BrickVolley.Game.Services;
using BrickVolley.Game.Shell;

namespace BrickVolley.Game.Storage;

/// <summary>Volumes, compiled-in constants, analytics event names and small shared helpers.</summary>
public static partial class World
{
    public const string version = "1.0.0";
    public const string path_sound = "Sounds/";
    public const string scene_splash = "1_Splash";
    public const string scene_home = "2_Home";
    public const string scene_play = "3_Play";
    public const string scene_result = "4_Result";

    /// <summary>Counts below this are formatted once and reused: brick numbers are redrawn on every hit.</summary>
    private const int CachedCounts = 10_000;

    // Per thread, because the culture is per thread: hosts side by side (tests) never see each other's texts.
    [ThreadStatic]
    private static string?[]? countCache;

    [ThreadStatic]
    private static CultureInfo? cachedCulture;

    public static string url_app => GameConfig.UrlApp;

    public static string url_othergame => GameConfig.UrlOtherGames;

    public static string url_facebook => GameConfig.UrlSocial;

    public static string url_eula => GameConfig.UrlEula;

    public static float VolumeEffect
    {
        get => StoredRange.UnitInterval("VolumeEffect", Settings.GetFloat("VolumeEffect", 1f));
        set => Settings.SetFloat("VolumeEffect", value);
    }

    public static float VolumeMusic
    {
        get => StoredRange.UnitInterval("VolumeMusic", Settings.GetFloat("VolumeMusic", 1f));
        set => Settings.SetFloat("VolumeMusic", value);
    }

    public static bool EULA
    {
        get => BoolPrefs.GetBool("EULA");
        set => BoolPrefs.SetBool("EULA", value);
    }

    /// <summary>True when the network is reachable through mobile data or a local network.</summary>
    public static bool CheckInternet => DeviceInfo.InternetReachability is NetworkReachability.ReachableViaCarrierDataNetwork
        or NetworkReachability.ReachableViaLocalAreaNetwork;

    /// <summary>The number with group separators and no decimals, in the current culture ("1,234,567").</summary>
    public static string ChangeCountFormat(int num)
    {
        var culture = CultureInfo.CurrentCulture;
        if (num < 0 || num >= CachedCounts)
        {
            return string.Format(culture, "{0:n0}", num);
        }

        var cache = countCache ??= new string?[CachedCounts];
        if (!ReferenceEquals(culture, cachedCulture))
        {
            Array.Clear(cache);
            cachedCulture = culture;
        }

        return cache[num] ??= string.Format(culture, "{0:n0}", num);
    }

    /// <summary>Records a named analytics event without parameters.</summary>
    public static void SetEvent(string logevent) => Analytics.Record(logevent);

    public static Vector3 GetScreenPos(float posX, float posY) => PlayManager.ViewportToWorld(posX, posY);
}
