using System.Globalization;
using BrickVolley.Engine.Storage;

namespace BrickVolley.Leaderboard.Verification.Archive;

/// <summary>The checks a file of the server's own gets when it is opened: a regular file, the owner's alone.</summary>
internal static class PrivateFile
{
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>Whether something other than a regular file stands at the path: a link, a folder, a FIFO, a device.</summary>
    public static bool IsSomethingElse(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget is not null || Directory.Exists(path))
        {
            return true;
        }

        // Opened without blocking and typed on the open descriptor, so a FIFO is told apart without waiting for a writer.
        return info.Exists && RegularFile.Read(path, maxBytes: 0).Status == RegularFileStatus.NotRegular;
    }

    /// <summary>Creates the file empty and owner-only when missing; tightens one that others may read.</summary>
    public static void CreateOwnerOnly(string path)
    {
        if (!File.Exists(path))
        {
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows())
            {
                options.UnixCreateMode = OwnerOnly;
            }

            try
            {
                using var created = new FileStream(path, options);
            }
            catch (IOException) when (File.Exists(path))
            {
                // Made meanwhile by another opener: it is checked below like any other.
            }
        }

        Restrict(path);
    }

    /// <summary>
    /// Renames whatever stands at the path (a link itself, never its target) and its write-ahead files to
    /// <c>name.corrupt-time</c>; returns that name.
    /// </summary>
    public static string SetAside(string path)
    {
        var stamp = LeaderboardClock.System.GetUtcNow().ToString("yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture);
        var aside = path + ".corrupt-" + stamp;
        if (Directory.Exists(path) && new DirectoryInfo(path).LinkTarget is null)
        {
            Directory.Move(path, aside);
        }
        else
        {
            File.Move(path, aside);
        }

        foreach (var suffix in new[] { "-wal", "-shm" })
        {
            if (File.Exists(path + suffix))
            {
                File.Move(path + suffix, aside + suffix);
            }
        }

        return aside;
    }

    public static void Restrict(string path)
    {
        if (!OperatingSystem.IsWindows() && File.Exists(path) && File.GetUnixFileMode(path) != OwnerOnly)
        {
            File.SetUnixFileMode(path, OwnerOnly);
        }
    }
}
