/*
 * Runs the standalone server as a process and judges it by its key file, output and exit code. The
 * first test starts it twice on one database without configuring an app key, so the key from the
 * first start has to be found again by the second. The other test launches the server directly
 * with bad settings and expects it to exit with a message. Both work in a temporary folder that is
 * deleted afterwards.
 */
using System.Diagnostics;
using BrickVolley.Leaderboard.Tests.Support;

namespace BrickVolley.Leaderboard.Tests.Scale;

/// <summary>The standalone executable: its settings, its generated key and what it writes to its log.</summary>
public sealed class StandaloneServerTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("bv-standalone-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public async Task Makes_a_key_at_the_first_start_prints_it_once_and_never_logs_it()
    {
        // The data folder does not exist yet, so the server has to create it; the key file is
        // expected beside the database.
        var database = $"--Leaderboard:SqlitePath={Path.Combine(folder, "data", "boards.db")}";
        string key;
        await using (var first = await ServerProcess.StartAsync(database, "--Logging:LogLevel:Default=Debug"))
        {
            // The key is read from the file rather than from the output, so the output can be
            // checked against it independently.
            key = (await KeyFileAsync()).AppKey;
            // Requests of every kind, good and refused, with the key in their address.
            var baseUrl = first.BaseAddress + "leaderboard/v2.0/appkeys/" + key + "/";
            await BoardServer.SendToAsync(HttpMethod.Post, baseUrl + "/factors/1/users/abc/score-with-extra", "{\"extra\":\"kr|A\",\"score\":1,\"transactionId\":1}");
            await BoardServer.SendToAsync(HttpMethod.Get, baseUrl + "factors/1/users?userId=abc&transactionid=1&ispast=false");
            await BoardServer.SendToAsync(HttpMethod.Get, baseUrl + "factors/9/user-count");
            await BoardServer.SendToAsync(HttpMethod.Get, baseUrl + "no/such/route");
            await Task.Delay(200); // let the console logger write its queue before the output is read
            var output = first.Output;
            // The one occurrence is the line announcing the key. The four requests above carry it
            // in their address, so any log line that wrote an address in full would raise the
            // count, and debug level makes such lines more likely.
            Assert.Equal(1, CountOf(output, key));
            Assert.Contains("Generated app key " + key, output, StringComparison.Ordinal);
            // Shows that addresses were in fact logged, with only the first two characters of the
            // key readable; without this, the count above would also pass if nothing was logged.
            Assert.Contains(key[..2] + "**************", output, StringComparison.Ordinal);
        }

        await using var second = await ServerProcess.StartAsync(database);
        Assert.Equal(key, (await KeyFileAsync()).AppKey);
        Assert.DoesNotContain(key, second.Output, StringComparison.Ordinal);
        // Finding abc at rank 1 shows that the reused key still leads to the board stored before
        // the restart.
        var entry = await BoardServer.SendToAsync(HttpMethod.Get, second.BaseAddress + "leaderboard/v2.0/appkeys/" + key + "/factors/1/users?userId=abc&transactionid=1&ispast=false");
        Assert.Equal(1, entry.UserInfo.GetProperty("rank").GetInt32());
    }

    [Theory]
    [InlineData("--Leaderboard:Store=mongo", "Leaderboard:Store")]
    [InlineData("--Leaderboard:Store=redis", "Leaderboard:Redis")]
    [InlineData("--Leaderboard:AppKeys:0=bad-key!", "app key")]
    [InlineData("--Leaderboard:AdminKey=short", "Leaderboard:AdminKey")]
    [InlineData("--Leaderboard:MaxPageSize=0", "Leaderboard:MaxPageSize")]
    [InlineData("--Leaderboard:Boards:0:Factor=1 --Leaderboard:Boards:0:Reset=hourly", "hourly")]
    [InlineData("--Leaderboard:Boards:0:Factor=1 --Leaderboard:Boards:1:Factor=1", "configured twice")]
    [InlineData("--Leaderboard:Store=redis --Leaderboard:Boards:0:Factor=1 --Leaderboard:Boards:0:Verification=require", "Leaderboard:Verification:TicketSecret")]
    [InlineData("--Leaderboard:Verification:TicketSecret=c2hvcnQ=", "Leaderboard:Verification:TicketSecret")]
    public async Task A_setting_that_cannot_work_stops_the_start_with_a_line_naming_it(string settings, string named)
    {
        // Started directly because the test needs the exit code and the error stream apart from
        // standard output.
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "BrickVolley.LeaderboardServer.dll"));
        // Port 0 lets the system pick a free port, so a busy port cannot be the reason for the
        // exit.
        start.ArgumentList.Add("--urls=http://127.0.0.1:0");
        start.ArgumentList.Add($"--Leaderboard:SqlitePath={Path.Combine(folder, "boards.db")}");
        // A row may hold several arguments separated by spaces, so no single setting in it can
        // contain a space.
        foreach (var setting in settings.Split(' '))
        {
            start.ArgumentList.Add(setting);
        }

        using var process = Process.Start(start)!;
        // Both streams are read from before the wait: a child that fills an unread pipe would
        // block and never exit.
        var error = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEndAsync();
        using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        try
        {
            await process.WaitForExitAsync(patience.Token);
        }
        catch (OperationCanceledException)
        {
            // A server that accepts the bad setting would run on, so it is killed before the test
            // fails and does not outlive it.
            process.Kill();
            Assert.Fail("the server kept running");
        }

        Assert.Equal(2, process.ExitCode);
        Assert.Contains(named, await error, StringComparison.Ordinal);
        // The refusal must be a plain message, with no exception text on either stream. Awaiting
        // the finished error task a second time just returns the same text.
        Assert.DoesNotContain("Exception", await error + await output, StringComparison.Ordinal);
    }

    private static int CountOf(string text, string part)
    {
        var count = 0;
        // The search moves on by one character after a hit, so overlapping hits count too: "aa" is
        // found twice in "aaa".
        for (var at = text.IndexOf(part, StringComparison.Ordinal); at >= 0; at = text.IndexOf(part, at + 1, StringComparison.Ordinal))
        {
            count++;
        }

        return count;
    }

    private async Task<(string AppKey, string LaunchingAppKey)> KeyFileAsync()
    {
        using var document = System.Text.Json.JsonDocument.Parse(await File.ReadAllTextAsync(Path.Combine(folder, "data", "leaderboard-keys.json")));
        return (document.RootElement.GetProperty("appKey").GetString()!, document.RootElement.GetProperty("launchingAppKey").GetString()!);
    }
}
