using System.Numerics;

namespace BrickVolley.Engine.Input;

/// <summary>One frame's input as the host read it: a single pointer (mouse or finger) and the back key.</summary>
public struct InputFrame
{
    /// <summary>Pointer position in window pixels (origin top-left, y down).</summary>
    public Vector2 PointerPosition;

    /// <summary>The pointer is held down this frame.</summary>
    public bool PointerHeld;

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
}

/// <summary>Supplies input once per frame. The desktop backend reads the mouse and keyboard; tests inject it.</summary>
public interface IInputSource
{
    /// <summary>Fills <paramref name="frame"/> for the frame about to run.</summary>
    void Read(ref InputFrame frame);
}
