using System.Diagnostics;
using BrickVolley.Leaderboard.Hosting;

namespace BrickVolley.Leaderboard.Tests.Storage;

/// <summary>Something other than a regular file where the key file belongs: never opened for reading.</summary>
public sealed class KeyFileTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("bv-keys-").FullName;

    private string KeyPath => Path.Combine(folder, KeyFile.FileName);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [SkippableFact]
    public async Task A_fifo_as_the_key_file_is_moved_aside_with_one_line_and_the_boards_start()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "FIFOs are made with mkfifo on Linux");
        using (var mkfifo = Process.Start("mkfifo", [KeyPath]))
        {
            await mkfifo.WaitForExitAsync();
            Assert.Equal(0, mkfifo.ExitCode);
        }

        // Reading a FIFO with no writer would block the start for ever (on the starting thread, hence Task.Run);
        // the limit only ends a hung test.
        await using var boards = await Task.Run(() => EmbeddedBoards.StartAsync(folder)).WaitAsync(TimeSpan.FromSeconds(30));
        var lines = boards.Log.Where(line => line.Contains(KeyFile.FileName, StringComparison.Ordinal)).ToList();
        var line = Assert.Single(lines);
        Assert.Contains("is not a regular file (a FIFO)", line, StringComparison.Ordinal);
        Assert.Single(Directory.GetFiles(folder, KeyFile.FileName + ".corrupt-*"));
        Assert.Equal(0, await boards.SubmitAsync("ann", 10));

        var keys = KeyFile.LoadOrCreate(folder, Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance, out var created);
        Assert.False(created);
        Assert.Equal(boards.Server.AppKey, keys.AppKey);
    }
}
