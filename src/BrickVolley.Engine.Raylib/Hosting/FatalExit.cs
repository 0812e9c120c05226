using BrickVolley.Engine.Raylib.Diagnostics;

namespace BrickVolley.Engine.Raylib.Hosting;

/// <summary>
/// The way out when the desktop fails under the game in a place no exception can travel from: inside the window
/// library's set-up (which crashes if it carries on after failing) or in the X library's I/O error callback
/// (after which the X library ends the process). The executable registers what must not be lost; this logs one
/// clear line, runs it and ends the process with the given code.
/// </summary>
public static class FatalExit
{
    private static readonly Lock Gate = new();
    private static Action? lastWords;
    private static bool exiting;

    /// <summary>
    /// What to run before such an exit: the executable saves records, flushes analytics and closes the log.
    /// Null removes it (tests, and the normal close once it has run the same work itself).
    /// </summary>
    public static void SetLastWords(Action? flush)
    {
        lock (Gate)
        {
            lastWords = flush;
        }
    }

    /// <summary>Logs <paramref name="message"/> as an error, runs the registered work once and ends the process.</summary>
    public static void Now(string message, int exitCode)
    {
        Action? flush;
        lock (Gate)
        {
            if (exiting)
            {
                // A second failure during the flush: the first one is already on its way out.
                Environment.Exit(exitCode);
            }

            exiting = true;
            flush = lastWords;
        }

        BackendLog.Error(message);
        try
        {
            flush?.Invoke();
        }
        catch (Exception ex)
        {
            // Whatever went wrong here, the process still has to end now; say so on stderr as a last resort.
            Console.Error.WriteLine("Saving before the exit failed: " + ex.Message);
        }

        Environment.Exit(exitCode);
    }
}
