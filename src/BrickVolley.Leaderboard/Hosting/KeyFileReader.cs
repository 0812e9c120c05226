using System.Globalization;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace BrickVolley.Leaderboard.Hosting;

/// <summary>
/// Reads the key file only when it is a regular file (links followed), up to a size cap, and never blocks: on
/// Linux it is opened with O_NONBLOCK and its type checked on the open descriptor, so a FIFO in its place is
/// refused at once instead of holding the start until a writer comes, and nothing can be swapped in between
/// the check and the read. Other systems check the path first.
/// </summary>
internal static class KeyFileReader
{
    private const int O_RDONLY = 0x0;
    private const int O_NOCTTY = 0x100;
    private const int O_NONBLOCK = 0x800;
    private const int O_CLOEXEC = 0x80000;
    private const int S_IFMT = 0xF000;
    private const int S_IFREG = 0x8000;
    private const int AT_EMPTY_PATH = 0x1000;
    private const uint STATX_TYPE = 0x1;

    // struct statx is 256 bytes on every Linux architecture, with stx_mode at byte 28.
    private const int StatxBytes = 256;
    private const int StatxModeOffset = 28;

    /// <summary>What was found: the bytes; or what kind of non-regular file is there; or why it cannot be read;
    /// all null when there is no file.</summary>
    public readonly record struct Found(byte[]? Bytes, string? NotRegular, string? Problem);

    public static Found Read(string path, int maxBytes)
    {
        try
        {
            return OperatingSystem.IsLinux() ? ReadLinux(path, maxBytes) : ReadManaged(path, maxBytes);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            return new Found(null, null, error.Message);
        }
    }

    private static Found ReadLinux(string path, int maxBytes)
    {
        var name = Marshal.StringToCoTaskMemUTF8(path);
        int fd;
        try
        {
            fd = open(name, O_RDONLY | O_NONBLOCK | O_NOCTTY | O_CLOEXEC);
        }
        finally
        {
            Marshal.FreeCoTaskMem(name);
        }

        if (fd < 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            // ENOENT and ENOTDIR: no file, the first start. EISDIR: a folder in its place.
            return errno switch
            {
                2 or 20 => new Found(null, null, null),
                21 => new Found(null, "a folder", null),
                _ => new Found(null, null, "it could not be opened (error " + errno.ToString(CultureInfo.InvariantCulture) + ")"),
            };
        }

        using var handle = new SafeFileHandle(fd, ownsHandle: true);
        var type = TypeOf(fd);
        if (type != S_IFREG)
        {
            return new Found(null, Describe(type), null);
        }

        return ReadCapped(handle, maxBytes);
    }

    private static Found ReadManaged(string path, int maxBytes)
    {
        if (Directory.Exists(path))
        {
            return new Found(null, "a folder", null);
        }

        if (!File.Exists(path))
        {
            return new Found(null, null, null);
        }

        using var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        return ReadCapped(handle, maxBytes);
    }

    private static Found ReadCapped(SafeFileHandle handle, int maxBytes)
    {
        // One byte past the cap shows a file that is longer than a key file can be (a link to /dev/zero, say).
        var buffer = new byte[maxBytes + 1];
        var length = 0;
        int read;
        while (length < buffer.Length && (read = RandomAccess.Read(handle, buffer.AsSpan(length), length)) > 0)
        {
            length += read;
        }

        return length > maxBytes
            ? new Found(null, null, $"it holds more than {maxBytes} bytes")
            : new Found(buffer[..length], null, null);
    }

    private static int TypeOf(int fd)
    {
        var empty = Marshal.StringToCoTaskMemUTF8(string.Empty);
        var buffer = Marshal.AllocHGlobal(StatxBytes);
        try
        {
            return statx(fd, empty, AT_EMPTY_PATH, STATX_TYPE, buffer) == 0 ? Marshal.ReadInt16(buffer, StatxModeOffset) & S_IFMT : 0;
        }
        finally
        {
            Marshal.FreeHGlobal(buffer);
            Marshal.FreeCoTaskMem(empty);
        }
    }

    private static string Describe(int type) => type switch
    {
        0x4000 => "a folder",
        0x1000 => "a FIFO",
        0x2000 => "a character device",
        0x6000 => "a block device",
        0xC000 => "a socket",
        _ => "not a regular file",
    };

    [DllImport("libc", SetLastError = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern int open(IntPtr path, int flags);

    [DllImport("libc", SetLastError = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern int statx(int dirfd, IntPtr path, int flags, uint mask, IntPtr buffer);
}
