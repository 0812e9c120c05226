using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace BrickVolley.Engine.Input;

/// <summary>One frame's input as the host read it: a single pointer (mouse or finger), keys and the window's focus.</summary>
[SuppressMessage("Design", "CA1051:Do not declare visible instance fields",
    Justification = "Filled in place by ref by the input source (and by tests through the host) once per frame; plain fields keep that copy-free.")]
public struct InputFrame
{
    /// <summary>Pointer position in window pixels (origin top-left, y down).</summary>
    public Vector2 PointerPosition;

    /// <summary>The pointer is held down at the end of this frame's input.</summary>
    public bool PointerHeld;

    /// <summary>
    /// The primary button's presses and releases since the last frame, in order, or null. When it holds any,
    /// the input system replays them one by one (so a press and release inside one frame still make a click);
    /// otherwise it compares <see cref="PointerHeld"/> with the last frame's.
    /// </summary>
    public PointerTransitions? PointerTransitions;

    /// <summary>The secondary button (right-click) was pressed this frame: it takes back a press in progress.</summary>
    public bool SecondaryPressed;

    /// <summary>The phone's back key (Escape on the desktop) was pressed this frame.</summary>
    public bool BackPressed;

    /// <summary>Mouse wheel movement this frame, in notches; positive turns it away from the user (scrolls up).</summary>
    public float ScrollDelta;

    /// <summary>Text typed this frame, for focused text fields (empty when none). Owned by the host.</summary>
    public string? TypedText;

    /// <summary>Backspace was pressed (or repeated) this frame.</summary>
    public bool Backspace;

    /// <summary>Enter was pressed this frame.</summary>
    public bool Submit;

    /// <summary>Keys held down this frame.</summary>
    public KeySet KeysHeld;

    /// <summary>Keys pressed this frame (also those pressed and released between two frames).</summary>
    public KeySet KeysPressed;

    /// <summary>The window has lost the keyboard focus or is minimised (false on the headless host unless a test says so).</summary>
    public bool InBackground;
}
