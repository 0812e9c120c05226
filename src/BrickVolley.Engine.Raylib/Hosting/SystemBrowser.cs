/*
 * Hands a web address to xdg-open on Linux and to the shell elsewhere, turning launch failures
 * into a false result; RaylibPlatform gives Open to the engine as its UrlOpener.
 */
using System.ComponentModel;
using System.Diagnostics;
using BrickVolley.Engine.Raylib.Diagnostics;

namespace BrickVolley.Engine.Raylib.Hosting;

/// <summary>Opens a checked web address with the desktop's own opener; the address is one argument, never shell text.</summary>
internal static class SystemBrowser
{
    public static bool Open(Uri address)
    {
        try
        {
            // Outside Linux the file name is the address itself, not an executable, so only shell
            // execution can resolve it.
            var start = OperatingSystem.IsLinux()
                ? new ProcessStartInfo("xdg-open") { UseShellExecute = false }
                : new ProcessStartInfo(address.AbsoluteUri) { UseShellExecute = true };
            if (OperatingSystem.IsLinux())
            {
                start.ArgumentList.Add(address.AbsoluteUri);
            }

            // Disposing releases only the handle; the started process keeps running.
            using var process = Process.Start(start);
            return process is not null;
        }
        catch (Exception ex) when (ex is Win32Exception or InvalidOperationException)
        {
            BackendLog.Warning("No browser could be started: " + ex.Message);
            return false;
        }
    }
}
