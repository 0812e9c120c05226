using System.Runtime.InteropServices;
using BrickVolley.Desktop.Tests.Support;
using BrickVolley.Engine.Raylib;

namespace BrickVolley.Desktop.Tests.Hosting;

/// <summary>Ctrl+C in the terminal or a polite kill ends the run loop like the close button does, instead of killing the process.</summary>
[Collection(RaylibCollection.Name)]
public sealed class StopSignalTests(WindowFixture fixture)
{
    private const int MaxFrames = 60 * 30;

    [SkippableTheory]
    [InlineData(2)] // SIGINT, Ctrl+C
    [InlineData(15)] // SIGTERM
    public void A_stop_signal_during_the_run_loop_makes_it_return(int signal)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "signals are sent with Linux's kill()");
        using var host = new DesktopHost(fixture.Platform);
        using var loopEnded = new ManualResetEventSlim();

        // The signal goes to this very process once the loop is running; if it were not handled, the test host would die.
        var sender = Task.Run(() =>
        {
            while (host.Context.Clock.FrameCount < 3)
            {
                if (loopEnded.Wait(5))
                {
                    return;
                }
            }

            Assert.Equal(0, Kill(Environment.ProcessId, signal));
        });

        host.Run(MaxFrames);
        loopEnded.Set();
        sender.GetAwaiter().GetResult();

        Assert.True(host.IsCloseRequested, "the loop ended without a close request");
        Assert.True(host.Context.Clock.FrameCount < MaxFrames, "the loop ran all its frames");
        Assert.False(fixture.Platform.ShouldClose);
    }

    [DllImport("libc", EntryPoint = "kill")]
    private static extern int Kill(int pid, int signal);
}
