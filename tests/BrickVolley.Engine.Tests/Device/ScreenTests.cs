/*
 * Checks that Screen.NeverSleep passes changes on to the host's sleep control and keeps its value
 * per host. Recorder is a fake control that logs each request. A second host, opened while the
 * first is alive, becomes the one the static property acts on until it is disposed.
 */
using BrickVolley.Engine.Device;
using BrickVolley.Engine.Hosting;

namespace BrickVolley.Engine.Tests.Device;

public sealed class ScreenTests
{
    [Fact]
    public void Never_sleep_reaches_the_host_once_per_change_and_is_kept_per_engine()
    {
        using var host = new HeadlessHost();
        var asked = new List<bool>();
        host.Context.ScreenSleep = new Recorder(asked);
        Assert.False(Screen.NeverSleep);

        Screen.NeverSleep = true;
        // Repeats the current value and must not reach the control: three assignments give only
        // two requests.
        Screen.NeverSleep = true;
        Screen.NeverSleep = false;
        Assert.Equal([true, false], asked);

        using (var other = new HeadlessHost())
        {
            Assert.False(Screen.NeverSleep);
            Screen.NeverSleep = true;
        }

        Assert.False(Screen.NeverSleep);
        // The other host's change didn't go to this host's control.
        Assert.Equal([true, false], asked);
    }

    [Fact]
    public void A_host_that_cannot_keep_the_display_awake_still_remembers_the_request()
    {
        using var host = new HeadlessHost();
        // No sleep control is set on this host, so the value has to be kept by the engine itself.
        Screen.NeverSleep = true;
        Assert.True(Screen.NeverSleep);
    }

    private sealed class Recorder(List<bool> asked) : IScreenSleepControl
    {
        public bool SetKeepAwake(bool keepAwake)
        {
            asked.Add(keepAwake);
            return true;
        }
    }
}
