using System.Runtime.InteropServices;

namespace BrickVolley.Engine.Storage;

/// <summary>
/// The few Linux system calls the file code needs and .NET does not offer: opening without blocking on a FIFO,
/// the type of what an open descriptor names, and syncing a folder. Only blittable arguments, so the engine needs no unsafe code.
/// </summary>
internal static class Posix
{
    public const int O_RDONLY = 0x0;
    public const int O_WRONLY = 0x1;
    public const int O_APPEND = 0x400;
    public const int O_NOCTTY = 0x100;
    public const int O_NONBLOCK = 0x800;
    public const int O_DIRECTORY = 0x10000;
    public const int O_CLOEXEC = 0x80000;

    // File type bits of st_mode / stx_mode.
    public const int S_IFMT = 0xF000;
    public const int S_IFREG = 0x8000;
    public const int S_IFDIR = 0x4000;
    public const int S_IFIFO = 0x1000;
    public const int S_IFCHR = 0x2000;
    public const int S_IFBLK = 0x6000;
    public const int S_IFSOCK = 0xC000;

    private const int AT_EMPTY_PATH = 0x1000;
    private const uint STATX_TYPE = 0x1;
    private const uint STATX_SIZE = 0x200;

    // struct statx has the same layout on every Linux architecture: 256 bytes, stx_mode at 28, stx_size at 40.
    private const int StatxBytes = 256;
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

    /// <summary>The file type bits and size of what <paramref name="fd"/> names; false when the call failed.</summary>
    public static bool TryGetTypeAndSize(int fd, out int type, out long size)
    {
        var empty = Marshal.StringToCoTaskMemUTF8(string.Empty);
        var buffer = Marshal.AllocHGlobal(StatxBytes);
        try
        {
            if (statx(fd, empty, AT_EMPTY_PATH, STATX_TYPE | STATX_SIZE, buffer) != 0)
            {
                type = 0;
                size = 0;
                return false;
            }

            type = Marshal.ReadInt16(buffer, StatxModeOffset) & S_IFMT;
            size = Marshal.ReadInt64(buffer, StatxSizeOffset);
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
