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

    [Theory]
    [InlineData(1600, 900, 1600, 1200, 1600, 900)] // left at 1600x900 on a 1600x1200 screen: it fits, so it stays
    [InlineData(1600, 900, 1600, 1173, 1600, 900)] // the same with a panel along the top
    [InlineData(1600, 900, 1600, 930, 1488, 837)] // its title bar would not fit: shrunk into the work area
    [InlineData(1920, 1080, 1920, 1080, 1728, 972)] // a window as large as the screen leaves room for its title bar
    public void A_remembered_size_is_kept_whenever_it_fits_the_work_area(int width, int height, int areaWidth, int areaHeight, int expectedWidth, int expectedHeight)
    {
        Assert.Equal((expectedWidth, expectedHeight), WindowFit.Fit(width, height, 270, 480, areaWidth, areaHeight));
    }

    [Theory]
    [InlineData(0, 0, 1600, 1200, 0, 27, 1600, 1173, 1600, 1173)] // a panel on top of the only monitor
    [InlineData(1600, 0, 1920, 1080, 0, 27, 3520, 1173, 1920, 1053)] // the second monitor of a wide desktop
    [InlineData(0, 0, 1600, 1200, 5000, 0, 100, 100, 1600, 1200)] // an area off this monitor: the monitor
    public void The_work_area_is_the_monitor_less_what_the_desktop_keeps(int mx, int my, int mw, int mh, int ax, int ay, int aw, int ah, int width, int height)
    {
        Assert.Equal((width, height), WindowFit.WorkArea((mx, my, mw, mh), (ax, ay, aw, ah)));
        Assert.Equal((mw, mh), WindowFit.WorkArea((mx, my, mw, mh), null));
    }
}
