using Microsoft.Data.Sqlite;

namespace BrickVolley.Leaderboard.Tests.Storage;

/// <summary>
/// Another program holds the board file's write lock (a second connection in a write transaction, as the
/// sqlite3 shell would): a submission waits in the writer's queue and lands once the lock is let go; a close
/// meanwhile does not hang, and the log says why it waited and what was not stored.
/// </summary>
public sealed class LockedDatabaseTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("bv-locked-").FullName;

    private string DatabasePath => Path.Combine(folder, EmbeddedLeaderboardServer.DatabaseFileName);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public async Task A_submission_waits_for_a_lock_held_elsewhere_and_lands_once_it_is_free()
    {
        await using var boards = await EmbeddedBoards.StartAsync(folder);
        Assert.Equal(0, await boards.SubmitAsync("ann", 100));

        Task<int> waiting;
        using (var other = LockElsewhere())
        {
            waiting = boards.SubmitAsync("bob", 200);
            Assert.Contains("1 submissions wait", await boards.WaitForLineAsync("is locked by another program"), StringComparison.Ordinal);
            Assert.False(waiting.IsCompleted);
        }

        Assert.Equal(0, await waiting);
        Assert.Equal(200, await boards.ScoreOfAsync("bob"));
        await boards.WaitForLineAsync("is free again");
        Assert.DoesNotContain(boards.Log, line => line.Contains("failed", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Closing_while_the_lock_is_held_elsewhere_ends_and_logs_why_it_waited_and_what_was_not_stored()
    {
        var boards = await EmbeddedBoards.StartAsync(folder);
        using var other = LockElsewhere();
        var waiting = boards.SubmitAsync("bob", 200);
        await boards.WaitForLineAsync("is locked by another program");

        // The test's own limit only keeps a hang from stalling the run; the close itself must end by itself.
        await boards.Server.StopAsync().WaitAsync(TimeSpan.FromSeconds(30));
        await boards.DisposeAsync();
        Assert.Contains("1 submissions not yet stored", await boards.WaitForLineAsync("closing waits for database"), StringComparison.Ordinal);
        Assert.StartsWith("Error: ", await boards.WaitForLineAsync("closed with 1 submissions not stored"), StringComparison.Ordinal);
        // Not stored: the request ends with a failure answer (or none), never with success.
        var code = await waiting.ContinueWith(t => t.IsCompletedSuccessfully ? t.GetAwaiter().GetResult() : -1, TaskScheduler.Default);
        Assert.NotEqual(0, code);
    }

    /// <summary>A connection of another "program" holding the write lock until disposed.</summary>
    private SqliteConnection LockElsewhere()
    {
        var connection = new SqliteConnection("Data Source=" + DatabasePath + ";Pooling=False");
        connection.Open();
        using var begin = connection.CreateCommand();
        begin.CommandText = "BEGIN IMMEDIATE";
        begin.ExecuteNonQuery();
        return connection;
    }
}
