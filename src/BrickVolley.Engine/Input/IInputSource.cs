namespace BrickVolley.Engine.Input;

/// <summary>Supplies input once per frame. The desktop backend reads the mouse and keyboard; tests inject it.</summary>
public interface IInputSource
{
    /// <summary>Fills <paramref name="frame"/> for the frame about to run.</summary>
    void Read(ref InputFrame frame);
}
