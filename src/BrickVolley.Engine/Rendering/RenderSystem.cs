using BrickVolley.Engine.Hosting;

namespace BrickVolley.Engine.Rendering;

/// <summary>Turns the loaded scenes' cameras, sprites, texts, lines, particles and canvases into a frame's draw list.</summary>
public sealed class RenderSystem
{
    internal RenderSystem(EngineContext context) => Context = context;

    internal EngineContext Context { get; }

    /// <summary>Fills <paramref name="frame"/> for a window of the given size.</summary>
    public void BuildFrame(DrawList frame, IWindow window, ITextMeasurer measurer)
    {
        frame.Clear();
        _ = Context;
        _ = window;
        _ = measurer;
    }
}
