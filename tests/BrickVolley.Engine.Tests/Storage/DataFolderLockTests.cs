using System.Globalization;
using BrickVolley.Engine.Storage;
using BrickVolley.TestKit;
using BrickVolley.TestKit.Storage;

namespace BrickVolley.Engine.Tests.Storage;

/// <summary>
/// The data folder's lock file: whatever stands in its place (a FIFO, a link to the records, a hard link, a
/// folder) is replaced by a lock file of its own without touching anything it points to, and a full disk at
/// start leaves a lock that still lets go cleanly.
/// They run alone: a process another test starts in the same moment (mkfifo, say) holds a copy of every open file
/// until it execs, and with it the lock this test just let go, so the next acquire would see it still held.
/// </summary>
[Collection(BrickVolley.Engine.Tests.Diagnostics.EngineGlobalStateCollection.Name)]
public sealed class DataFolderLockTests : IDisposable
{
    private const string Records = "{\"BestScore\":{\"int\":1000}}";

    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private string LockPath => _folder.File(DataFolderLock.FileName);

    private string SettingsPath => _folder.File("settings.json");

    [SkippableTheory]
    [InlineData("FIFO", "a FIFO")]
    [InlineData("link to the settings", "a symbolic link")]
    [InlineData("hard link to the settings", "a second name of another file")]
    [InlineData("link to nowhere", "a symbolic link")]
    [InlineData("empty folder", "a folder")]
    public void Something_else_in_the_lock_s_place_is_replaced_with_one_line_and_the_records_stay_whole(string kind, string described)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "FIFOs and links are Unix files");
        File.WriteAllText(SettingsPath, Records);
        switch (kind)
        {
            case "FIFO":
                SpecialFile.Make(SpecialFile.Fifo, LockPath);
                break;
            case "link to the settings":
                File.CreateSymbolicLink(LockPath, SettingsPath);
                break;
            case "hard link to the settings":
                Assert.Equal(0, Link(SettingsPath, LockPath));
                break;
            case "link to nowhere":
                File.CreateSymbolicLink(LockPath, _folder.File("absent"));
                break;
            default:
                Directory.CreateDirectory(LockPath);
                break;
        }

        var (held, heldByAnother, problem) = SpecialFile.Within(LockPath, () =>
        {
            var taken = DataFolderLock.TryAcquire(_folder.Path, out var another, out _, out var why);
            return (taken, another, why);
        });

        using (held)
        {
            Assert.True(held is not null, kind + ": no lock (" + problem + ")");
            Assert.False(heldByAnother);
            Assert.Equal(Records, File.ReadAllText(SettingsPath));
            Assert.Contains(described, held.Replaced, StringComparison.Ordinal);
            Assert.Contains(LockPath, held.Replaced, StringComparison.Ordinal);
            var entry = new FileInfo(LockPath);
            Assert.Null(entry.LinkTarget);
            // Read past the lock: .NET's own reads ask for a shared lock, which the held one refuses.
            Assert.Equal(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n", System.Text.Encoding.ASCII.GetString(RegularFile.Read(LockPath, 64).Bytes));

            // The new file is a working lock: a second start is told who holds it.
            Assert.Null(DataFolderLock.TryAcquire(_folder.Path, out var second, out var holder, out _));
            Assert.True(second);
            Assert.Equal(Environment.ProcessId, holder);
        }

        using var again = DataFolderLock.TryAcquire(_folder.Path, out _, out _, out _);
        Assert.NotNull(again);
        Assert.Null(again.Replaced);
    }

    [SkippableFact]
    public void A_disk_full_at_start_still_gives_a_lock_that_lets_go_without_an_error()
    {
        Skip.If(SmallDisk.Unavailable is not null, SmallDisk.Unavailable);
        using var disk = new SmallDisk();
        disk.Fill();

        var held = DataFolderLock.TryAcquire(disk.Path, out var heldByAnother, out _, out var problem);

        Assert.True(held is not null, "no lock on a full disk: " + problem);
        Assert.False(heldByAnother);
        var closing = Record.Exception(held.Dispose);
        Assert.Null(closing);
        disk.Free();
        using var next = DataFolderLock.TryAcquire(disk.Path, out _, out _, out _);
        Assert.NotNull(next);
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "link", SetLastError = true)]
    private static extern int Link(string existing, string name);
}
