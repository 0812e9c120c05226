namespace BrickVolley.Engine.Rendering;

/// <summary>Draws a finished frame: the last step of every frame a host runs (see <see cref="Hosting.FrameLoop"/>).</summary>
public interface IRenderer
{
    ITextMeasurer TextMeasurer { get; }

    /// <summary>
    /// False for a renderer that shows nothing (the headless one, by default): frames are then not built for it,
    /// which would cost as much as the game itself, and whoever wants to look at a frame builds one.
    /// </summary>
    bool ShowsFrames => true;

    /// <summary>Clears to <see cref="DrawList.Background"/> and draws every command in order.</summary>
    void Render(DrawList frame);
}
