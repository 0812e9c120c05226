/*
 * Drives the static Settings facade under a headless host: UseFile swaps the store that has no
 * file for one backed by a file, and later facade calls must land there. SettingsStore.Load on the
 * same path then reads the results from disk, independently of the facade.
 */
using BrickVolley.Engine.Hosting;
using BrickVolley.Engine.Storage;
using BrickVolley.TestKit;

namespace BrickVolley.Engine.Tests.Storage;

public sealed class SettingsFacadeTests
{
    [Fact]
    public void Facade_forwards_to_the_store_the_host_installed()
    {
        using var host = new HeadlessHost();
        var original = Settings.Store;
        using var folder = new TempFolder();
        var path = folder.File("settings.json");
        Assert.Null(original.FilePath);

        var store = Settings.UseFile(path);
        Assert.Same(store, Settings.Store);
        Settings.SetInt("best", 42);
        Settings.SetFloat("volume", 0.5f);
        Settings.SetString("name", "Ann");
        Settings.SetString("gone", "x");
        Settings.DeleteKey("gone");
        Assert.True(Settings.HasKey("best"));
        Assert.True(Settings.Flush());

        var reloaded = SettingsStore.Load(path);
        Assert.Equal(42, reloaded.GetInt("best"));
        Assert.Equal(0.5f, reloaded.GetFloat("volume"));
        Assert.Equal("Ann", reloaded.GetString("name"));
        Assert.False(reloaded.HasKey("gone"));

        Settings.DeleteAll();
        Assert.True(Settings.Save());
        Assert.Equal(0, SettingsStore.Load(path).Count);
        // Getting the caller's 7 back shows that 42 has left the installed store too, not just its
        // file.
        Assert.Equal(7, Settings.GetInt("best", 7));
    }
}
