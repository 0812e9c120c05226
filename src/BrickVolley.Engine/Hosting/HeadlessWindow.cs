using BrickVolley.Engine.Rendering;

namespace BrickVolley.Engine.Hosting;

/// <summary>A window size without a window, for the headless host; tests may resize it.</summary>
public sealed class HeadlessWindow(int width, int height) : IWindow
{
    public int Width { get; set; } = width;

    public int Height { get; set; } = height;
}
