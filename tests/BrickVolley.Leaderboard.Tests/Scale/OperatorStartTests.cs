/*
 * Starts the standalone server as its own process and judges it by what an operator can inspect:
 * files, their permissions and the captured console output. Each test gets its own temporary
 * folder, because xUnit creates a new instance of the class per test. The server is disposed when
 * the test method ends, before Dispose deletes the folder it wrote to.
 */
using BrickVolley.Leaderboard.Tests.Support;

namespace BrickVolley.Leaderboard.Tests.Scale;

/// <summary>What an operator sees of the standalone server: where its boards go and what its log shows.</summary>
public sealed class OperatorStartTests : IDisposable
{
    private const string Key = "SecretKey0000001";
    private readonly string folder = Directory.CreateTempSubdirectory("bv-operator-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [SkippableFact]
    public async Task Without_a_path_the_boards_go_to_the_users_data_folder_for_the_owner_only_and_the_start_says_where()
    {
        if (!OperatingSystem.IsLinux())
        {
            throw new SkipException("the data folder follows XDG_DATA_HOME on Linux");
        }

        var data = Path.Combine(folder, "data-home");
        // No SqlitePath is given, so the server must choose the location itself; the redirected
        // XDG_DATA_HOME keeps it out of the real user's data folder.
        await using var server = await ServerProcess.StartAsync(
            new ServerProcess.Launch { Environment = new Dictionary<string, string> { ["XDG_DATA_HOME"] = data } });

        var boards = Path.Combine(data, "BrickVolley.LeaderboardServer");
        var database = Path.Combine(boards, "leaderboard.db");
        Assert.True(File.Exists(database));
        Assert.Contains("boards are kept in " + database, server.Output, StringComparison.Ordinal);
        // Exact equality means that any group or other permission bit fails the test: 0700 for the
        // folder, 0600 for the database and the key file.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(boards));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(database));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(boards, "leaderboard-keys.json")));
    }

    [SkippableFact]
    public async Task Malformed_request_lines_reach_the_log_at_debug_level_with_the_key_masked()
    {
        // Trace level lets the framework's own messages through as well, so the key must stay
        // masked even in the most verbose log.
        await using var server = await ServerProcess.StartAsync(
            $"--Leaderboard:SqlitePath={Path.Combine(folder, "boards.db")}",
            $"--Leaderboard:AppKeys:0={Key}",
            "--Leaderboard:LaunchingAppKeys:0=SecretLaunch0001",
            "--Logging:LogLevel:Default=Trace",
            "--Logging:LogLevel:Microsoft.AspNetCore=Trace");
        // The first line lacks its HTTP version, the second carries a NUL character and mixed-case
        // segments, and the third is well formed, so both refused and normal requests pass through
        // the log.
        foreach (var line in new[]
        {
            $"GET /leaderboard/v2.0/appkeys/{Key}/factors/1/user-count\r\nHost: x\r\n\r\n",
            $"GET /Leaderboard/v2.0/AppKeys/{Key}/x\u0000y HTTP/1.1\r\nHost: x\r\n\r\n",
            $"GET /leaderboard/v2.0/appkeys/{Key}/factors/1/user-count HTTP/1.1\r\nHost: x\r\n\r\n",
        })
        {
            // A fresh connection for each request keeps a refused one from affecting the next.
            await using var connection = await RawHttpConnection.OpenAsync(server.BaseAddress);
            await connection.WriteAsync(line);
            await connection.ReadResponseAsync();
        }

        // The last answer is written after its log lines; the console logger writes from a queue, so wait for it.
        for (var attempt = 0; attempt < 100 && !server.Output.Contains("Invalid request line", StringComparison.Ordinal); attempt++)
        {
            // Waits at most 100 times 50 ms, about five seconds; if the line never arrives, the
            // assertion below fails.
            await Task.Delay(50);
        }

        // Finding the masked line first shows that the request really was logged; otherwise an
        // empty log would satisfy the check for the missing key.
        Assert.Contains("Invalid request line: 'GET /leaderboard/v2.0/appkeys/Se**************/factors", server.Output, StringComparison.Ordinal);
        Assert.DoesNotContain(Key, server.Output, StringComparison.Ordinal);
    }
}
