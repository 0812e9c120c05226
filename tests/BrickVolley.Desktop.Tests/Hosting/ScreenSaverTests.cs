/*
 * Talks to the X server over a connection of its own and watches the screensaver while a
 * DesktopHost lives and after it is disposed. The test saves the server's settings, shortens the
 * timeout to one second, then samples the state twice, each time after a wait longer than that
 * timeout. The settings belong to the whole server, so the finally block puts the saved ones back.
 * The Xlib and Xss imports at the end serve only this test.
 */
using System.Runtime.InteropServices;
using BrickVolley.Desktop.Tests.Support;
using BrickVolley.Engine.Device;
using BrickVolley.Engine.Raylib;

namespace BrickVolley.Desktop.Tests.Hosting;

/// <summary>
/// The X server's own screensaver, set to start after one idle second for the length of the test: it must stay
/// off while a game window keeps the display awake, and start again once that window's host is gone.
/// </summary>
[Collection(RaylibCollection.Name)]
public sealed partial class ScreenSaverTests(WindowFixture window)
{
    /// <summary>
    /// The state the X screensaver extension reports while the saver is active; off and disabled
    /// have other values.
    /// </summary>
    private const int ScreenSaverOn = 1;

    /// <summary>Long enough for a one-second screensaver to have started, however busy the machine.</summary>
    private static readonly TimeSpan WellPastTheTimeout = TimeSpan.FromSeconds(2.5);

    [SkippableFact]
    public void The_screensaver_stays_off_while_the_game_keeps_the_display_awake_and_returns_when_it_closes()
    {
        var platform = window.Platform;
        // A null name makes Xlib use the DISPLAY variable.
        var display = XOpenDisplay(IntPtr.Zero);
        Skip.If(display == IntPtr.Zero, "no X display");
        Skip.If(XScreenSaverQueryExtension(display, out _, out _) == 0, "the X server has no screensaver extension");
        // Must come before the change below, as these four values are what the finally block
        // restores.
        _ = XGetScreenSaver(display, out var timeout, out var interval, out var blanking, out var exposures);
        try
        {
            // One idle second until the saver starts, and an interval of 0, which turns off
            // periodic changes of its pattern.
            _ = XSetScreenSaver(display, 1, 0, 1, 1);
            // Restarts the idle count and ends a saver that is already running, so the first
            // sample does not see an old one.
            _ = XResetScreenSaver(display);
            // Xlib buffers requests. Without the flush they could sit in this process during the
            // sleep and the server would keep its old timeout.
            _ = XFlush(display);

            var host = new DesktopHost(platform);
            using (host.Context.MakeCurrent())
            {
                // Set while the host's context is current, so the wish applies to the host that is
                // disposed below.
                Screen.NeverSleep = true;
            }

            Thread.Sleep(WellPastTheTimeout);
            // Both samples are taken before either is asserted, so the host is already gone when
            // an assertion fails.
            var whileOpen = State(display);
            host.Dispose();
            Thread.Sleep(WellPastTheTimeout);
            var afterClose = State(display);

            // Accepts off and disabled alike: how the game holds the saver back does not matter,
            // only that it is not running.
            Assert.NotEqual(ScreenSaverOn, whileOpen);
            // Proves the first result too: a server whose saver never starts would pass the check
            // above but fails here.
            Assert.Equal(ScreenSaverOn, afterClose);
        }
        finally
        {
            _ = XSetScreenSaver(display, timeout, interval, blanking, exposures);
            _ = XResetScreenSaver(display);
            _ = XFlush(display);
            _ = XCloseDisplay(display);
        }
    }

    /// <summary>
    /// Asks the server for the current state through the root window and waits for its reply, so no
    /// flush is needed.
    /// </summary>
    private static int State(IntPtr display)
    {
        var info = new XScreenSaverInfo();
        _ = XScreenSaverQueryInfo(display, XDefaultRootWindow(display), ref info);
        return info.State;
    }

    /// <summary>
    /// Filled by native code, so the order and widths of the fields must match the C struct: nuint
    /// stands for C's unsigned long and window ids, int for int. Reordering them would make State
    /// read other bytes.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct XScreenSaverInfo
    {
        public nuint Window;
        public int State;
        public int Kind;
        public nuint TilOrSince;
        public nuint Idle;
        public nuint EventMask;
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial nuint XDefaultRootWindow(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetScreenSaver(IntPtr display, out int timeout, out int interval, out int preferBlanking, out int allowExposures);

    [LibraryImport("libX11.so.6")]
    private static partial int XSetScreenSaver(IntPtr display, int timeout, int interval, int preferBlanking, int allowExposures);

    [LibraryImport("libX11.so.6")]
    private static partial int XResetScreenSaver(IntPtr display);

    [LibraryImport("libXss.so.1")]
    private static partial int XScreenSaverQueryExtension(IntPtr display, out int eventBase, out int errorBase);

    [LibraryImport("libXss.so.1")]
    private static partial int XScreenSaverQueryInfo(IntPtr display, nuint drawable, ref XScreenSaverInfo info);
}
