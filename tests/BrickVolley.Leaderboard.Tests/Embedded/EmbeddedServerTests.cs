/*
 * Runs the embedded leaderboard server on a temporary folder and talks to it over real HTTP, as a
 * game client would. The folder is the state that links one start to the next: it holds the
 * database and the key file, so a second start on it must find the same key and scores. Other
 * tests put damaged or endless files there before starting, or run two servers on separate
 * folders.
 */
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;

namespace BrickVolley.Leaderboard.Tests.Embedded;

public sealed class EmbeddedServerTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so every test gets an empty folder,
    /// and Dispose removes it after the test's servers are disposed.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("bv-embedded-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public async Task Serves_the_clients_addresses_and_keeps_its_key_and_boards_across_restarts()
    {
        // Declared outside the block so that the key outlives the first server and can be compared
        // after the restart.
        string firstKey;
        using var http = new HttpClient();
        await using (var server = await EmbeddedLeaderboardServer.StartAsync(folder))
        {
            Assert.Matches("^http://127\\.0\\.0\\.1:[0-9]+/$", server.BaseAddress);
            Assert.Matches("^[A-Za-z0-9]{16}$", server.AppKey);
            Assert.Matches("^[A-Za-z0-9]{16}$", server.LaunchingAppKey);
            firstKey = server.AppKey;
            var baseUrl = server.BaseAddress + "leaderboard/v2.0/appkeys/" + server.AppKey + "/";

            using var body = new StringContent("{\"extra\":\"kr|Ann\",\"score\":120,\"transactionId\":5}", Encoding.UTF8, "application/json");
            // baseUrl ends with a slash and this path begins with one, so the server must accept a
            // doubled slash. The read after the restart uses a single one.
            using var post = await http.PostAsync(new Uri(baseUrl + "/factors/1/users/abc123/score-with-extra"), body);
            using var submitted = JsonDocument.Parse(await post.Content.ReadAsStringAsync());
            Assert.Equal(0, submitted.RootElement.GetProperty("header").GetProperty("resultCode").GetInt32());
            Assert.Equal(5, submitted.RootElement.GetProperty("transactionId").GetInt64());

            var time = await http.GetFromJsonAsync<JsonElement>(new Uri(server.ServerTimeAddress));
            Assert.Equal("UTC", time.GetProperty("timeZoneName").GetString());
            var geo = await http.GetFromJsonAsync<JsonElement>(new Uri(server.GeoLocationAddress));
            Assert.Equal(JsonValueKind.Object, geo.GetProperty("country").ValueKind);
            var launching = await http.GetFromJsonAsync<JsonElement>(
                new Uri(server.BaseAddress + "launching/v2/application/" + server.LaunchingAppKey + "/launching"));
            Assert.True(launching.GetProperty("header").GetProperty("isSuccessful").GetBoolean());
        }

        // The first server is disposed by now, so key and score can only come from the folder. The
        // address is read again because the port may differ.
        await using (var again = await EmbeddedLeaderboardServer.StartAsync(folder))
        {
            Assert.Equal(firstKey, again.AppKey);
            var baseUrl = again.BaseAddress + "leaderboard/v2.0/appkeys/" + again.AppKey + "/";
            var entry = await http.GetFromJsonAsync<JsonElement>(
                new Uri(baseUrl + "factors/1/users?userId=abc123&transactionid=9&ispast=false"));
            var info = entry.GetProperty("userInfo");
            Assert.Equal(1, info.GetProperty("rank").GetInt32());
            Assert.Equal(120, info.GetProperty("score").GetInt32());
            Assert.Equal("kr|Ann", info.GetProperty("extra").GetString());
            Assert.Equal(9, entry.GetProperty("transactionId").GetInt64());
        }
    }

    [Fact]
    public async Task A_damaged_database_or_key_file_is_kept_aside_and_the_server_still_starts()
    {
        await File.WriteAllTextAsync(Path.Combine(folder, EmbeddedLeaderboardServer.DatabaseFileName), "this is not a database, just some bytes of text");
        // JSON that breaks off after the property name, as an interrupted write could leave it.
        await File.WriteAllTextAsync(Path.Combine(folder, "leaderboard-keys.json"), "{\"appKey\":");

        await using var server = await EmbeddedLeaderboardServer.StartAsync(folder);
        Assert.Matches("^[A-Za-z0-9]{16}$", server.AppKey);
        // The damaged file is renamed, not deleted, and exactly one copy with the corrupt suffix
        // must exist.
        Assert.Single(Directory.GetFiles(folder, EmbeddedLeaderboardServer.DatabaseFileName + ".corrupt-*"));
        Assert.Single(Directory.GetFiles(folder, "leaderboard-keys.json.corrupt-*"));

        using var http = new HttpClient();
        using var body = new StringContent("{\"extra\":\"kr|Ann\",\"score\":3,\"transactionId\":1}", Encoding.UTF8, "application/json");
        using var post = await http.PostAsync(new Uri(server.LeaderboardAddress + "/factors/2/users/abc/score-with-extra"), body);
        using var answer = JsonDocument.Parse(await post.Content.ReadAsStringAsync());
        // A submission that succeeds shows that a working database has replaced the damaged one.
        Assert.Equal(0, answer.RootElement.GetProperty("header").GetProperty("resultCode").GetInt32());
    }

    [Fact]
    public async Task A_key_file_that_never_ends_is_kept_aside_instead_of_filling_memory()
    {
        // /dev/zero returns zero bytes without end, so reading the key file to its end would never
        // finish. The server has to stop reading at some point and treat the file as damaged.
        File.CreateSymbolicLink(Path.Combine(folder, "leaderboard-keys.json"), "/dev/zero");

        await using var server = await EmbeddedLeaderboardServer.StartAsync(folder);
        Assert.Matches("^[A-Za-z0-9]{16}$", server.AppKey);
        Assert.Single(Directory.GetFiles(folder, "leaderboard-keys.json.corrupt-*"));
    }

    [Fact]
    public async Task Two_embedded_servers_run_side_by_side_on_their_own_ports()
    {
        // The second server needs its own folder, because the folder holds the key and the boards.
        var other = Directory.CreateTempSubdirectory("bv-embedded-").FullName;
        try
        {
            await using var first = await EmbeddedLeaderboardServer.StartAsync(folder);
            await using var second = await EmbeddedLeaderboardServer.StartAsync(other);
            Assert.NotEqual(first.BaseAddress, second.BaseAddress);
            Assert.NotEqual(first.AppKey, second.AppKey);
            using var http = new HttpClient();
            // A key of one is unknown to the other.
            var crossed = await http.GetStringAsync(new Uri(second.BaseAddress + "leaderboard/v2.0/appkeys/" + first.AppKey + "/factors/1/user-count"));
            // The request must be refused by its code in the body; GetStringAsync throws on a
            // failing HTTP status, so the status has to be a success.
            Assert.Contains("\"resultCode\":101", crossed, StringComparison.Ordinal);
            // Stopping twice, followed by the disposal at the end of the block, must not throw.
            await first.StopAsync();
            await first.StopAsync();
        }
        finally
        {
            // Both servers are disposed when the try block ends, before this folder is deleted.
            Directory.Delete(other, recursive: true);
        }
    }
}
