/*
 * Loads configuration files through GameConfig and starts OnlineBoards to check which leaderboard
 * the game ends up with: a configured host, an embedded server run from the app folder, or none. A
 * test that starts the boards loads or resets the configuration first, because Start is given just
 * a folder, and awaits Ready before it looks at the outcome. The outcome is read from
 * boards.Embedded, OnlineAddresses.Current, the captured log and the files left in the folder.
 * Current goes with the engine in use, so the tests make an engine current, or build a new one,
 * after the wait.
 */
using BrickVolley.Engine.Diagnostics;
using BrickVolley.Game.Storage;
using BrickVolley.Game.Tests.Support;

namespace BrickVolley.Game.Tests.Ranking;

using BrickVolley.Game.Ranking;

public sealed class OnlineBoardsTests : IDisposable
{
    /// <summary>
    /// Both keys are 16 ASCII letters and digits, the form GameConfig accepts. The rejected keys in
    /// the theory below each break one part of that: 15 characters, 17 characters, a hyphen, and an
    /// accented letter.
    /// </summary>
    private const string Key = "Ab3dEf6hIj9lMn2p";
    private const string OtherKey = "Zz9yXx8wVv7uTt6s";
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each test gets its own engine and
    /// its own folder for the config and database files.
    /// </summary>
    private readonly AppHost app = new();

    public void Dispose() => app.Dispose();

    [Fact]
    public void The_config_file_names_every_online_service_and_hosts_always_end_with_a_slash()
    {
        // One host is written without its final slash and the other with it, so the test shows
        // that a slash is added when missing and not doubled when present. The two plain URLs must
        // come back unchanged, query included.
        var path = Write($$"""
            { "leaderboard_host": "https://boards.test/api", "leaderboard_appkey": "{{Key}}",
              "launching_host": "http://launch.test:8080/", "launching_appkey": "{{OtherKey}}",
              "geolocation_url": "https://geo.test/json?fields=city", "servertime_url": "https://time.test/utc" }
            """);

        Assert.True(GameConfig.Load(path));

        Assert.Equal(
            ("https://boards.test/api/", Key, "http://launch.test:8080/", OtherKey, "https://geo.test/json?fields=city", "https://time.test/utc"),
            (GameConfig.LeaderboardHost, GameConfig.LeaderboardAppKey, GameConfig.LaunchingHost, GameConfig.LaunchingAppKey, GameConfig.GeoLocationUrl, GameConfig.ServerTimeUrl));
        // kBaseUrl is worked out from the current addresses at the moment it is read, so the
        // addresses are put in place first and the property is read inside the callback.
        Assert.Equal("https://boards.test/api/leaderboard/v2.0/appkeys/" + Key + "/", WithAddresses(OnlineAddresses.FromConfig(), () => NetworkManager.kBaseUrl));
        Assert.Equal("http://launch.test:8080/launching/v2/application/" + OtherKey + "/launching", WithAddresses(OnlineAddresses.FromConfig(), () => NetworkManager.kLaunching));
    }

