/*
 * Checks where the game keeps its user data. The first class hands made-up environments to
 * UserDataPaths.Resolve, so the real variables and platform of the machine play no part. The
 * second sets the real override variable and reads the static paths, which means changing
 * process-wide state and putting it back afterwards.
 */
using BrickVolley.Engine.Storage;
using BrickVolley.Engine.Tests.Diagnostics;
using BrickVolley.TestKit;

namespace BrickVolley.Engine.Tests.Storage;

public sealed class UserDataPathsTests
{
    private static readonly AppIdentity App = new("BrickVolley", "Brick Volley");

    private static readonly string Root = Path.GetFullPath(Path.Combine(Path.GetTempPath(), "udp"));

    /// <summary>
    /// The rows show the order of the rules. A non-blank override wins everywhere and is used as it
    /// stands, with no app folder added. Otherwise Windows and Mac use the local app data folder
    /// and ignore XDG_DATA_HOME, while other systems use XDG_DATA_HOME if it is absolute, then
    /// .local/share under home, then the temp folder. The app folder is lower case except on
    /// Windows and Mac.
    /// </summary>
    public static TheoryData<bool, string?, string?, string?, string, string> Environments => new()
    {
        // windows/mac, override, XDG_DATA_HOME, home, local app data, expected under Root
        { false, "/custom/data", "/xdg", "/home/p", "", "/custom/data" },
        { true, "/custom/data", "", "", "/appdata", "/custom/data" },
        { false, null, "/xdg", "/home/p", "", "/xdg/brickvolley" },
        { false, "  ", "", "/home/p", "", "/home/p/.local/share/brickvolley" },
        { false, null, "relative/xdg", "/home/p", "", "/home/p/.local/share/brickvolley" },
        { true, null, "/xdg", "/home/p", "/appdata", "/appdata/BrickVolley" },
        { false, null, null, "", "", "/tmp/brickvolley" },
    };

    [Theory]
    [MemberData(nameof(Environments))]
    public void Data_folder_follows_override_then_platform_rules(
        bool windowsOrMac, string? dataDirOverride, string? xdgDataHome, string? home, string localAppData, string expected)
    {
        // The temp folder is Root plus "tmp", which is what Rooted makes of "/tmp", so the last
        // row's expected path matches it.
        var environment = new UserDataEnvironment(
            windowsOrMac,
            Rooted(dataDirOverride),
            Rooted(xdgDataHome),
            Rooted(home),
            Rooted(localAppData)!,
            Path.Combine(Root, "tmp"));

        Assert.Equal(Rooted(expected), UserDataPaths.Resolve(environment, App));
    }

    [Fact]
    public void Relative_override_becomes_an_absolute_path()
    {
        // The override is taken relative to the current directory and still beats the home folder.
        var environment = new UserDataEnvironment(false, "saves", null, "/home/p", "", "/tmp");

        Assert.Equal(Path.GetFullPath("saves"), UserDataPaths.Resolve(environment, App));
    }

    // Table paths are written Unix-style; put them under a real rooted folder so the test means the same on every OS.
    private static string? Rooted(string? path) =>
        string.IsNullOrWhiteSpace(path) || !path.StartsWith('/') ? path : Root + path.Replace('/', Path.DirectorySeparatorChar);
}

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which matters here because
/// the app identity and the environment variables are shared by the whole process.
/// </summary>
[Collection(EngineGlobalStateCollection.Name)]
public sealed class UserDataPathsEnvironmentTests
{
    [Fact]
    public void Environment_override_places_settings_and_log_files_inside_it()
    {
        var previousApp = AppIdentity.Current;
        // The identity must be in place before the paths are read, as the log file's name comes
        // from it.
        AppIdentity.Use(new AppIdentity("BrickVolley", "Brick Volley"));
        var previous = Environment.GetEnvironmentVariable(UserDataPaths.DataDirectoryVariable);
        using var folder = new TempFolder();
        try
        {
            Environment.SetEnvironmentVariable(UserDataPaths.DataDirectoryVariable, folder.Path);

            Assert.Equal(folder.Path, UserDataPaths.DataDirectory);
            Assert.Equal(Path.Combine(folder.Path, "settings.json"), UserDataPaths.SettingsFile);
            Assert.Equal(Path.Combine(folder.Path, "logs", "brickvolley.log"), UserDataPaths.LogFile);
        }
        finally
        {
            // If the variable was not set before, previous is null, and setting null removes it
            // again.
            Environment.SetEnvironmentVariable(UserDataPaths.DataDirectoryVariable, previous);
            AppIdentity.Use(previousApp);
        }
    }
}
