using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace BrickVolley.Desktop.Tests.Support;

/// <summary>
/// The built game executable run as players run it, on a display and sound server of the test's choosing, with
/// a data folder of its own (deleted on dispose unless another test owns it). What it printed, its log file and
/// its data files are there to look at afterwards.
/// </summary>
internal sealed class GameRun : IDisposable
{
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(60);

    private readonly Process process;
    private readonly StringBuilder output = new();
    private readonly StringBuilder errors = new();
    private readonly bool ownsFolder;

    /// <param name="display">DISPLAY for the game.</param>
    /// <param name="sound">How to reach a sound server; null runs with none (the game is silent).</param>
    /// <param name="dataFolder">The data folder; null makes a fresh one.</param>
    public GameRun(string display, IReadOnlyDictionary<string, string>? sound, string? dataFolder, params string[] arguments)
    {
        ownsFolder = dataFolder is null;
        DataFolder = dataFolder ?? Path.Combine(Path.GetTempPath(), "brickvolley-game-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Executable);
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        start.Environment["DISPLAY"] = display;
        start.Environment.Remove("WAYLAND_DISPLAY");
        start.Environment["BRICKVOLLEY_DATA_DIR"] = DataFolder;
        start.Environment["PULSE_SERVER"] = "unix:" + Path.Combine(DataFolder, "no-sound-server");
        foreach (var (name, value) in sound ?? new Dictionary<string, string>())
        {
            start.Environment[name] = value;
        }

        process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, line) => Append(output, line.Data);
        process.ErrorDataReceived += (_, line) => Append(errors, line.Data);
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    /// <summary>The game's BrickVolley.dll from the same build as this test assembly.</summary>
    public static string Executable => TestKit.Processes.BuiltGame.Executable();

    public string DataFolder { get; }

    public int Id => process.Id;

    public bool HasExited => process.HasExited;

    public int ExitCode => process.ExitCode;

    public string StandardError
    {
        get
        {
            lock (errors)
            {
                return errors.ToString();
            }
        }
    }

    /// <summary>Everything printed so far, stdout then stderr, for failure messages.</summary>
    public string Printed
    {
        get
        {
            lock (output)
            {
                return output + StandardError;
            }
        }
    }

    /// <summary>The game's log file as it stands (read while the game may still write it).</summary>
    public string LogText => ReadShared(Path.Combine(DataFolder, "logs", "brickvolley.log"));

    public string AnalyticsText => ReadShared(Path.Combine(DataFolder, "analytics.jsonl"));

    public bool WaitForExit(TimeSpan timeout)
    {
        if (!process.WaitForExit(timeout))
        {
            return false;
        }

        // The parameterless wait also drains the redirected output.
        process.WaitForExit();
        return true;
    }

    /// <summary>Waits until the log holds <paramref name="text"/>; fails the test if the game exits or a minute passes first.</summary>
    public void WaitForLog(string text)
    {
        var waited = Stopwatch.StartNew();
        while (!LogText.Contains(text, StringComparison.Ordinal))
        {
            if (process.HasExited)
            {
                Assert.Fail($"the game exited ({process.ExitCode}) before logging \"{text}\":\n{Printed}");
            }

            Assert.True(waited.Elapsed < StartTimeout, $"the game did not log \"{text}\" within a minute:\n{Printed}");
            Thread.Sleep(50);
        }
    }

    public void Signal(int signal) => Assert.Equal(0, Kill(process.Id, signal));

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit(10_000);
        }

        process.Dispose();
        if (ownsFolder)
        {
            try
            {
                Directory.Delete(DataFolder, recursive: true);
            }
            catch (IOException)
            {
                // A leftover temp folder is harmless.
            }
        }
    }

    private static string ReadShared(string path)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var reader = new StreamReader(stream);
            return reader.ReadToEnd();
        }
        catch (FileNotFoundException)
        {
            return string.Empty;
        }
        catch (DirectoryNotFoundException)
        {
            return string.Empty;
        }
    }

    private static void Append(StringBuilder into, string? line)
    {
        if (line is null)
        {
            return;
        }

        lock (into)
        {
            into.AppendLine(line);
        }
    }

    [DllImport("libc", EntryPoint = "kill")]
    private static extern int Kill(int pid, int signal);
}
