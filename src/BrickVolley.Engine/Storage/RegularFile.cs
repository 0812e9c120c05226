using System.Globalization;
using Microsoft.Win32.SafeHandles;

namespace BrickVolley.Engine.Storage;

/// <summary>What <see cref="RegularFile.Read"/> found.</summary>
public enum RegularFileStatus
{
    /// <summary>The bytes were read.</summary>
    Read,

    /// <summary>Nothing is there (or a link points nowhere).</summary>
    Missing,

    /// <summary>A FIFO, device, socket or folder: nothing the game wrote, so it is never read.</summary>
    NotRegular,

    /// <summary>Larger than the caller's cap; not read (or not read to the end).</summary>
    TooLarge,

    /// <summary>The system refused (permissions, I/O error).</summary>
    Failed,
}

/// <summary>The outcome of <see cref="RegularFile.Read"/>; <see cref="Problem"/> says why in words for the log.</summary>
public readonly record struct RegularFileRead(RegularFileStatus Status, byte[] Bytes, string Problem)
{
    public bool IsRead => Status == RegularFileStatus.Read;
}

/// <summary>
/// Reads the small files the game keeps (settings, config, device id) only when the path names a regular file,
/// links followed, and only up to a size cap. A FIFO would block the start for ever, a link to /dev/zero would be
/// read until memory runs out; both are refused without reading a byte. On Linux the file is opened without
/// blocking and its type checked on the open descriptor, so nothing can be swapped in between the check and the read.
/// </summary>
public static class RegularFile
{
    public static RegularFileRead Read(string path, int maxBytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        try
        {
            return Posix.IsSupported ? ReadPosix(path, maxBytes) : ReadManaged(path, maxBytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return new RegularFileRead(RegularFileStatus.Failed, [], ex.Message);
        }
    }

    /// <summary>
    /// Opens <paramref name="path"/> for appending (created if missing) only when it is a regular file of its own:
    /// never through a link (appending to a link to the settings would damage the records), never a second name
    /// of another file, and never blocking (a FIFO with no reader stops an ordinary open for ever). Returns null
    /// with the reason in <paramref name="problem"/>; the writes go to the end of the file whoever else appends.
    /// </summary>
    public static FileStream? OpenAppend(string path, out string problem)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        problem = string.Empty;
        try
        {
            if (!Posix.IsSupported)
            {
                return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
            }

            var flags = Posix.O_WRONLY | Posix.O_APPEND | Posix.O_CREAT | Posix.O_NOFOLLOW | Posix.O_NONBLOCK | Posix.O_NOCTTY | Posix.O_CLOEXEC;
            var fd = Posix.Open(path, flags, 0x1A4, out var errno);
            if (fd < 0)
            {
                // ENXIO (6): a FIFO nobody reads, or a socket.
                problem = errno switch
                {
                    Posix.ELOOP => "it is a symbolic link, not a regular file",
                    Posix.EISDIR => "it is a folder, not a regular file",
                    6 => "it is a FIFO or a socket, not a regular file",
                    _ => "it could not be opened (error " + errno.ToString(CultureInfo.InvariantCulture) + ")",
                };
                return null;
            }

            var handle = new SafeFileHandle(fd, ownsHandle: true);
            if (!Posix.TryGetTypeSizeAndLinks(fd, out var type, out _, out var links) || type != Posix.S_IFREG || links > 1)
            {
                handle.Dispose();
                problem = type is 0 ? "its type could not be read"
                    : type != Posix.S_IFREG ? "it is " + Posix.Describe(type) + ", not a regular file"
                    : "it is a second name of another file";
                return null;
            }

            return new FileStream(handle, FileAccess.Write, bufferSize: 0);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = ex.Message;
            return null;
        }
    }

    private static RegularFileRead ReadPosix(string path, int maxBytes)
    {
        var fd = Posix.Open(path, Posix.O_RDONLY | Posix.O_NONBLOCK | Posix.O_NOCTTY | Posix.O_CLOEXEC, out var errno);
        if (fd < 0)
        {
            // ENOENT (2) and ENOTDIR (20): nothing there, the usual first start.
            return errno is 2 or 20
                ? new RegularFileRead(RegularFileStatus.Missing, [], string.Empty)
                : new RegularFileRead(RegularFileStatus.Failed, [], "it could not be opened (error " + errno.ToString(CultureInfo.InvariantCulture) + ")");
        }

        using var handle = new SafeFileHandle(fd, ownsHandle: true);
        if (!Posix.TryGetTypeAndSize(fd, out var type, out var size))
        {
            return new RegularFileRead(RegularFileStatus.Failed, [], "its type could not be read");
        }

        if (type != Posix.S_IFREG)
        {
            return new RegularFileRead(RegularFileStatus.NotRegular, [], "it is " + Posix.Describe(type) + ", not a regular file");
        }

        return ReadCapped(handle, size, maxBytes);
    }

    private static RegularFileRead ReadManaged(string path, int maxBytes)
    {
        if (Directory.Exists(path))
        {
            return new RegularFileRead(RegularFileStatus.NotRegular, [], "it is a folder, not a regular file");
        }

        if (!File.Exists(path))
        {
            return new RegularFileRead(RegularFileStatus.Missing, [], string.Empty);
        }

        using var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        return ReadCapped(handle, RandomAccess.GetLength(handle), maxBytes);
    }

    private static RegularFileRead ReadCapped(SafeFileHandle handle, long size, int maxBytes)
    {
        if (size > maxBytes)
        {
            return TooLarge(size, maxBytes);
        }

        // The size can change under us; read one byte past the cap to notice a file that grew beyond it.
        var buffer = new byte[(int)Math.Min(maxBytes + 1L, Math.Max(size, 0) + 1)];
        var filled = 0;
        while (true)
        {
            if (filled == buffer.Length)
            {
                if (filled > maxBytes)
                {
                    return TooLarge(filled, maxBytes);
                }

                Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1L, buffer.Length * 2L));
            }

            var read = RandomAccess.Read(handle, buffer.AsSpan(filled), filled);
            if (read == 0)
            {
                break;
            }

            filled += read;
        }

        Array.Resize(ref buffer, filled);
        return new RegularFileRead(RegularFileStatus.Read, buffer, string.Empty);
    }

    // Callers add what kind of file it should have been ("more than a settings file can be").
    private static RegularFileRead TooLarge(long size, int maxBytes) =>
        new(RegularFileStatus.TooLarge, [], "it is " + (size > maxBytes ? size : maxBytes + 1L).ToString(CultureInfo.InvariantCulture) + " bytes");
}
