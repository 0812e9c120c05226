namespace BrickVolley.Engine.Storage;

/// <summary>
/// The game's settings, read and written at the moment of use, in the store of the engine running on this thread
/// (<see cref="EngineContext.Settings"/>). Until the host installs a file-backed store with <see cref="UseFile"/>
/// or <see cref="Store"/>, values live in memory only and never touch the disk.
/// </summary>
public static class Settings
{
    public static SettingsStore Store
    {
        get => EngineContext.RequireCurrent().Settings;
        set => EngineContext.RequireCurrent().Settings = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Loads <paramref name="filePath"/> (default: <see cref="UserDataPaths.SettingsFile"/>) as the running engine's store.</summary>
    public static SettingsStore UseFile(string? filePath = null)
    {
        var store = SettingsStore.Load(filePath ?? UserDataPaths.SettingsFile);
        Store = store;
        return store;
    }

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);

    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);

    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);

    public static void SetString(string key, string? value) => Store.SetString(key, value);

    public static bool HasKey(string key) => Store.HasKey(key);

    public static void DeleteKey(string key) => Store.DeleteKey(key);

    public static void DeleteAll() => Store.DeleteAll();

    /// <inheritdoc cref="SettingsStore.Flush()"/>
    public static bool Flush() => Store.Flush();

    /// <inheritdoc cref="SettingsStore.Save"/>
    public static bool Save() => Store.Save();
}
