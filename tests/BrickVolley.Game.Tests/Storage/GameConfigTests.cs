/*
 * Checks how GameConfig.Load turns a JSON file into the four addresses the game reads through
 * World, and when it falls back on the built-in ones. Tests that need a file put it at config.json
 * in the temporary folder of the AppHost, load it and compare the addresses. Those addresses are
 * static, so what one load sets stays until another load replaces it. A test that expects a
 * warning starts its log capture before the load it checks.
 */
using BrickVolley.Engine.Diagnostics;
using BrickVolley.Game.Storage;
using BrickVolley.Game.Tests.Support;

namespace BrickVolley.Game.Tests.Storage;

public sealed class GameConfigTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every case has its own host and an empty
    /// folder.
    /// </summary>
    private readonly AppHost app = new();

    public void Dispose() => app.Dispose();

    [Fact]
    public void Without_a_file_the_built_in_addresses_stand()
    {
        Assert.False(GameConfig.Load(Path.Combine(app.Folder, "absent.json")));
        AssertAddresses(GameConfig.DefaultUrlApp, GameConfig.DefaultUrlOtherGames, GameConfig.DefaultUrlSocial, GameConfig.DefaultUrlEula);
        Assert.True(GameConfig.IsWebAddress(World.url_app));
    }

    [Fact]
    public void A_file_overrides_the_addresses_it_names_and_keeps_the_others()
    {
        // The comment line and the trailing comma are deliberate: the load must accept both, and
        // plain http as well as https.
        var path = Write("""
            // addresses for a test build
            { "url_app": "https://store.test/app", "url_facebook": "http://social.test/page?x=1", }
            """);

        Assert.True(GameConfig.Load(path));

        AssertAddresses("https://store.test/app", GameConfig.DefaultUrlOtherGames, "http://social.test/page?x=1", GameConfig.DefaultUrlEula);
    }

    [Theory]
    [InlineData("ftp://store.test/app")]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("/relative/page")]
    [InlineData("store.test/app")]
    [InlineData("")]
    public void Addresses_that_are_not_absolute_web_addresses_are_logged_and_ignored(string address)
    {
        // The valid url_eula beside the bad url_app shows that one refused entry does not cost the
        // file its other entries.
        var path = Write("{ \"url_app\": \"" + address + "\", \"url_eula\": \"https://privacy.test/\" }");
        using var log = Log.Capture();

        GameConfig.Load(path);

        Assert.Equal(GameConfig.DefaultUrlApp, GameConfig.UrlApp);
        Assert.Equal("https://privacy.test/", GameConfig.UrlEula);
        Assert.True(log.Contains(LogLevel.Warning, "url_app"));
    }

    [Theory]
    [InlineData("{ \"url_app\": ")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{ \"url_app\": 42 }")]
    [InlineData("null")]
    public void A_bad_file_is_logged_and_ignored_as_a_whole(string content)
    {
        // A good file is loaded first so that the static addresses differ from the built-in ones.
        // The bad load must then put the defaults back, not leave the earlier address standing.
        var path = Write("{ \"url_app\": \"https://earlier.test/\" }");
        GameConfig.Load(path);
        File.WriteAllText(path, content);
        using var log = Log.Capture();

        Assert.False(GameConfig.Load(path));

        AssertAddresses(GameConfig.DefaultUrlApp, GameConfig.DefaultUrlOtherGames, GameConfig.DefaultUrlSocial, GameConfig.DefaultUrlEula);
        Assert.True(log.Contains(LogLevel.Warning, "Config: " + path));
    }

    [SkippableTheory]
    [InlineData("fifo")]
    [InlineData("/dev/zero")]
    [InlineData("/dev/urandom")]
    [InlineData("folder")]
    public void A_special_file_as_config_is_logged_and_the_built_in_addresses_stand(string kind)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "FIFOs and device links are Unix files");
        var path = Path.Combine(app.Folder, "config.json");
        switch (kind)
        {
            case "fifo":
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path]))
                {
                    mkfifo.WaitForExit();
                }

                break;
            case "folder":
                Directory.CreateDirectory(path);
                break;
            default:
                // Here the kind is itself the link's target. Both devices deliver bytes without
                // end, so a load that read to the end of the file would not return.
                File.CreateSymbolicLink(path, kind);
                break;
        }

        using var log = Log.Capture();

        // Run aside so a reader stuck on the FIFO fails the test instead of hanging the run.
        var engine = app.Host.Context;
        var load = Task.Run(() =>
        {
            using var current = engine.MakeCurrent();
            return GameConfig.Load(path);
        });
        var returned = load.Wait(TimeSpan.FromSeconds(20));
        if (!returned)
        {
            // Opening the FIFO for writing releases a reader waiting for a writer, and closing it
            // at once gives that reader an end of file. This comes before the assertion so the
            // stuck task can finish.
            using var writer = new FileStream(path, FileMode.Open, FileAccess.Write);
        }

        Assert.True(returned, "loading the config blocked on " + kind);
        Assert.False(load.GetAwaiter().GetResult());
        AssertAddresses(GameConfig.DefaultUrlApp, GameConfig.DefaultUrlOtherGames, GameConfig.DefaultUrlSocial, GameConfig.DefaultUrlEula);
        Assert.True(log.Contains(LogLevel.Warning, "Config: " + path), "no warning naming the file");
    }

    /// <summary>
    /// Comparing one tuple shows all four addresses when any of them differs.
    /// </summary>
    private static void AssertAddresses(string app, string otherGames, string social, string eula)
    {
        Assert.Equal((app, otherGames, social, eula), (World.url_app, World.url_othergame, World.url_facebook, World.url_eula));
    }

    private string Write(string content)
    {
        var path = Path.Combine(app.Folder, "config.json");
        File.WriteAllText(path, content);
        return path;
    }
}
