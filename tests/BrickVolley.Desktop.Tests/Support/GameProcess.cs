using System.Diagnostics;
using System.Globalization;
using BrickVolley.Engine.Timing;

namespace BrickVolley.Desktop.Tests.Support;

/// <summary>
/// The game as a player starts it: its own process, window and data folder, on the tests' display. Stopping
/// it sends SIGTERM (as a desktop session's logout does), which the game answers by closing cleanly.
/// </summary>
internal sealed class GameProcess : IDisposable
{
    private readonly Process process;

    private GameProcess(Process process, string dataFolder)
    {
        this.process = process;
        DataFolder = dataFolder;
    }

    public string DataFolder { get; }

    public string LogFile => Path.Combine(DataFolder, "logs", "brickvolley.log");

    public int Id => process.Id;

    /// <summary>The built game (src/BrickVolley), found from the repository that holds these tests.</summary>
    public static string BuiltGame() => TestKit.Processes.BuiltGame.Executable();

    public static string RepoRoot() => TestKit.Processes.BuiltGame.RepoRoot();

    /// <summary>Starts <paramref name="program"/> (an apphost, or a dll run with dotnet) with its data in <paramref name="dataFolder"/>.</summary>
    public static GameProcess Start(string program, string dataFolder, params string[] arguments) => Start(program, dataFolder, isolated: false, arguments);

    /// <summary>
    /// Starts a packaged game as on a player's machine: from its own folder, with no .NET on PATH and none of
    /// the SDK's variables, only the display and sound server.
    /// </summary>
    public static GameProcess StartIsolated(string program, string dataFolder, params string[] arguments) => Start(program, dataFolder, isolated: true, arguments);

    private static GameProcess Start(string program, string dataFolder, bool isolated, string[] arguments)
    {
        Directory.CreateDirectory(dataFolder);
        var dll = program.EndsWith(".dll", StringComparison.Ordinal);
        var start = new ProcessStartInfo(dll ? "dotnet" : program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        if (dll)
        {
            start.ArgumentList.Add(program);
        }

        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        if (isolated)
        {
            start.WorkingDirectory = Path.GetTempPath();
            var keep = new[] { "DISPLAY", "XAUTHORITY", "PULSE_SERVER", "PULSE_RUNTIME_PATH", "XDG_RUNTIME_DIR", "HOME", "LANG" };
            var kept = keep.Where(k => start.Environment.ContainsKey(k)).ToDictionary(k => k, k => start.Environment[k]);
            start.Environment.Clear();
            foreach (var (key, value) in kept)
            {
                start.Environment[key] = value;
            }

            start.Environment["PATH"] = "/usr/local/bin:/usr/bin:/bin";
        }

        start.Environment["BRICKVOLLEY_DATA_DIR"] = dataFolder;
        var process = Process.Start(start)!;

        // Drained so a chatty game can never block on a full pipe.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return new GameProcess(process, dataFolder);
    }

    /// <summary>Waits until the game's log has a line containing <paramref name="text"/>; false when it has not within the time-out or the game ended.</summary>
    public bool WaitForLog(string text, TimeSpan? timeout = null)
    {
        var deadline = WallClock.UtcNow + (timeout ?? TimeSpan.FromSeconds(60));
        while (WallClock.UtcNow < deadline)
        {
            if (ReadLog().Contains(text, StringComparison.Ordinal))
            {
                return true;
            }

            if (process.HasExited)
            {
                return ReadLog().Contains(text, StringComparison.Ordinal);
            }

            Thread.Sleep(50);
        }

        return false;
    }

    public string ReadLog()
    {
        try
        {
            using var stream = new FileStream(LogFile, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var reader = new StreamReader(stream);
            return reader.ReadToEnd();
        }
        catch (IOException)
        {
            return string.Empty;
        }
    }

    /// <summary>The X window of this process, once it has one (xdotool matches the window's _NET_WM_PID).</summary>
    public string Window()
    {
        var deadline = WallClock.UtcNow + TimeSpan.FromSeconds(60);
        while (WallClock.UtcNow < deadline && !process.HasExited)
        {
            var found = Xdotool.TryRun("search", "--all", "--pid", Id.ToString(CultureInfo.InvariantCulture), "--name", "^Brick Volley$");
            var first = found?.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
            if (first is not null)
            {
                return first.Trim();
            }

            Thread.Sleep(100);
        }

        throw new InvalidOperationException("the game's window never appeared; log:\n" + ReadLog());
    }

    /// <summary>Asks the game to close (SIGTERM) and waits for it; its exit code.</summary>
    public int Stop()
    {
        if (!process.HasExited)
        {
            using var kill = Process.Start(new ProcessStartInfo("kill", ["-TERM", Id.ToString(CultureInfo.InvariantCulture)]) { UseShellExecute = false })!;
            kill.WaitForExit();
        }

        if (!process.WaitForExit(30_000))
        {
            process.Kill(entireProcessTree: true);
            throw new InvalidOperationException("the game did not close within 30 s of SIGTERM; log:\n" + ReadLog());
        }

        return process.ExitCode;
    }

    /// <summary>Waits for the game to end by itself (for example after --frames); its exit code.</summary>
    public int WaitForExit(TimeSpan timeout)
    {
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new InvalidOperationException($"the game did not end within {timeout.TotalSeconds} s; log:\n" + ReadLog());
        }

        return process.ExitCode;
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit(10_000);
        }

        process.Dispose();
    }
}
