using BrickVolley.Engine.Rendering;
using BrickVolley.Engine.Timing;

namespace BrickVolley.Engine.Raylib.Hosting;

/// <summary>
/// Draws a host's frame into the window and shows it. Game code may change the frame-rate target at any time;
/// the window takes it up before the frame is shown, since showing it is where the window waits for the cap.
/// </summary>
internal sealed class WindowPresenter(RaylibPlatform platform) : IRenderer
{
    private GameClock? clock;

    public ITextMeasurer TextMeasurer => platform.TextMeasurer;

    /// <summary>The engine whose frame-rate target the window follows.</summary>
    public void Follow(GameClock engineClock) => clock = engineClock;

    public void Render(DrawList frame)
    {
        var window = platform.Window;
        if (clock is not null && window.TargetFps != clock.TargetFrameRate)
        {
            window.TargetFps = clock.TargetFrameRate;
        }

        platform.Present(frame);
        StartupMarks.FirstFrame();
    }
}
