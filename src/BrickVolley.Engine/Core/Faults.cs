using System.Runtime.ExceptionServices;
using BrickVolley.Engine.Diagnostics;

namespace BrickVolley.Engine.Core;

/// <summary>
/// What happens when game code throws inside the frame (a component's Start or Update, a physics callback,
/// a tween's completion, a routine). A running game logs the error and goes on with the next piece of work,
/// so one faulty object cannot stop the frame; hosts that want faults to surface (tests) rethrow them.
/// </summary>
internal static class Faults
{
    public static void Report(Exception exception, string what, object? where)
    {
        var context = EngineContext.Current;
        if (context is null || context.RethrowFaults)
        {
            ExceptionDispatchInfo.Capture(exception).Throw();
        }

        Log.Error($"{what} of {where} failed: {exception}");
    }
}
