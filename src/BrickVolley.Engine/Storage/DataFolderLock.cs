using System.Globalization;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace BrickVolley.Engine.Storage;

/// <summary>
/// Marks the data folder as in use by one running game. Two games writing one settings file overwrite each
/// other's records (the later save wins, so a best of 1000 can go back to 5); the second start must not run.
/// The lock is the operating system's exclusive lock on <see cref="FileName"/> (named after the program) (flock on Linux, a share-none
/// handle on Windows), so it ends with the process however the process ends: a killed game leaves no stale lock.
/// The file holds the owner's process id, for the message the second start gives.
/// </summary>
/// <remarks>
/// On Linux the lock file is opened without following a link and without blocking, and is emptied only once the
/// open descriptor is known to name a regular file of its own: a link to the settings would otherwise have the
/// records truncated, and a FIFO would stop every start. Anything else in its place is removed (a link goes, not
/// what it points to) and a new lock file made; <see cref="Replaced"/> says what was there.
/// </remarks>
public sealed class DataFolderLock : IDisposable
{
    public static string FileName => AppIdentity.Current.LockFileName;

    // What .NET puts in the exception's HResult for a file another process holds exclusively: the errno of the
    // refused flock on Unix (EWOULDBLOCK: 11 on Linux, 35 on macOS), the sharing violation on Windows.
    private static readonly int[] HeldElsewhere = [11, 35, unchecked((int)0x80070020)];

    // rw-r--r--: the file holds only a process id.
    private const int LockFileMode = 0x1A4;

    // Tries at making a lock file where something else keeps appearing; one replacement is the ordinary case.
    private const int MaxAttempts = 3;

    private readonly IDisposable owner;

    private DataFolderLock(IDisposable owner, string path, string? replaced)
    {
        this.owner = owner;
        FilePath = path;
        Replaced = replaced;
    }

    public string FilePath { get; }

    /// <summary>
    /// A line for the log when the lock file's place held something else (a FIFO, a link, a folder) that was
    /// replaced by a new lock file; null otherwise. The lock is taken before the log opens, so the caller writes it.
    /// </summary>
    public string? Replaced { get; }

