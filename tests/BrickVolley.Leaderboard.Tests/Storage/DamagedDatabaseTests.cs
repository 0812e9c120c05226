namespace BrickVolley.Leaderboard.Tests.Storage;

/// <summary>
/// A board file with a damaged page: at start (the quick check and the full read find it) and while running
/// (the writer meets it). The boards must keep answering, the file is set aside, and the host's log says so.
/// </summary>
public sealed class DamagedDatabaseTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("bv-damaged-").FullName;

    private string DatabasePath => Path.Combine(folder, EmbeddedLeaderboardServer.DatabaseFileName);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_damaged_page_at_start_restores_the_saved_copy_or_begins_empty_and_says_so(bool copyKept)
    {
        await using (var first = await EmbeddedBoards.StartAsync(folder))
        {
            foreach (var (user, score) in new[] { ("ann", 300), ("bob", 200), ("cid", 100) })
            {
                Assert.Equal(0, await first.SubmitAsync(user, score));
            }
        }

        var copy = DatabasePath + ".backup";
        Assert.True(File.Exists(copy), "a clean close saves a copy of the boards");
        if (!copyKept)
        {
            File.Delete(copy);
        }

        Damage(DatabasePath, seek: 7490, count: 700);

        await using var again = await EmbeddedBoards.StartAsync(folder);
        Assert.Single(Directory.GetFiles(folder, EmbeddedLeaderboardServer.DatabaseFileName + ".corrupt-*"));
        if (copyKept)
        {
            Assert.Equal([300, 200, 100], await again.TopAsync());
            Assert.Contains("restored the copy saved at", await again.WaitForLineAsync("is damaged"), StringComparison.Ordinal);
        }
        else
        {
            Assert.Empty(await again.TopAsync());
            Assert.StartsWith("Error: ", await again.WaitForLineAsync("starting a new one"), StringComparison.Ordinal);
        }

        // And the boards work on: a new score lands and is read back.
        Assert.Equal(0, await again.SubmitAsync("dee", 50));
        Assert.Equal(50, await again.ScoreOfAsync("dee"));
    }

    [Fact]
    public async Task A_page_damaged_while_running_is_set_aside_and_the_boards_are_written_again_from_memory()
    {
        await using var boards = await EmbeddedBoards.StartAsync(folder);
        for (var i = 0; i < 200; i++)
        {
            Assert.Equal(0, await boards.SubmitAsync("user" + i, 1_000 + i));
        }

        // Everything into the main file first (the write-ahead log would otherwise still serve the recent pages),
        // then every page past the first is damaged, so whichever the writer reads next is garbage.
        using (var other = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + DatabasePath + ";Pooling=False"))
        {
            other.Open();
            using var checkpoint = other.CreateCommand();
            checkpoint.CommandText = "PRAGMA wal_checkpoint(TRUNCATE)";
            checkpoint.ExecuteNonQuery();
        }

        var length = new FileInfo(DatabasePath).Length;
        for (var page = 1; page * 4096L < length; page++)
        {
            Damage(DatabasePath, seek: page * 4096 + 16, count: 4000);
        }

        Assert.Equal(0, await boards.SubmitAsync("late", 5_000));
        Assert.Contains("written again from memory", await boards.WaitForLineAsync("was damaged while running"), StringComparison.Ordinal);
        Assert.Single(Directory.GetFiles(folder, EmbeddedLeaderboardServer.DatabaseFileName + ".corrupt-*"));
        Assert.Equal(5_000, await boards.ScoreOfAsync("late"));
        Assert.Equal(1_000, await boards.ScoreOfAsync("user0"));

        // The new file holds everything: a fresh start reads the same boards from it.
        await boards.DisposeAsync();
        await using var again = await EmbeddedBoards.StartAsync(folder);
        Assert.Equal(1_199, await again.ScoreOfAsync("user199"));
        Assert.Equal(5_000, await again.ScoreOfAsync("late"));
        Assert.DoesNotContain(again.Log, line => line.Contains("kept aside", StringComparison.Ordinal));
    }

    /// <summary>Overwrites <paramref name="count"/> bytes from <paramref name="seek"/> with seeded noise, as dd would.</summary>
    private static void Damage(string path, long seek, int count)
    {
        var noise = new byte[count];
        new Random(7490).NextBytes(noise);
        using var file = new FileStream(path, FileMode.Open, FileAccess.Write);
        file.Seek(seek, SeekOrigin.Begin);
        file.Write(noise);
    }
}
