using BrickVolley.Engine.Input;
using BrickVolley.Engine.Raylib.Hosting;

namespace BrickVolley.Engine.Raylib.Input;

/// <summary>The mouse, keyboard and wheel as one frame's input, after the window has taken its own keys (fullscreen).</summary>
internal sealed class DesktopInput(RaylibPlatform platform) : IInputSource
{
    public void Read(ref InputFrame frame)
    {
        platform.ReadInput(ref frame);
        WindowKeys.Apply(ref frame, platform.Window);
    }
}
