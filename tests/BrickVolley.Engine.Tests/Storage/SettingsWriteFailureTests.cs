using BrickVolley.Engine.Diagnostics;
using BrickVolley.Engine.Storage;
using BrickVolley.TestKit;

namespace BrickVolley.Engine.Tests.Storage;

public sealed class SettingsWriteFailureTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Failed_write_keeps_values_logs_once_and_succeeds_on_a_later_flush()
    {
        // A file where the settings folder should be: creating the folder fails, even for root.
        var blocker = _folder.File("data");
        File.WriteAllText(blocker, "not a folder");
        var path = Path.Combine(blocker, "settings.json");
        using var capture = Log.Capture();
        var store = SettingsStore.Load(path);

        store.SetInt("coins", 250);
        Assert.False(store.Flush());
        store.SetString("name", "Ann");
        Assert.False(store.Flush());
        Assert.False(store.Save());

        Assert.True(store.IsDirty);
        Assert.Equal(250, store.GetInt("coins"));
        Assert.Single(capture.Entries, entry => entry.Level == LogLevel.Error);

        File.Delete(blocker);
        Assert.True(store.Flush());
        Assert.False(store.IsDirty);
        Assert.True(capture.Contains(LogLevel.Info, "after earlier failures"));

        var reloaded = SettingsStore.Load(path);
        Assert.Equal(250, reloaded.GetInt("coins"));
        Assert.Equal("Ann", reloaded.GetString("name"));
        Assert.Equal(["settings.json"], Directory.GetFileSystemEntries(blocker).Select(Path.GetFileName));
    }

    [SkippableFact]
    public void Disk_full_while_writing_keeps_the_old_file_and_removes_the_temp_file()
    {
        Skip.IfNot(OperatingSystem.IsLinux() && File.Exists("/dev/full"), "needs /dev/full to fake a full disk");
        var path = _folder.File("settings.json");
        var store = SettingsStore.Load(path);
        store.SetInt("coins", 1);
        Assert.True(store.Flush());
        var before = File.ReadAllBytes(path);

        // The temp file now lands on a device that answers every write with "no space left".
        File.CreateSymbolicLink(path + ".tmp", "/dev/full");
        using var capture = Log.Capture();
        store.SetInt("coins", 2);

        Assert.False(store.Flush());
        Assert.True(capture.Contains(LogLevel.Error, path));
        Assert.Equal(before, File.ReadAllBytes(path));
        Assert.Equal(["settings.json"], _folder.List());
        Assert.Equal(2, store.GetInt("coins"));

        Assert.True(store.Flush());
        Assert.Equal(2, SettingsStore.Load(path).GetInt("coins"));
    }
}