    /// <summary>
    /// Takes the lock on <paramref name="dataFolder"/> (created if missing). Returns null with
    /// <paramref name="heldByAnother"/> true when another process holds it, its id in
    /// <paramref name="holderProcessId"/> when that can be read (else 0). A folder where no lock file can be made
    /// at all (read-only) is no sign of a second game: then null comes back with <paramref name="heldByAnother"/>
    /// false and <paramref name="problem"/> saying why, and the caller decides.
    /// </summary>
    public static DataFolderLock? TryAcquire(string dataFolder, out bool heldByAnother, out int holderProcessId, out string? problem)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        heldByAnother = false;
        holderProcessId = 0;
        problem = null;
        var path = Path.Combine(Path.GetFullPath(dataFolder), FileName);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            return Posix.IsSupported
                ? AcquirePosix(path, out heldByAnother, out holderProcessId, out problem)
                : AcquireManaged(path, out heldByAnother, out holderProcessId);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            problem = ex.Message;
            return null;
        }
    }

    /// <summary>Lets go of the folder; the file stays (deleting it could race a starting game). Never throws: nothing is left to write.</summary>
    public void Dispose() => owner.Dispose();

    private static DataFolderLock? AcquirePosix(string path, out bool heldByAnother, out int holderProcessId, out string? problem)
    {
        heldByAnother = false;
        holderProcessId = 0;
        string? replaced = null;
        for (var attempt = 0; attempt < MaxAttempts; attempt++)
        {
            var flags = Posix.O_RDWR | Posix.O_CREAT | Posix.O_NOFOLLOW | Posix.O_NONBLOCK | Posix.O_NOCTTY | Posix.O_CLOEXEC;
            var fd = Posix.Open(path, flags, LockFileMode, out var errno);
            if (fd < 0)
            {
                // ELOOP: a link (O_NOFOLLOW); EISDIR: a folder; ENXIO (6): a socket, which cannot be opened.
                var what = errno switch
                {
                    Posix.ELOOP => "a symbolic link",
                    Posix.EISDIR => "a folder",
                    6 => "a socket",
                    _ => null,
                };
                if (what is null)
                {
                    problem = "the lock file " + path + " could not be opened (error " + errno.ToString(CultureInfo.InvariantCulture) + ")";
                    return null;
                }

                if (!TryReplace(path, what, ref replaced, out problem))
                {
                    return null;
                }

                continue;
            }

            var handle = new SafeFileHandle(fd, ownsHandle: true);
            if (!Posix.TryGetTypeSizeAndLinks(fd, out var type, out _, out var links))
            {
                handle.Dispose();
                problem = "the type of the lock file " + path + " could not be read";
                return null;
            }

            // A second name of another file (a hard link to the settings, say) is someone else's file too.
            if (type != Posix.S_IFREG || links > 1)
            {
                handle.Dispose();
                if (!TryReplace(path, type != Posix.S_IFREG ? Posix.Describe(type) : "a second name of another file", ref replaced, out problem))
                {
                    return null;
                }

                continue;
            }

            var lockError = Posix.TryLockExclusive(fd);
            if (lockError != 0)
            {
                handle.Dispose();
                if (Array.IndexOf(HeldElsewhere, lockError) >= 0)
                {
                    heldByAnother = true;
                    holderProcessId = ReadHolder(path);
                    problem = null;
                    return null;
                }

                problem = "the lock file " + path + " could not be locked (error " + lockError.ToString(CultureInfo.InvariantCulture) + ")";
                return null;
            }

            WriteProcessId(handle);
            problem = null;
            return new DataFolderLock(handle, path, replaced);
        }

        problem = "the lock file " + path + " kept being replaced by something other than a regular file";
        return null;
    }

    /// <summary>Removes what stands in the lock file's place; a link is removed, never what it points to.</summary>
    private static bool TryReplace(string path, string what, ref string? replaced, out string? problem)
    {
        try
        {
            if (what == "a folder")
            {
                // Only an empty one: a folder with files in it is nothing to delete unasked.
                Directory.Delete(path, recursive: false);
            }
            else
            {
                File.Delete(path);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = "the lock file " + path + " is " + what + ", not a regular file, and could not be removed (" + ex.Message + ")";
            return false;
        }

        replaced = "The lock file " + path + " was " + what + ", not a regular file; it was replaced by a new lock file";
        problem = null;
        return true;
    }

    private static DataFolderLock? AcquireManaged(string path, out bool heldByAnother, out int holderProcessId)
    {
        heldByAnother = false;
        holderProcessId = 0;
        FileStream stream;
        try
        {
            // Unbuffered: the id goes straight to the file, so nothing is left to write (and fail) at close.
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 0);
        }
        catch (IOException ex) when (Array.IndexOf(HeldElsewhere, ex.HResult) >= 0)
        {
            heldByAnother = true;
            holderProcessId = ReadHolder(path);
            return null;
        }

        WriteProcessId(stream.SafeFileHandle);
        return new DataFolderLock(stream, path, null);
    }

    /// <summary>The id the holding game wrote, read without asking for a lock of our own; 0 when it cannot be read.</summary>
    private static int ReadHolder(string path)
    {
        var read = RegularFile.Read(path, 64);
        return read.IsRead && int.TryParse(Encoding.ASCII.GetString(read.Bytes).Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var id) ? id : 0;
    }

    private static void WriteProcessId(SafeFileHandle handle)
    {
        try
        {
            RandomAccess.SetLength(handle, 0);
            RandomAccess.Write(handle, Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n"), 0);
        }
        catch (IOException)
        {
            // The id is only for the second start's message (a full disk leaves the file empty); the lock itself is held.
        }
    }
}
