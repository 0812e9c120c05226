using System.Runtime.InteropServices;

namespace BrickVolley.Engine.Raylib.Rendering;

/// <summary>
/// GL's sample count of the framebuffer being drawn to (GL_SAMPLES): 0 for a window opened without
/// multisampling, whose shape edges then need smoothing of their own. Resolved from the system's GL library, as
/// <see cref="GlTexSubImage"/> is; -1 where it cannot be asked.
/// </summary>
internal static unsafe class GlSamples
{
    private const uint Samples = 0x80A9;

    private static readonly delegate* unmanaged<uint, int*, void> GetIntegerv = Resolve();

    public static int Current()
    {
        if (GetIntegerv == null)
        {
            return -1;
        }

        var value = -1;
        GetIntegerv(Samples, &value);
        return value;
    }

    private static delegate* unmanaged<uint, int*, void> Resolve()
    {
        var name = OperatingSystem.IsWindows() ? "opengl32.dll" : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
        if (NativeLibrary.TryLoad(name, out var library) && NativeLibrary.TryGetExport(library, "glGetIntegerv", out var function))
        {
            return (delegate* unmanaged<uint, int*, void>)function;
        }

        return null;
    }
}
