/*
 * Opens a SqliteRecordArchive in a temporary folder where the place of its file is free or already
 * taken by something else, then puts a record and reads it back. The intruder is set up first,
 * because the archive deals with it on opening. Once the archive is closed, the folder is checked
 * for the new file, its mode and what was set aside, and a second archive shows that the record is
 * on disk.
 */
using BrickVolley.Game.Play.Autoplay;
using BrickVolley.Game.Play.Record;
using BrickVolley.Leaderboard.Storage;
using BrickVolley.Leaderboard.Verification.Archive;
using Microsoft.Extensions.Logging.Abstractions;

namespace BrickVolley.Leaderboard.Tests.Verification;

/// <summary>The records' file beside the SQLite boards: the owner's only, and whatever stands in its place at open is checked.</summary>
public sealed class RecordFileTests : IDisposable
{
    private static readonly BoardKey Board = new(1, 0);
    /// <summary>
    /// The test framework makes a new instance for each case, so each has its own folder, and
    /// Dispose deletes it.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("bv-records-").FullName;

    public static TheoryData<string> Intruders => ["nothing", "garbage", "fifo", "folder", "link"];

    [Theory]
    [MemberData(nameof(Intruders))]
    public async Task Whatever_stands_in_the_file_s_place_the_archive_opens_owner_only_and_keeps_records(string intruder)
    {
        var database = Path.Combine(folder, "boards.db");
        var path = SqliteRecordArchive.PathBeside(database);
        Assert.Equal(Path.Combine(folder, "boards.records.db"), path);
        var elsewhere = Path.Combine(folder, "elsewhere.db");
        switch (intruder)
        {
            case "garbage":
                File.WriteAllBytes(path, [.. Enumerable.Range(0, 8192).Select(i => (byte)(i * 37))]);
                break;
            case "fifo":
                // Opening a fifo can block until its other end is opened, so an archive that
                // simply opened the path could hang here.
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", path))
                {
                    mkfifo.WaitForExit();
                    Assert.Equal(0, mkfifo.ExitCode);
                }

                break;
            case "folder":
                Directory.CreateDirectory(path);
                break;
            case "link":
                File.WriteAllText(elsewhere, "someone else's file");
                File.CreateSymbolicLink(path, elsewhere);
                break;
        }

        var bytes = GameRecordWriter.Encode(AutoPlayReport.Run(1, 3, takeContinue: false).Single().Record!);
        // The block closes the archive before the file is examined and opened again.
        await using (var archive = new SqliteRecordArchive(database, NullLogger.Instance))
        {
            await archive.PutAsync(Board, "ann", bytes, CancellationToken.None);
            Assert.Equal(bytes, await archive.GetAsync(Board, "ann", CancellationToken.None));
        }

        Assert.True(File.Exists(path) && new FileInfo(path).LinkTarget is null);
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        }

        // Anything but "nothing" leaves exactly one entry set aside. It may be a folder or a link,
        // so the search covers all file system entries.
        Assert.Equal(intruder == "nothing" ? 0 : 1, Directory.GetFileSystemEntries(folder, "boards.records.db.corrupt-*").Length);
        if (intruder == "link")
        {
            // The link itself was set aside, and its target must not have been written through.
            Assert.Equal("someone else's file", File.ReadAllText(elsewhere));
        }

        // What was kept outlives the archive that kept it.
        await using var reopened = new SqliteRecordArchive(database, NullLogger.Instance);
        Assert.Equal(bytes, await reopened.GetAsync(Board, "ann", CancellationToken.None));
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);
}
