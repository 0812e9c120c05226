/*
 * Loads the gallery scene into a desktop host, starts its particle effects, lets a few frames pass
 * and then checks the captured pixels. The check is coarse: each band of the layout must hold
 * something other than the field colour. The bands are in pixels and match the gallery only at a
 * window size of 1000x1150.
 */
using BrickVolley.Desktop.Tests.Support;
using BrickVolley.Engine.Input;
using BrickVolley.Engine.Raylib;
using BrickVolley.Game.Look;

namespace BrickVolley.Desktop.Tests.Art;

/// <summary>Draws the whole play-scene art set in the real window and saves it for a look.</summary>
[Collection(RaylibCollection.Name)]
public sealed class ArtGalleryTests(WindowFixture fixture)
{
    private const string ScreenshotPath = "/tmp/art-gallery.png";

    [SkippableFact]
    public void Every_picture_of_the_play_scene_is_drawn_in_the_gallery()
    {
        var window = fixture.Platform.Window;
        try
        {
            // Together with the gallery's view height this gives 100 pixels per unit. The top
            // brick row at y = 4.9 is then centred at pixel (5.75 - 4.9) * 100 = 85, inside the
            // bricks band.
            Assert.True(window.SetSize(1000, 1150));
            using var host = new DesktopHost(fixture.Platform);
            host.Context.Scenes.Register(ArtGallery.SceneName, _ => ArtGallery.Build());
            using (host.Context.MakeCurrent())
            {
                host.Context.Scenes.LoadSceneImmediate(ArtGallery.SceneName);
            }

            var input = default(InputFrame);
            host.RunFrame(input);
            using (host.Context.MakeCurrent())
            {
                foreach (var effect in ArtGallery.Effects)
                {
                    // The gallery leaves its emitters idle, so they are started here, and the five
                    // frames below give the particles time to show before the capture.
                    effect.Play();
                    effect.Emit(6);
                }
            }

            for (var i = 0; i < 5; i++)
            {
                host.RunFrame(input);
            }

            Assert.True(host.Screenshot(ScreenshotPath));
            var pixels = fixture.Platform.CaptureFrame();
            var (r, g, b, _) = PlayPalette.Field.ToBytes();

            // Every band of the layout has something on it: bricks, pickups and icons, combos, banners, effects, popup and characters.
            (string What, int Top, int Bottom, int Left, int Right)[] bands =
            [
                ("bricks", 40, 230, 20, 980),
                ("pickups and icons", 245, 330, 20, 980),
                ("combo pictures", 350, 440, 20, 980),
                ("banners", 470, 640, 560, 980),
                ("particle effects", 660, 760, 20, 980),
                ("popup", 800, 1100, 40, 480),
                ("characters", 820, 1140, 520, 990),
            ];
            foreach (var band in bands)
            {
                var ink = PixelAssert.InkBounds(pixels, (r, g, b), band.Left, band.Top, band.Right, band.Bottom);
                Assert.True(ink is not null, $"nothing drawn where the {band.What} belong");
            }
        }
        finally
        {
            // The window belongs to the shared fixture, so its size is put back even when an
            // assertion fails.
            Assert.True(window.SetSize(540, 960));
        }
    }
}
