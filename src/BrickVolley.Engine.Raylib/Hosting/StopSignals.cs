using System.Runtime.InteropServices;
using BrickVolley.Engine.Raylib.Diagnostics;

namespace BrickVolley.Engine.Raylib.Hosting;

/// <summary>
/// Turns Ctrl+C in the terminal, a terminal closing and a polite kill (SIGINT, SIGHUP, SIGTERM) into a request
/// to close the window, so the game ends the way the close button ends it: the frame finishes, settings are
/// saved, the log says goodbye and the exit code is 0. A second signal while closing ends the process at once,
/// in case the game is stuck. Registered before the window opens, a signal that arrives while the game is still
/// starting is kept and acted on as soon as the host exists.
/// </summary>
internal sealed class StopSignals : IDisposable
{
    private static readonly PosixSignal[] Handled = [PosixSignal.SIGINT, PosixSignal.SIGHUP, PosixSignal.SIGTERM];

    private readonly List<PosixSignalRegistration> registrations = new(Handled.Length);

    private readonly Lock gate = new();
    private DesktopHost? host;
    private bool requestedEarly;

    public StopSignals(DesktopHost host)
        : this() => Attach(host);

    /// <summary>Starts listening before there is a host; <see cref="Attach"/> hands it over.</summary>
    public StopSignals()
    {
        foreach (var signal in Handled)
        {
            try
            {
                registrations.Add(PosixSignalRegistration.Create(signal, context =>
                {
                    // Under the gate, so a signal that lands while the host is being attached is seen by one side.
                    lock (gate)
                    {
                        if (host?.IsCloseRequested ?? requestedEarly)
                        {
                            return;
                        }

                        context.Cancel = true;
                        BackendLog.Info($"{context.Signal} received; closing");
                        requestedEarly = true;
                        host?.RequestClose();
                    }
                }));
            }
            catch (PlatformNotSupportedException)
            {
                // Not every platform has every signal; the ones it has still work.
            }
        }
    }

    /// <summary>From now on signals close <paramref name="target"/>; one that came earlier closes it at once.</summary>
    public void Attach(DesktopHost target)
    {
        lock (gate)
        {
            host = target;
            if (requestedEarly)
            {
                target.RequestClose();
            }
        }
    }

    public void Dispose()
    {
        foreach (var registration in registrations)
        {
            registration.Dispose();
        }

        registrations.Clear();
    }
}
