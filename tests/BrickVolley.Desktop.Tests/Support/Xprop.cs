using System.Globalization;

namespace BrickVolley.Desktop.Tests.Support;

/// <summary>Plays the window manager's part for a test: publishes (and removes) the desktop's work area on the root window.</summary>
internal static class Xprop
{
    private static readonly Dictionary<string, string> NoEnvironment = [];

    public static void SetRootWorkArea(int x, int y, int width, int height)
    {
        ToolRun.Require("xprop");
        var value = string.Join(", ", new[] { x, y, width, height }.Select(v => v.ToString(CultureInfo.InvariantCulture)));
        var (exitCode, output) = ToolRun.Run("xprop", NoEnvironment, "-root", "-format", "_NET_WORKAREA", "32c", "-set", "_NET_WORKAREA", value);
        Assert.True(exitCode == 0, "xprop could not set the work area: " + output);
    }

    public static void RemoveRootWorkArea() => ToolRun.Run("xprop", NoEnvironment, "-root", "-remove", "_NET_WORKAREA");
}
