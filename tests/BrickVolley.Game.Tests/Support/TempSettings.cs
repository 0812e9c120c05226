using BrickVolley.Engine.Storage;

namespace BrickVolley.Game.Tests.Support;

/// <summary>
/// Settings in a file of a fresh temporary folder for the length of a test, so tests never touch the player's
/// data. Dispose it to put the previous store back and delete the folder.
/// </summary>
public sealed class TempSettings : IDisposable
{
    private readonly SettingsStore previous;

    public TempSettings()
    {
        Folder = Path.Combine(Path.GetTempPath(), "brickvolley-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        previous = Settings.Store;
        Settings.UseFile(Path.Combine(Folder, "settings.json"));
    }

    /// <summary>The temporary folder, deleted on dispose.</summary>
    public string Folder { get; }

    public void Dispose()
    {
        Settings.Store = previous;
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }
}
