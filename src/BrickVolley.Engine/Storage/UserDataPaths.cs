namespace BrickVolley.Engine.Storage;

/// <summary>
/// Where the player's settings and logs live, named after the program (<see cref="AppIdentity"/>, here "MyGame"):
/// <c>MYGAME_DATA_DIR</c> overrides the platform default, <c>$XDG_DATA_HOME/mygame</c> or
/// <c>~/.local/share/mygame</c> on Linux and other Unix systems, <c>LocalApplicationData/MyGame</c> on Windows
/// and macOS. Resolved on each access, never created here.
/// </summary>
public static class UserDataPaths
{
    public const string SettingsFileName = "settings.json";
    public const string LogFolderName = "logs";

    /// <summary>The environment variable that moves the data folder.</summary>
    public static string DataDirectoryVariable => AppIdentity.Current.DataDirectoryVariable;

    public static string LogFileName => AppIdentity.Current.LogFileName;

    public static string DataDirectory
    {
        get
        {
            var app = AppIdentity.Current;
            return Resolve(UserDataEnvironment.Read(app), app);
        }
    }

    public static string SettingsFile => Path.Combine(DataDirectory, SettingsFileName);

    public static string LogFile => Path.Combine(DataDirectory, LogFolderName, LogFileName);

    internal static string Resolve(UserDataEnvironment environment, AppIdentity app)
    {
        var overridden = environment.DataDirectoryOverride;
        if (!string.IsNullOrWhiteSpace(overridden))
        {
            return Path.GetFullPath(overridden);
        }

        if (environment.IsWindowsOrMac)
        {
            if (Path.IsPathFullyQualified(environment.LocalApplicationData))
            {
                return Path.Combine(environment.LocalApplicationData, app.Name);
            }
        }
        else
        {
            // The XDG base directory rules say a relative XDG_DATA_HOME is invalid and must be ignored.
            if (!string.IsNullOrEmpty(environment.XdgDataHome) && Path.IsPathRooted(environment.XdgDataHome))
            {
                return Path.Combine(environment.XdgDataHome, app.LowerName);
            }

            if (!string.IsNullOrEmpty(environment.Home) && Path.IsPathRooted(environment.Home))
            {
                return Path.Combine(environment.Home, ".local", "share", app.LowerName);
            }
        }

        // No usable home folder (a stripped-down service account): keep the game playable in the temp folder.
        return Path.Combine(environment.TempDirectory, app.LowerName);
    }
}
