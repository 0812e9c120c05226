using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using BrickVolley.Engine.Storage;
using BrickVolley.TestKit;

namespace BrickVolley.Engine.Tests.Storage;

/// <summary>
/// A save is only durable once the rename has reached the disk, which means syncing the folder after it. The
/// system calls of one real save are watched with strace, attached to the thread that saves.
/// </summary>
public sealed class SettingsDurabilityTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [SkippableFact]
    public void A_save_syncs_the_file_then_renames_it_then_syncs_the_folder()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the system calls are Linux's");
        RequireStrace();
        var path = _folder.File("settings.json");
        var store = SettingsStore.Load(path);
        store.SetInt("BestScore", 1000);

        var calls = TraceThisThread(() => Assert.True(store.Flush()));

        // The temp file's descriptor is synced before the rename; after it, a descriptor of the folder is.
        var tempFd = Descriptor(calls, OpenedPattern(path + AtomicFile.TempSuffix));
        var renamed = calls.FindIndex(line => line.Contains("rename", StringComparison.Ordinal) && line.Contains(path + "\"", StringComparison.Ordinal));
        Assert.True(renamed >= 0, "no rename onto the settings file in:\n" + string.Join('\n', calls));
        Assert.Contains(calls.Take(renamed), line => line.StartsWith("fsync(" + tempFd + ")", StringComparison.Ordinal));
        var after = calls.Skip(renamed).ToList();
        var folderFd = Descriptor(after, OpenedPattern(_folder.Path));
        Assert.True(
            after.Exists(line => line.StartsWith("fsync(" + folderFd + ")", StringComparison.Ordinal) && line.EndsWith("= 0", StringComparison.Ordinal)),
            "the folder was not synced after the rename:\n" + string.Join('\n', calls));
        Assert.Equal(1000, SettingsStore.Load(path).GetInt("BestScore"));
    }

    private static void RequireStrace()
    {
        if (File.Exists("/usr/bin/strace"))
        {
            return;
        }

        if (string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase))
        {
            throw new InvalidOperationException("CI=true but strace is missing (apt-get install strace)");
        }

        throw new SkipException("no strace to watch the system calls (apt-get install strace)");
    }

    /// <summary>Runs <paramref name="action"/> on this thread while strace records its file system calls.</summary>
    private List<string> TraceThisThread(Action action)
    {
        var output = _folder.File("trace.txt");
        var start = new ProcessStartInfo("/usr/bin/strace")
        {
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var argument in new[] { "-qq", "-e", "trace=openat,fsync,fdatasync,rename,renameat,renameat2", "-o", output, "-p", GetTid().ToString(System.Globalization.CultureInfo.InvariantCulture) })
        {
            start.ArgumentList.Add(argument);
        }

        using var strace = Process.Start(start)!;
        try
        {
            // strace says nothing once attached with -qq; the attach shows as the trace file appearing.
            var waited = Stopwatch.StartNew();
            while (!File.Exists(output) && !strace.HasExited && waited.Elapsed < TimeSpan.FromSeconds(10))
            {
                Thread.Sleep(10);
            }

            Assert.True(File.Exists(output), "strace did not attach: " + (strace.HasExited ? strace.StandardError.ReadToEnd() : "timed out"));

            // The file is created before the attach completes; a first traced call proves it is live.
            WaitForTracedCall(output, waited);
            action();
        }
        finally
        {
            _ = Kill(strace.Id, 2);
            strace.WaitForExit(10_000);
        }

        return [.. File.ReadAllLines(output)];
    }

    private void WaitForTracedCall(string output, Stopwatch waited)
    {
        var probe = _folder.File("probe");
        while (waited.Elapsed < TimeSpan.FromSeconds(10))
        {
            File.WriteAllText(probe, "x");
            if (File.ReadAllText(output).Contains(probe, StringComparison.Ordinal))
            {
                return;
            }

            Thread.Sleep(10);
        }

        Assert.Fail("strace attached but recorded nothing");
    }

    private static Regex OpenedPattern(string file) => new("^openat\\(AT_FDCWD, \"" + Regex.Escape(file) + "\", [^)]*\\) = (\\d+)$");

    private static string Descriptor(List<string> calls, Regex opened)
    {
        foreach (var line in calls)
        {
            var match = opened.Match(line);
            if (match.Success)
            {
                return match.Groups[1].Value;
            }
        }

        Assert.Fail("no successful open matching " + opened + " in:\n" + string.Join('\n', calls));
        return string.Empty;
    }

    [DllImport("libc", EntryPoint = "gettid")]
    private static extern int GetTid();

    [DllImport("libc", EntryPoint = "kill")]
    private static extern int Kill(int pid, int signal);
}
