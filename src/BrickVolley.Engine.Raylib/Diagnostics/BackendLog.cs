using BrickVolley.Engine.Diagnostics;

namespace BrickVolley.Engine.Raylib.Diagnostics;

/// <summary>The backend's single way to log, so where backend messages go is decided in one place.</summary>
internal static class BackendLog
{
    public static void Info(string message) => Log.Info(message);

    public static void Warning(string message) => Log.Warning(message);

    public static void Error(string message) => Log.Error(message);
}
