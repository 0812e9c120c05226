using BrickVolley.Engine.Raylib.Hosting;

namespace BrickVolley.Desktop.Tests.Support;

/// <summary>Opens the desktop platform (window, renderer, input; no sound) once, on first use, for the whole collection.</summary>
public sealed class WindowFixture : IDisposable
{
    private RaylibPlatform? platform;
    private Exception? failure;

    /// <summary>The open platform; skips (or fails under CI) when there is no display.</summary>
    public RaylibPlatform Platform
    {
        get
        {
            DesktopEnvironment.RequireDisplay();
            if (platform is null && failure is null)
            {
                try
                {
                    // Tests check exact pixel sizes, so the window keeps its size even on a screen it does not fit;
                    // they find it by the game's title.
                    platform = RaylibPlatform.Open(new PlatformOptions { Audio = false, Window = new WindowOptions { FitToScreen = false, Title = "Brick Volley" } });
                }
                catch (DesktopUnavailableException exception)
                {
                    failure = exception;
                }
            }

            if (failure is not null)
            {
                DesktopEnvironment.Unavailable("the window did not open: " + failure.Message);
            }

            return platform!;
        }
    }

    public void Dispose() => platform?.Dispose();
}
