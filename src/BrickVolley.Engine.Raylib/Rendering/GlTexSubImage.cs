using System.Runtime.InteropServices;

namespace BrickVolley.Engine.Raylib.Rendering;

/// <summary>
/// GL's glTexSubImage2D, which raylib's own calls offer only for the first level: it fills part of any mipmap
/// level of a texture whose storage is already made, so a large texture can be uploaded piece by piece and each
/// piece's CPU memory freed as soon as the GPU has it. Resolved from the system's GL library (where raylib's
/// context comes from); where it cannot be found, callers upload in one piece as before.
/// </summary>
internal static unsafe class GlTexSubImage
{
    private const uint Texture2D = 0x0DE1;
    private const uint Rgba = 0x1908;
    private const uint UnsignedByte = 0x1401;

    private static readonly delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void> Function = Resolve();

    public static bool IsAvailable => Function != null;

    /// <summary>Writes <paramref name="height"/> RGBA8 rows of <paramref name="width"/> texels into <paramref name="level"/> of the bound texture.</summary>
    public static void Write(int level, int x, int y, int width, int height, byte* rgba)
    {
        if (Function == null)
        {
            throw new InvalidOperationException("glTexSubImage2D is not available");
        }

        Function(Texture2D, level, x, y, width, height, Rgba, UnsignedByte, rgba);
    }

    private static delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void> Resolve()
    {
        var name = OperatingSystem.IsWindows() ? "opengl32.dll" : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
        if (NativeLibrary.TryLoad(name, out var library) && NativeLibrary.TryGetExport(library, "glTexSubImage2D", out var function))
        {
            return (delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void>)function;
        }

        return null;
    }
}
