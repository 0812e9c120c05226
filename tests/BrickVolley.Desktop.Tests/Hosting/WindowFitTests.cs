using BrickVolley.Engine.Raylib.Hosting;

namespace BrickVolley.Desktop.Tests.Hosting;

public sealed class WindowFitTests
{
    [Theory]
    [InlineData(1920, 1080, 540, 960)] // fits: unchanged
    [InlineData(1600, 1200, 540, 960)]
    [InlineData(0, 0, 540, 960)] // screen size unknown: unchanged
    [InlineData(1366, 768, 388, 691)] // the common laptop screen: 90 % of its height, same shape
    [InlineData(1280, 800, 405, 720)]
    [InlineData(800, 480, 270, 480)] // never below the minimum size
    [InlineData(500, 1200, 475, 844)] // a narrow screen limits the width instead
    public void A_portrait_window_shrinks_to_fit_its_screen_keeping_its_shape(int screenWidth, int screenHeight, int width, int height)
    {
        Assert.Equal((width, height), WindowFit.Fit(540, 960, 270, 480, screenWidth, screenHeight));
    }
}
