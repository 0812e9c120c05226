using BrickVolley.Engine.Input;
using BrickVolley.Engine.Raylib;

namespace BrickVolley.Bench.Rendering;

/// <summary>
/// Drives a desktop host on a fixed 1/60 s step instead of the real frame time, so every run reaches the same
/// picture frame for frame (for comparing screenshots between builds).
/// </summary>
internal static class SteppedWindow
{
    public static void Frames(DesktopHost host, int count)
    {
        var input = default(InputFrame);
        for (var i = 0; i < count; i++)
        {
            host.RunFrame(input, 1f / 60f);
        }
    }

    public static bool Until(DesktopHost host, Func<bool> done, int maxFrames = 20_000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            using (host.Context.MakeCurrent())
            {
                if (done())
                {
                    return true;
                }
            }

            Frames(host, 1);
        }

        return false;
    }
}
