using System.Globalization;
using System.Numerics;
using BrickVolley.Engine;
using BrickVolley.Engine.Device;
using BrickVolley.Engine.Rendering;
using BrickVolley.Engine.Storage;
using BrickVolley.Game.Services;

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

        // Kept with the run, and for the culture it was made in: hosts side by side never see each other's texts.
        if (EngineContext.Current is not { } context)
        {
            return string.Format(culture, "{0:n0}", num);
        }

        var cache = context.Services.GetOrCreate<CountTexts>();
        if (!ReferenceEquals(culture, cache.Culture))
        {
            Array.Clear(cache.Texts);
            cache.Culture = culture;
        }

        return cache.Texts[num] ??= string.Format(culture, "{0:n0}", num);
    }

    /// <summary>Records a named analytics event without parameters.</summary>
    public static void SetEvent(string logevent) => Analytics.Record(logevent);

    /// <summary>A viewport point (0..1 across the screen) in the main camera's world, at depth 0; the origin without a camera.</summary>
    public static Vector3 GetScreenPos(float posX, float posY)
    {
        var camera = Camera.Main;
        if (camera is null)
        {
            return Vector3.Zero;
        }

        var world = camera.ViewportToWorldPoint(new Vector2(posX, posY));
        return new Vector3(world.X, world.Y, 0f);
    }

    private sealed class CountTexts
    {
        public string?[] Texts { get; } = new string?[CachedCounts];

        public CultureInfo? Culture { get; set; }
    }
}
