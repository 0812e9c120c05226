namespace BrickVolley.Engine.Storage;

/// <summary>
/// Where the player's settings and logs live. <c>BRICKVOLLEY_DATA_DIR</c> overrides the platform default:
/// <c>$XDG_DATA_HOME/brickvolley</c> or <c>~/.local/share/brickvolley</c> on Linux and other Unix systems,
/// <c>LocalApplicationData/BrickVolley</c> on Windows and macOS. Resolved on each access, never created here.
/// </summary>
public static class UserDataPaths
{
    public const string DataDirectoryVariable = "BRICKVOLLEY_DATA_DIR";
    public const string SettingsFileName = "settings.json";
    public const string LogFolderName = "logs";
    public const string LogFileName = "brickvolley.log";

    public static string DataDirectory => Resolve(UserDataEnvironment.Current);

    public static string SettingsFile => Path.Combine(DataDirectory, SettingsFileName);

    public static string LogFile => Path.Combine(DataDirectory, LogFolderName, LogFileName);

    internal static string Resolve(UserDataEnvironment environment)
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
                return Path.Combine(environment.LocalApplicationData, "BrickVolley");
            }
        }
        else
        {
            // The XDG base directory rules say a relative XDG_DATA_HOME is invalid and must be ignored.
            if (!string.IsNullOrEmpty(environment.XdgDataHome) && Path.IsPathRooted(environment.XdgDataHome))
            {
                return Path.Combine(environment.XdgDataHome, "brickvolley");
            }

            if (!string.IsNullOrEmpty(environment.Home) && Path.IsPathRooted(environment.Home))
            {
                return Path.Combine(environment.Home, ".local", "share", "brickvolley");
            }
        }

        // No usable home folder (a stripped-down service account): keep the game playable in the temp folder.
        return Path.Combine(environment.TempDirectory, "brickvolley");
    }
}
