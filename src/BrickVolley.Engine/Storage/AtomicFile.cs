using System.Globalization;
using System.Runtime.InteropServices;

namespace BrickVolley.Engine.Storage;

/// <summary>
/// Replaces a file so that readers only ever see the old or the new content: the bytes go to a temp file in the
/// same folder, are flushed to disk, the temp file is renamed over the target, and the folder is flushed too: the
/// rename lives in the folder, and until the folder reaches the disk a power cut can bring the old file back
/// after the game said it saved.
/// </summary>
public static class AtomicFile
{
    public const string TempSuffix = ".tmp";

    private const int EINVAL = 22;

    /// <summary>Throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/>; never leaves the temp file.</summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        var tempPath = path + TempSuffix;
        try
        {
            using (var stream = new FileStream(tempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            File.Move(tempPath, path, overwrite: true);
        }
        catch
        {
            TryDelete(tempPath);
            throw;
        }

        SyncFolder(string.IsNullOrEmpty(folder) ? "." : folder);
    }

    /// <summary>
    /// Flushes the folder's entries to disk (Linux; elsewhere the rename is left to the system). File systems that
    /// cannot sync a folder say so with EINVAL, which is not a failure of ours; a real I/O error is thrown.
    /// </summary>
    private static void SyncFolder(string folder)
    {
        if (!Posix.IsSupported)
        {
            return;
        }

        var fd = Posix.Open(folder, Posix.O_RDONLY | Posix.O_DIRECTORY | Posix.O_CLOEXEC, out var errno);
        if (fd < 0)
        {
            throw new IOException("the folder " + folder + " could not be opened to sync it (error " + errno.ToString(CultureInfo.InvariantCulture) + ")");
        }

        try
        {
            if (Posix.Fsync(fd) != 0 && Marshal.GetLastPInvokeError() is var error && error != EINVAL)
            {
                throw new IOException("the folder " + folder + " could not be synced to disk (error " + error.ToString(CultureInfo.InvariantCulture) + ")");
            }
        }
        finally
        {
            _ = Posix.Close(fd);
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The write already failed and is reported by the caller; a stray temp file is overwritten next time.
        }
    }
}
