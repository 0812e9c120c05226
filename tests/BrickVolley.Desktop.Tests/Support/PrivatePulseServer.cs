using System.Diagnostics;

namespace BrickVolley.Desktop.Tests.Support;

/// <summary>
/// A PulseAudio server of the test's own with a null sink, in a private runtime folder, so a test can kill it
/// (the way a sound server dies under a running game) without touching the one other tests use.
/// </summary>
internal sealed class PrivatePulseServer : IDisposable
{
    private readonly Process pulse;
    private readonly string runtime;

    public PrivatePulseServer()
    {
        ToolRun.Require("pulseaudio", "pactl");
        runtime = Path.Combine(Path.GetTempPath(), "brickvolley-pulse-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(runtime);
        if (!OperatingSystem.IsWindows())
        {
            // PulseAudio refuses a runtime folder others can read.
            File.SetUnixFileMode(runtime, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        Environment = new Dictionary<string, string>
        {
            ["PULSE_RUNTIME_PATH"] = runtime,
            ["PULSE_STATE_PATH"] = Path.Combine(runtime, "state"),
            ["PULSE_SERVER"] = "unix:" + Path.Combine(runtime, "native"),
        };

        var start = new ProcessStartInfo("pulseaudio")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var argument in new[]
                 {
                     "--daemonize=no", "--system=false", "--use-pid-file=no", "-n", "--exit-idle-time=-1", "--disallow-exit",
                     "--disable-shm=true", "--load=module-native-protocol-unix socket=" + Path.Combine(runtime, "native") + " auth-anonymous=1",
                     "--load=module-null-sink sink_name=test_null", "--log-target=stderr",
                 })
        {
            start.ArgumentList.Add(argument);
        }

        foreach (var (name, value) in Environment)
        {
            start.Environment[name] = value;
        }

        pulse = Process.Start(start)!;
        _ = pulse.StandardOutput.ReadToEndAsync();
        _ = pulse.StandardError.ReadToEndAsync();
        for (var attempt = 0; ; attempt++)
        {
            if (ToolRun.Run("pactl", Environment, "set-default-sink", "test_null").ExitCode == 0)
            {
                break;
            }

            if (pulse.HasExited || attempt > 100)
            {
                Dispose();
                throw new InvalidOperationException("the private PulseAudio server did not answer");
            }

            Thread.Sleep(100);
        }
    }

    /// <summary>What a client needs to reach this server.</summary>
    public IReadOnlyDictionary<string, string> Environment { get; }

    /// <summary>Kills the server at once (SIGKILL), as a crash would.</summary>
    public void Kill()
    {
        if (!pulse.HasExited)
        {
            pulse.Kill();
        }

        pulse.WaitForExit(10_000);
    }

    public void Dispose()
    {
        Kill();
        pulse.Dispose();
        try
        {
            Directory.Delete(runtime, recursive: true);
        }
        catch (IOException)
        {
            // A leftover socket folder in temp is harmless.
        }
    }
}
