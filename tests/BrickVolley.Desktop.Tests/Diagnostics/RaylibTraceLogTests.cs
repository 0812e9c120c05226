/*
 * Checks that warnings raylib raises inside HoldWarnings are returned to the caller and kept out
 * of the log, and that logging resumes afterwards. The same failing image load is run twice, once
 * held and once not; it needs no window, so no fixture is used.
 */
using BrickVolley.Desktop.Tests.Support;
using BrickVolley.Engine.Diagnostics;
using BrickVolley.Engine.Raylib.Diagnostics;
using Rl = Raylib_cs.Raylib;

namespace BrickVolley.Desktop.Tests.Diagnostics;

/// <summary>raylib's log callback is process-wide, so these run in the raylib collection with the other raylib tests.</summary>
[Collection(RaylibCollection.Name)]
public sealed class RaylibTraceLogTests
{
    [Fact]
    public void Held_warnings_go_to_the_caller_and_later_ones_to_the_log_again()
    {
        // The random folder name ensures the load fails, and the file name is what the assertions
        // search for.
        var missing = Path.Combine(Path.GetTempPath(), "brickvolley-" + Guid.NewGuid().ToString("N"), "nothing-here.png");
        using var capture = Log.Capture();

        var held = RaylibTraceLog.HoldWarnings(() => Rl.UnloadImage(Rl.LoadImage(missing)));

        Assert.Contains(held, message => message.Contains("nothing-here.png", StringComparison.Ordinal));
        // Info lines may still arrive during the hold, so only other levels count as a leak.
        Assert.DoesNotContain(capture.Entries, entry => entry.Level != LogLevel.Info);

        Rl.UnloadImage(Rl.LoadImage(missing));
        Assert.True(capture.Contains(LogLevel.Warning, "nothing-here.png"), "a warning after the hold was not logged");
    }
}
