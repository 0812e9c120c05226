using System.Runtime.InteropServices;
using BrickVolley.Engine.Raylib.Diagnostics;

namespace BrickVolley.Engine.Raylib;

/// <summary>
/// Turns Ctrl+C in the terminal, a terminal closing and a polite kill (SIGINT, SIGHUP, SIGTERM) into a request
/// to close the window, so the game ends the way the close button ends it: the frame finishes, settings are
/// saved, the log says goodbye and the exit code is 0. A second signal while closing ends the process at once,
/// in case the game is stuck.
/// </summary>
internal sealed class StopSignals : IDisposable
{
    private static readonly PosixSignal[] Handled = [PosixSignal.SIGINT, PosixSignal.SIGHUP, PosixSignal.SIGTERM];

    private readonly List<PosixSignalRegistration> registrations = new(Handled.Length);

    public StopSignals(DesktopHost host)
    {
        foreach (var signal in Handled)
        {
            try
            {
                registrations.Add(PosixSignalRegistration.Create(signal, context =>
                {
                    if (host.IsCloseRequested)
                    {
                        return;
                    }

                    context.Cancel = true;
                    BackendLog.Info($"{context.Signal} received; closing");
                    host.RequestClose();
                }));
            }
            catch (PlatformNotSupportedException)
            {
                // Not every platform has every signal; the ones it has still work.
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
