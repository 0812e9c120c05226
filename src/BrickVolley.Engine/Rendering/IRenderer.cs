namespace BrickVolley.Engine.Rendering;

/// <summary>Draws a finished frame. Implemented by the desktop backend; the headless host keeps the list for tests.</summary>
public interface IRenderer
{
    ITextMeasurer TextMeasurer { get; }

    /// <summary>Clears to <see cref="DrawList.Background"/> and draws every command in order.</summary>
    void Render(DrawList frame);
}
