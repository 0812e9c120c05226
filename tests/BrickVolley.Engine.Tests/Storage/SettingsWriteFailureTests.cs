/*
 * Checks that a settings store whose file cannot be written keeps its values in memory, logs the
 * trouble once and writes again when the disk recovers. Each test breaks the disk first, with a
 * regular file where the folder should be or a temp file linked to a full device, then saves
 * through SettingsStore and reads back with a second store loaded from the same path. Two tests
 * call Flush themselves; the one about waiting hands the store to a headless host, whose stepped
 * frames do the saving.
 */
using BrickVolley.Engine.Diagnostics;
using BrickVolley.Engine.Hosting;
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
        // Three writes have failed by now, two by Flush and one by Save, yet they share a single
        // error entry.
        Assert.Single(capture.Entries, entry => entry.Level == LogLevel.Error);

        File.Delete(blocker);
        Assert.True(store.Flush());
        Assert.False(store.IsDirty);
        Assert.True(capture.Contains(LogLevel.Info, "after earlier failures"));

        var reloaded = SettingsStore.Load(path);
        Assert.Equal(250, reloaded.GetInt("coins"));
        Assert.Equal("Ann", reloaded.GetString("name"));
        // The blocker's path is now a folder, made by the successful flush. Its only entry is the
        // settings file, so no temp file stayed behind.
        Assert.Equal(["settings.json"], Directory.GetFileSystemEntries(blocker).Select(Path.GetFileName));
    }

    [Fact]
    public void A_failing_disk_is_tried_after_a_doubling_wait_on_the_engine_s_clock_not_every_frame()
    {
        var blocker = _folder.File("data");
        File.WriteAllText(blocker, "not a folder");
        var path = Path.Combine(blocker, "settings.json");
        using var capture = Log.Capture();
        using var host = new HeadlessHost();
        var store = SettingsStore.Load(path);
        host.Context.Settings = store;
        store.SetInt("coins", 250);

        // A minute of frames: tries at 0, 1, 3, 7, 15 and 31 s, the next one due at 61 s.
        host.Step(60 * 60);
        // The waits between tries are 1, 2, 4, 8 and 16 s. The next is 30 s rather than 32, so the
        // doubling stops there.
        Assert.Equal(6, store.FailedWrites);
        Assert.Single(capture.Entries, entry => entry.Level == LogLevel.Error);
        Assert.True(store.IsSaveFailing);

        // The disk mends; the change waits for the next try, which saves it.
        File.Delete(blocker);
        // 30 frames bring the clock to 60.5 s, just short of the try at 61 s; the 90 after them
        // carry it to 62 s.
        host.Step(30);
        Assert.False(File.Exists(path), "a try came before its wait was over");
        host.Step(90);
        Assert.Equal(250, SettingsStore.Load(path).GetInt("coins"));
        Assert.False(store.IsSaveFailing);
        // A successful save clears IsSaveFailing but leaves this running total alone.
        Assert.Equal(6, store.FailedWrites);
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
        // The failed flush took the link away again. That is why the next flush can succeed: its
        // temp file is a regular one.
        Assert.Equal(["settings.json"], _folder.List());
        Assert.Equal(2, store.GetInt("coins"));

        Assert.True(store.Flush());
        Assert.Equal(2, SettingsStore.Load(path).GetInt("coins"));
    }
}
