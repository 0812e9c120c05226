using System.Globalization;
using System.Text;

namespace BrickVolley.Engine.Storage;

/// <summary>
/// Marks the data folder as in use by one running game. Two games writing one settings file overwrite each
/// other's records (the later save wins, so a best of 1000 can go back to 5); the second start must not run.
/// The lock is the operating system's exclusive lock on <see cref="FileName"/> (named after the program) (flock on Linux, a share-none
/// handle on Windows), so it ends with the process however the process ends: a killed game leaves no stale lock.
/// The file holds the owner's process id, for the message the second start gives.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public static string FileName => AppIdentity.Current.LockFileName;

    // What .NET puts in the exception's HResult for a file another process holds exclusively: the errno of the
    // refused flock on Unix (EWOULDBLOCK: 11 on Linux, 35 on macOS), the sharing violation on Windows.
    private static readonly int[] HeldElsewhere = [11, 35, unchecked((int)0x80070020)];

    private readonly FileStream stream;

    private DataFolderLock(FileStream stream, string path)
    {
        this.stream = stream;
        FilePath = path;
    }

    public string FilePath { get; }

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
        FileStream? stream = null;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException ex) when (Array.IndexOf(HeldElsewhere, ex.HResult) >= 0)
        {
            // Held: the other game wrote its id; read it without asking for a lock of our own.
            heldByAnother = true;
            var read = RegularFile.Read(path, 64);
            if (read.IsRead)
            {
                _ = int.TryParse(Encoding.ASCII.GetString(read.Bytes).Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out holderProcessId);
            }

            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = ex.Message;
            return null;
        }

        try
        {
            stream.SetLength(0);
            stream.Write(Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n"));
            stream.Flush();
        }
        catch (IOException)
        {
            // The id is only for the second start's message; the lock itself is held.
        }

        return new DataFolderLock(stream, path);
    }

    /// <summary>Lets go of the folder; the file stays (deleting it could race a starting game).</summary>
    public void Dispose() => stream.Dispose();
}
