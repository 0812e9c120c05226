using System.Runtime.InteropServices;

namespace BrickVolley.Engine.Storage;

/// <summary>
/// The few Linux system calls the file code needs and .NET does not offer: opening without blocking on a FIFO or following a link, a non-blocking lock,
/// the type of what an open descriptor names, and syncing a folder. Only blittable arguments, so the engine needs no unsafe code.
/// </summary>
internal static class Posix
{
    public const int O_RDONLY = 0x0;
    public const int O_WRONLY = 0x1;
    public const int O_RDWR = 0x2;
    public const int O_CREAT = 0x40;
    public const int O_EXCL = 0x80;
    public const int O_APPEND = 0x400;
    public const int O_NOCTTY = 0x100;
    public const int O_NONBLOCK = 0x800;
    public const int O_DIRECTORY = 0x10000;
    public const int O_NOFOLLOW = 0x20000;
    public const int O_CLOEXEC = 0x80000;

    // File type bits of st_mode / stx_mode.
    public const int S_IFMT = 0xF000;
    public const int S_IFREG = 0x8000;
    public const int S_IFDIR = 0x4000;
    public const int S_IFIFO = 0x1000;
    public const int S_IFCHR = 0x2000;
    public const int S_IFBLK = 0x6000;
    public const int S_IFSOCK = 0xC000;

    // errno values the callers tell apart.
    public const int ENOENT = 2;
    public const int EEXIST = 17;
    public const int EISDIR = 21;
    public const int ELOOP = 40;

    private const int LOCK_EX = 2;
    private const int LOCK_NB = 4;

    private const int AT_EMPTY_PATH = 0x1000;
    private const uint STATX_TYPE = 0x1;
    private const uint STATX_NLINK = 0x4;
    private const uint STATX_SIZE = 0x200;

    // struct statx has the same layout on every Linux architecture: 256 bytes, stx_mode at 28, stx_size at 40.
    private const int StatxBytes = 256;
    private const int StatxNlinkOffset = 16;
    private const int StatxModeOffset = 28;
    private const int StatxSizeOffset = 40;

    /// <summary>The flag values above are Linux's (x86-64 and arm64 alike); other systems use the managed paths.</summary>
    public static bool IsSupported => OperatingSystem.IsLinux();

    /// <summary>open(2) with a UTF-8 path; returns the descriptor or -1 with the error in <paramref name="errno"/>.</summary>
    public static int Open(string path, int flags, out int errno)
    {
        var name = Marshal.StringToCoTaskMemUTF8(path);
        try
        {
            var fd = open(name, flags);
            errno = fd < 0 ? Marshal.GetLastPInvokeError() : 0;
            return fd;
        }
        finally
        {
            Marshal.FreeCoTaskMem(name);
        }
    }

    /// <summary>open(2) with O_CREAT's permission bits; returns the descriptor or -1 with the error in <paramref name="errno"/>.</summary>
    public static int Open(string path, int flags, int mode, out int errno)
    {
        var name = Marshal.StringToCoTaskMemUTF8(path);
        try
        {
            var fd = open(name, flags, mode);
            errno = fd < 0 ? Marshal.GetLastPInvokeError() : 0;
            return fd;
        }
        finally
        {
            Marshal.FreeCoTaskMem(name);
        }
    }

    /// <summary>
    /// Takes the exclusive advisory lock on <paramref name="fd"/> without waiting; 0, or the error (EWOULDBLOCK,
    /// 11, when another process holds it).
    /// </summary>
    public static int TryLockExclusive(int fd) => flock(fd, LOCK_EX | LOCK_NB) == 0 ? 0 : Marshal.GetLastPInvokeError();

    /// <summary>The file type bits and size of what <paramref name="fd"/> names; false when the call failed.</summary>
    public static bool TryGetTypeAndSize(int fd, out int type, out long size) => TryGetTypeSizeAndLinks(fd, out type, out size, out _);

    /// <summary>As <see cref="TryGetTypeAndSize"/>, with the number of names (hard links) the file has.</summary>
    public static bool TryGetTypeSizeAndLinks(int fd, out int type, out long size, out int links)
    {
        var empty = Marshal.StringToCoTaskMemUTF8(string.Empty);
        var buffer = Marshal.AllocHGlobal(StatxBytes);
        try
        {
            if (statx(fd, empty, AT_EMPTY_PATH, STATX_TYPE | STATX_SIZE | STATX_NLINK, buffer) != 0)
            {
                type = 0;
                size = 0;
                links = 0;
                return false;
            }

            type = Marshal.ReadInt16(buffer, StatxModeOffset) & S_IFMT;
            size = Marshal.ReadInt64(buffer, StatxSizeOffset);
            links = Marshal.ReadInt32(buffer, StatxNlinkOffset);
            return true;
        }
        finally
        {
            Marshal.FreeHGlobal(buffer);
            Marshal.FreeCoTaskMem(empty);
        }
    }

    public static int Fsync(int fd) => fsync(fd);

    public static int Close(int fd) => close(fd);

    /// <summary>Words for a file type, for log lines.</summary>
    public static string Describe(int type) => type switch
    {
        S_IFDIR => "a folder",
        S_IFIFO => "a FIFO",
        S_IFCHR => "a character device",
        S_IFBLK => "a block device",
        S_IFSOCK => "a socket",
        _ => "not a regular file",
    };

    [DllImport("libc", SetLastError = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern int open(IntPtr path, int flags);

    // open is variadic; the mode goes where a third int argument goes on x86-64 and arm64 Linux alike.
    [DllImport("libc", SetLastError = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern int open(IntPtr path, int flags, int mode);

    [DllImport("libc", SetLastError = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern int flock(int fd, int operation);

    [DllImport("libc", SetLastError = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern int statx(int dirfd, IntPtr path, int flags, uint mask, IntPtr buffer);

    [DllImport("libc", SetLastError = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern int fsync(int fd);

    [DllImport("libc", SetLastError = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern int close(int fd);
}
