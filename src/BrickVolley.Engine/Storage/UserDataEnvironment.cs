namespace BrickVolley.Engine.Storage;

/// <summary>The parts of the process environment that decide the user data folder, so tests can vary them.</summary>
internal readonly record struct UserDataEnvironment(
    bool IsWindowsOrMac,
    string? DataDirectoryOverride,
    string? XdgDataHome,
    string? Home,
    string LocalApplicationData,
    string TempDirectory)
{
    public static UserDataEnvironment Read(AppIdentity app) => new(
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS(),
        Environment.GetEnvironmentVariable(app.DataDirectoryVariable),
        Environment.GetEnvironmentVariable("XDG_DATA_HOME"),
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
        Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData),
        Path.GetTempPath());
}
