using BrickVolley.Engine;
using BrickVolley.Engine.Rendering;

namespace BrickVolley.Game.Look;

/// <summary>The window's drawable size in pixels, or the portrait phone size the layout is drawn for when there is no window.</summary>
internal static class ScreenSize
{
    public static (int Width, int Height) Pixels()
    {
        if (EngineContext.Current?.Rendering.Window is { } window)
        {
            return (Math.Max(window.Width, 1), Math.Max(window.Height, 1));
        }

        return (RenderSystem.FallbackWindowWidth, RenderSystem.FallbackWindowHeight);
    }
}
