using BrickVolley.Engine.Raylib.Diagnostics;
using Raylib_cs;

namespace BrickVolley.Engine.Raylib.Hosting;

/// <summary>Gives the window the icon the program brought (see <see cref="WindowOptions.Icon"/>); without one, the system's default stays.</summary>
internal static unsafe class WindowIcon
{
    public static void Apply(WindowIconImage? icon)
    {
        if (icon is null)
        {
            return;
        }

        if (!icon.IsWellFormed)
        {
            BackendLog.Warning($"The window icon is not {icon.Width}x{icon.Height} RGBA pixels; the window keeps the default icon");
            return;
        }

        // GLFW copies the pixels before SetWindowIcon returns, so they need to stay put only for the call.
        fixed (byte* pixels = icon.Rgba)
        {
            var image = new Image
            {
                Data = pixels,
                Width = icon.Width,
                Height = icon.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            Rl.SetWindowIcon(image);
        }
    }
}