    /// <summary>
    /// Each row breaks one rule. Hosts need an absolute http or https address with no query or
    /// fragment, the two service URLs need an absolute web address, and keys need exactly 16 ASCII
    /// letters or digits.
    /// </summary>
    [Theory]
    [InlineData("leaderboard_host", "ftp://boards.test/")]
    [InlineData("leaderboard_host", "boards.test")]
    [InlineData("leaderboard_host", "https://boards.test/?key=1")]
    [InlineData("leaderboard_host", "https://boards.test/#top")]
    [InlineData("launching_host", "file:///tmp/launch")]
    [InlineData("geolocation_url", "javascript:alert(1)")]
    [InlineData("servertime_url", "/time")]
    [InlineData("leaderboard_appkey", "Ab3dEf6hIj9lMn2")]
    [InlineData("leaderboard_appkey", "Ab8uHd8wLb8oCs6rF")]
    [InlineData("launching_appkey", "Ab3dEf6h-j9lMn2p")]
    [InlineData("launching_appkey", "Ab3dEf6hIj9lMn2é")]
    public void A_value_of_the_wrong_form_is_logged_by_name_and_ignored_without_echoing_it(string key, string value)
    {
        // Backslashes are doubled so that a value holding one would still be valid JSON, and the
        // test would fail on the value's form and not on the file's syntax.
        var path = Write("{ \"" + key + "\": \"" + value.Replace("\\", "\\\\", StringComparison.Ordinal) + "\" }");
        using var log = Log.Capture();

        GameConfig.Load(path);

        // The chain yields null just when all six settings are null, so one assertion covers the
        // bad setting and the five that the file does not mention.
        Assert.Null(GameConfig.LeaderboardHost ?? GameConfig.LeaderboardAppKey ?? GameConfig.LaunchingHost ?? GameConfig.LaunchingAppKey
            ?? GameConfig.GeoLocationUrl ?? GameConfig.ServerTimeUrl);
        Assert.True(log.Contains(LogLevel.Warning, key));
        // The warning has to name the setting, yet the rejected text may not appear in any log
        // entry, since a mistyped key is still a secret.
        Assert.DoesNotContain(log.Entries, entry => entry.Message.Contains(value, StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_configured_host_is_used_as_it_stands_and_the_embedded_server_stays_off()
    {
        GameConfig.Load(Write($$"""{ "leaderboard_host": "https://boards.test/", "leaderboard_appkey": "{{Key}}" }"""));
        using var log = Log.Capture();

        await using var boards = OnlineBoards.Start(app.Folder);
        await boards.Ready;

        // The test may go on on another thread after the wait; the host's engine is made current there.
        using var current = app.Host.Context.MakeCurrent();

        Assert.Null(boards.Embedded);
        Assert.Equal("https://boards.test/", OnlineAddresses.Current.LeaderboardHost);
        // With no launching host in the file the address stays null; the leaderboard host is not
        // borrowed for it.
        Assert.Null(OnlineAddresses.Current.LaunchingHost);
        Assert.True(log.Contains(LogLevel.Info, "Leaderboard: using the configured boards at https://boards.test/"));
        Assert.DoesNotContain(log.Entries, entry => entry.Message.Contains(Key, StringComparison.Ordinal));
        // The embedded server creates its database in this folder when it runs, as a later test
        // asserts, so the missing file shows that it was not started at all.
        Assert.False(File.Exists(Path.Combine(app.Folder, BrickVolley.Leaderboard.EmbeddedLeaderboardServer.DatabaseFileName)));
    }

    [Fact]
    public async Task A_host_without_a_key_turns_the_boards_off_with_a_warning()
    {
        GameConfig.Load(Write("""{ "leaderboard_host": "https://boards.test/" }"""));
        using var log = Log.Capture();

        await using var boards = OnlineBoards.Start(app.Folder);
        await boards.Ready;

        // The test may go on on another thread after the wait; the host's engine is made current there.
        using var current = app.Host.Context.MakeCurrent();

        Assert.Null(boards.Embedded);
        // An empty base URL is how the client sees that the boards are off. Having a host rules
        // out the embedded server even though the missing key makes that host unusable.
        Assert.Equal(string.Empty, NetworkManager.kBaseUrl);
        Assert.True(log.Contains(LogLevel.Warning, "leaderboard_appkey"));
    }

    [Fact]
    public async Task Without_a_host_the_embedded_server_starts_and_the_client_is_pointed_at_it_keeping_configured_services()
    {
        // Just the time service is configured, so the embedded server must fill in the other
        // addresses without replacing this one.
        GameConfig.Load(Write("""{ "servertime_url": "https://time.test/utc" }"""));
        using var log = Log.Capture();

        var boards = OnlineBoards.Start(app.Folder);
        try
        {
            await boards.Ready;

            // The test may go on on another thread after the wait; the host's engine is made current there.
            using var current = app.Host.Context.MakeCurrent();
            var server = boards.Embedded;
            Assert.NotNull(server);
            var addresses = OnlineAddresses.Current;
            // The embedded server answers for both leaderboard and launching, so its base address
            // is expected twice, each time with a different key. The last value comes from the
            // config file and not from the server.
            Assert.Equal((server.BaseAddress, server.AppKey, server.BaseAddress, server.LaunchingAppKey, server.GeoLocationAddress, "https://time.test/utc"),
                (addresses.LeaderboardHost, addresses.LeaderboardAppKey, addresses.LaunchingHost, addresses.LaunchingAppKey, addresses.GeoLocationUrl, addresses.ServerTimeUrl));
            Assert.True(log.Contains(LogLevel.Info, "Leaderboard: using the embedded server at " + server.BaseAddress));
            Assert.DoesNotContain(log.Entries, entry => entry.Message.Contains(server.AppKey, StringComparison.Ordinal));
            Assert.True(File.Exists(Path.Combine(app.Folder, BrickVolley.Leaderboard.EmbeddedLeaderboardServer.DatabaseFileName)));

            // A real request through the client proves that the published address and key work
            // together; a new database holds no players, hence 0.
            Assert.Equal(0, CountPlayers());
        }
        finally
        {
            await boards.DisposeAsync();
        }
    }

    /// <summary>A fresh install verifies its games: the game's own boards mark verified entries, so the server deals tickets.</summary>
    [Fact]
    public async Task The_embedded_boards_deal_game_tickets_with_no_set_up()
    {
        GameConfig.ResetToDefaults();
        var boards = OnlineBoards.Start(app.Folder);
        try
        {
            await boards.Ready;
            // The fixture brings up its own engine, so UseServer has to follow it for the
            // addresses to land in the engine whose TicketDealer is asked below.
            using var scene = new OnlineFixture();
            OnlineFixture.UseServer(boards.Embedded!);
            var tickets = TicketDealer.Instance!;
            // Prepare just begins the request. The ticket shows up in Held after the answer has
            // arrived and frames have been stepped, which is why the test polls.
            tickets.Prepare();
            Assert.True(scene.StepUntil(() => tickets.Held is not null), "the embedded server dealt no ticket");
            Assert.True(tickets.IsOffered);
            Assert.Equal(BrickVolley.Game.Play.Record.RulesVersion.Text, tickets.Held!.RulesVersion);
        }
        finally
        {
            await boards.DisposeAsync();
        }
    }

    [Fact]
    public async Task The_embedded_server_s_own_lines_reach_the_game_s_log()
    {
        GameConfig.ResetToDefaults();
        // The damaged file has to be there before Start, so that the server meets it while opening
        // its database. It must log the problem, move the file aside and still come up.
        await File.WriteAllTextAsync(Path.Combine(app.Folder, BrickVolley.Leaderboard.EmbeddedLeaderboardServer.DatabaseFileName), "not a database, some text");
        // The await above may resume on another thread, so the engine is made current here before
        // Start is called.
        using var current = app.Host.Context.MakeCurrent();
        using var log = Log.Capture();

        await using var boards = OnlineBoards.Start(app.Folder);
        await boards.Ready;

        // The test may go on on another thread after the wait; the host's engine is made current there.
        using var again = app.Host.Context.MakeCurrent();
        Assert.NotNull(boards.Embedded);
        Assert.True(log.Contains(LogLevel.Error, "Leaderboard database " + Path.Combine(app.Folder, BrickVolley.Leaderboard.EmbeddedLeaderboardServer.DatabaseFileName)));
        Assert.True(log.Contains(LogLevel.Error, "kept aside as"));
    }

    [Fact]
    public async Task An_embedded_server_that_cannot_start_leaves_the_boards_off_and_says_why()
    {
        GameConfig.ResetToDefaults();
        // A path that is already a file cannot serve as the data folder, which makes the start
        // fail the same way on any platform.
        var notAFolder = Path.Combine(app.Folder, "occupied");
        await File.WriteAllTextAsync(notAFolder, "a file where the data folder should be");
        using var current = app.Host.Context.MakeCurrent();
        using var log = Log.Capture();

        await using var boards = OnlineBoards.Start(notAFolder);
        await boards.Ready;

        // The test may go on on another thread after the wait; the host's engine is made current there.
        using var again = app.Host.Context.MakeCurrent();

        Assert.Null(boards.Embedded);
        // Ready completes even though the start failed; the failure shows up as a null server, a
        // null host and a warning, not as an exception.
        Assert.Null(OnlineAddresses.Current.LeaderboardHost);
        Assert.True(log.Contains(LogLevel.Warning, "Leaderboard: the embedded server could not start"));
    }

    /// <summary>Reads the score board's count through the client on a fresh headless engine.</summary>
    private static int CountPlayers()
    {
        // The addresses are read before the fixture is built and set again after it, because the
        // new engine becomes the current one and does not carry over the addresses of the engine
        // before it.
        var addresses = OnlineAddresses.Current;
        using var online = new OnlineFixture();
        OnlineAddresses.Current = addresses;
        // Null means that no answer has come yet, which keeps a real count of 0 apart from a
        // request still under way.
        int? count = null;
        online.Ranking.GetRankingTotalCountScore(total => count = total);
        Assert.True(online.StepUntil(() => count is not null));
        return count!.Value;
    }

    /// <summary>
    /// Leaves the given addresses in place after reading; the next call overwrites them, and the
    /// test's engine is disposed at its end.
    /// </summary>
    private static T WithAddresses<T>(OnlineAddresses addresses, Func<T> read)
    {
        OnlineAddresses.Current = addresses;
        return read();
    }

    /// <summary>
    /// Writes under the name GameConfig expects inside the test's own folder, replacing an earlier
    /// file, and returns the full path for Load.
    /// </summary>
    private string Write(string json)
    {
        var path = Path.Combine(app.Folder, GameConfig.FileName);
        File.WriteAllText(path, json);
        return path;
    }
}
