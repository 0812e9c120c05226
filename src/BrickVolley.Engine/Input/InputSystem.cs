namespace BrickVolley.Engine.Input;

/// <summary>
/// Turns each frame's raw input into events: pointer down, drag and up routed to the topmost interface
/// element under the pointer, the back key, and typed text for the focused text field.
/// </summary>
public sealed class InputSystem
{
    internal InputSystem(EngineContext context) => Context = context;

    /// <summary>True during the frame in which the back key was pressed.</summary>
    public bool BackPressed { get; private set; }

    internal EngineContext Context { get; }

    /// <summary>Called once per frame before any Update.</summary>
    internal void Process(in InputFrame frame) => BackPressed = frame.BackPressed;
}
