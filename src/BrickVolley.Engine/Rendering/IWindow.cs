namespace BrickVolley.Engine.Rendering;

/// <summary>The surface the game is shown on. Its size may change at any frame (a resized window).</summary>
public interface IWindow
{
    /// <summary>Drawable width in pixels (at least 1).</summary>
    int Width { get; }

    /// <summary>Drawable height in pixels (at least 1).</summary>
    int Height { get; }
}
