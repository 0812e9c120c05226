using System.Diagnostics;
using System.Globalization;

namespace BrickVolley.TestKit.Storage;

/// <summary>
/// A file system of a few hundred KiB of its own (a tmpfs, mounted for one test and unmounted on dispose), which
/// <see cref="Fill"/> makes full for real: writes then fail with "No space left on device" exactly as on a full
/// disk, and <see cref="Free"/> gives the space back; <see cref="MakeReadOnly"/> refuses every change, even root's.
/// Mounting needs Linux, root and the right to mount (a container may refuse it): tests skip on
/// <see cref="Unavailable"/>, which under CI=true, where everything must be present, throws instead.
/// </summary>
public sealed class SmallDisk : IDisposable
{
    private static readonly Lazy<string?> Problem = new(Probe);

    private readonly string filler;
    private bool mounted;

    public SmallDisk(int kib = 512)
    {
        Path = NewMountPoint();
        var (exitCode, error) = Mount(Path, kib);
        if (exitCode != 0)
        {
            Directory.Delete(Path);
            throw new InvalidOperationException("a small tmpfs could not be mounted: " + error);
        }

        mounted = true;
        filler = System.IO.Path.Combine(Path, ".filler");
    }

    /// <summary>Null where a small disk can be mounted; else why not, for the test's skip. Throws under CI=true.</summary>
    public static string? Unavailable
    {
        get
        {
            var problem = Problem.Value;
            if (problem is not null && string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase))
            {
                throw new InvalidOperationException("CI=true but " + problem);
            }

            return problem;
        }
    }

    public string Path { get; }

    public string File(params string[] parts) => System.IO.Path.Combine([Path, .. parts]);

    /// <summary>Takes every free block; later writes on this disk fail until <see cref="Free"/>.</summary>
    public void Fill()
    {
        using var stream = new FileStream(filler, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 1);
        var block = new byte[4096];
        try
        {
            while (true)
            {
                stream.Write(block);
            }
        }
        catch (IOException)
        {
            // Full: what the test wanted.
        }

        // Whatever partial block is left over is taken too, one byte at a time.
        try
        {
            while (true)
            {
                stream.WriteByte(0);
            }
        }
        catch (IOException)
        {
        }
    }

    /// <summary>Gives back what <see cref="Fill"/> took.</summary>
    public void Free() => System.IO.File.Delete(filler);

    /// <summary>Mounts the disk read-only: every write fails with "Read-only file system" (permissions would not stop root).</summary>
    public void MakeReadOnly() => Run("mount", "-o", "remount,ro", Path);

    /// <summary>Mounts the disk read-write again.</summary>
    public void MakeWritable() => Run("mount", "-o", "remount,rw", Path);

    public void Dispose()
    {
        if (mounted)
        {
            // Lazily: a file a failed test left open must not keep the mount (and the test run) alive.
            Run("umount", "-l", Path);
            mounted = false;
        }

        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static string? Probe()
    {
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root" || !CanRun("mount"))
        {
            return "mounting a small tmpfs needs Linux, root and mount";
        }

        var point = NewMountPoint();
        try
        {
            var (exitCode, error) = Mount(point, 64);
            if (exitCode != 0)
            {
                return "a small tmpfs could not be mounted here: " + error.Trim();
            }

            Run("umount", point);
            return null;
        }
        finally
        {
            Directory.Delete(point);
        }
    }

    private static string NewMountPoint()
    {
        var path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "brickvolley-disk-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(path);
        return path;
    }

    private static (int ExitCode, string Error) Mount(string path, int kib) =>
        TryRun("mount", "-t", "tmpfs", "-o", "size=" + kib.ToString(CultureInfo.InvariantCulture) + "k,mode=0755", "tmpfs", path);

    private static bool CanRun(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(System.IO.Path.PathSeparator)
        .Any(dir => dir.Length > 0 && System.IO.File.Exists(System.IO.Path.Combine(dir, program)));

    private static (int ExitCode, string Error) TryRun(string program, params string[] arguments)
    {
        using var process = Process.Start(new ProcessStartInfo(program, arguments) { RedirectStandardError = true, UseShellExecute = false })!;
        var error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, error);
    }

    private static void Run(string program, params string[] arguments)
    {
        var (exitCode, error) = TryRun(program, arguments);
        if (exitCode != 0)
        {
            throw new InvalidOperationException($"{program} {string.Join(' ', arguments)} failed: {error}");
        }
    }
}
