using BrickVolley.Engine.Storage;

namespace BrickVolley.Game.Storage;

/// <summary>Booleans kept in the integer store: 1 is true, anything else (or nothing) is false.</summary>
public static class BoolPrefs
{
    public static void SetBool(string key, bool state) => Settings.SetInt(key, state ? 1 : 0);

    public static bool GetBool(string key) => Settings.GetInt(key, 0) == 1;
}
