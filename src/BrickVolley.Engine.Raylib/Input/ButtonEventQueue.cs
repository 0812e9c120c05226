using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using BrickVolley.Engine.Input;
using BrickVolley.Engine.Raylib.Diagnostics;

namespace BrickVolley.Engine.Raylib.Input;

/// <summary>
/// Queues every mouse-button press and release as the window library delivers it. raylib keeps only each
/// button's state per poll, so a press and release inside one frame (a touchpad tap, a quick click) leave no
/// trace there. Its GLFW mouse-button callback is chained instead: ours records the transition with the
/// cursor position of that moment and then calls raylib's, so raylib's own state stays as it was.
/// <para>
/// raylib's automation-event recording was measured as the other channel and rejected: it records by
/// comparing states once per frame, so it loses the same clicks. Where GLFW's functions cannot be found
/// (a stripped or Windows build of raylib) the queue stays off, with one log line, and input falls back to
/// the per-frame state.
/// </para>
/// </summary>
internal static unsafe class ButtonEventQueue
{
    private const int LeftButton = 0;
    private const int RightButton = 1;
    private const int Press = 1;

    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> raylibCallback;
    private static PointerTransitions pending = new();
    private static PointerTransitions taken = new();
    private static int secondaryPresses;
    private static Vector2 pixelScale = Vector2.One;

    /// <summary>True once the callback is installed on the open window.</summary>
    public static bool IsInstalled { get; private set; }

    /// <summary>Chains the callback on raylib's window; false (logged) when the window library's functions are not reachable.</summary>
    public static bool Install()
    {
        if (IsInstalled)
        {
            return true;
        }

        var library = NativeLibrary.Load("raylib", typeof(Raylib_cs.Raylib).Assembly, null);
        var functions = ElfSymbols.Resolve(library, "InitWindow", "PollInputEvents", ["glfwSetMouseButtonCallback"], out var problem);
        if (functions is null)
        {
            BackendLog.Warning("Mouse clicks shorter than a frame may be missed: " + problem);
            return false;
        }

        var window = (nint)Rl.GetWindowHandle();
        if (window == 0)
        {
            BackendLog.Warning("Mouse clicks shorter than a frame may be missed: the window has no handle");
            return false;
        }

        var setCallback = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)functions["glfwSetMouseButtonCallback"];
        raylibCallback = setCallback(window, &OnMouseButton);
        pending.Clear();
        secondaryPresses = 0;
        IsInstalled = true;
        return true;
    }

    /// <summary>Forgets the window (it is closing); raylib sets up its own callback again on the next window.</summary>
    public static void Uninstall()
    {
        IsInstalled = false;
        raylibCallback = null;
        pending.Clear();
    }

    /// <summary>
    /// The left button's transitions since the last call (in render pixels, scaled by <paramref name="scale"/>
    /// from screen coordinates) and the number of right-button presses; the queue starts empty again.
    /// </summary>
    public static PointerTransitions Take(Vector2 scale, out int rightPresses)
    {
        pixelScale = scale;
        (taken, pending) = (pending, taken);
        pending.Clear();
        rightPresses = secondaryPresses;
        secondaryPresses = 0;
        return taken;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMouseButton(nint window, int button, int action, int mods)
    {
        try
        {
            if (button == LeftButton)
            {
                // raylib's cursor position is updated by its own callback as events arrive, so it is the one of this moment.
                pending.Add(action == Press, Rl.GetMousePosition() * pixelScale);
            }
            else if (button == RightButton && action == Press)
            {
                secondaryPresses++;
            }
        }
        finally
        {
            if (raylibCallback is not null)
            {
                raylibCallback(window, button, action, mods);
            }
        }
    }
}
