using System.Globalization;
using System.Runtime.CompilerServices;
using BrickVolley.Engine.Diagnostics;
using BrickVolley.Engine.Storage;

namespace BrickVolley.Game.Storage;

/// <summary>
/// Keeps stored values that a damaged or hand-edited file put out of range from reaching the screens: a count
/// below zero reads as 0 and a volume outside 0..1 as its nearest end. The stored value itself is left alone
/// (the next real write replaces it); each key is reported once per loaded store, since getters run every frame.
/// </summary>
internal static class StoredRange
{
    private static readonly ConditionalWeakTable<SettingsStore, HashSet<string>> Reported = new();

    public static int NotNegative(string key, int value)
    {
        if (value >= 0)
        {
            return value;
        }

        Report(key, value.ToString(CultureInfo.InvariantCulture), "0");
        return 0;
    }

    public static float UnitInterval(string key, float value)
    {
        if (value is >= 0f and <= 1f)
        {
            return value;
        }

        var shown = value < 0f ? 0f : 1f;
        Report(key, value.ToString(CultureInfo.InvariantCulture), shown.ToString(CultureInfo.InvariantCulture));
        return shown;
    }

    private static void Report(string key, string stored, string shown)
    {
        var reported = Reported.GetOrCreateValue(Settings.Store);
        lock (reported)
        {
            if (!reported.Add(key))
            {
                return;
            }
        }

        Log.Warning("Stored " + key + " is " + stored + ", outside what the game can show; it reads as " + shown);
    }
}
