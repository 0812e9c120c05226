using BrickVolley.Engine.Input;

namespace BrickVolley.Engine.Hosting;

/// <summary>A platform without input devices: nothing is ever pressed.</summary>
public sealed class NoInput : IInputSource
{
    public void Read(ref InputFrame frame) => frame = default;
}
