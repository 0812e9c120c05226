/*
 * The test writes its own PNG and a broken file into a temporary asset folder, then points a
 * separate renderer at that folder. The shared platform supplies the window and captures what this
 * renderer draws, so the probes cover loading by name, missing and undecodable files, tint and
 * rotation.
 */
using System.Numerics;
using BrickVolley.Desktop.Tests.Support;
using BrickVolley.Engine.Content;
using BrickVolley.Engine.Raylib.Hosting;
using BrickVolley.Engine.Raylib.Rendering;
using BrickVolley.Engine.Rendering;

namespace BrickVolley.Desktop.Tests.Rendering;

[Collection(RaylibCollection.Name)]
public sealed class TextureDrawingTests(WindowFixture fixture) : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so each gets its own folder name; the folder
    /// itself is made only by the test body.
    /// </summary>
    private readonly string assetsRoot = Path.Combine(Path.GetTempPath(), "brickvolley-textures-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The folder may not exist if the test stopped or was skipped before creating it, and
        // deleting a missing folder throws.
        if (Directory.Exists(assetsRoot))
        {
            Directory.Delete(assetsRoot, recursive: true);
        }
    }

    [SkippableFact]
    public void Textures_load_by_resource_name_and_a_missing_one_draws_nothing()
    {
        var platform = fixture.Platform;

        // A 64x32 image, left half magenta and right half cyan, written as a real PNG.
        Directory.CreateDirectory(Path.Combine(assetsRoot, "Images"));
        var rgba = new byte[64 * 32 * 4];
        for (var i = 0; i < 64 * 32; i++)
        {
            var left = i % 64 < 32;
            (rgba[i * 4], rgba[(i * 4) + 1], rgba[(i * 4) + 2], rgba[(i * 4) + 3]) = left ? ((byte)255, (byte)0, (byte)255, (byte)255) : ((byte)0, (byte)255, (byte)255, (byte)255);
        }

        Assert.True(PngExport.Write(new FrameCapture(64, 32, rgba), Path.Combine(assetsRoot, "Images", "halves.png")));
        // Four arbitrary bytes are no PNG, so the file is found but cannot be decoded.
        File.WriteAllBytes(Path.Combine(assetsRoot, "Images", "broken.png"), [1, 2, 3, 4]);

        using var renderer = new RaylibRenderer(new AssetLocator(assetsRoot));
        var frame = new DrawList { Background = Color.Black };
        frame.Texture("Images/halves", new Vector2(270, 200), new Vector2(400, 100), Color.White);
        frame.Texture("Images/missing", new Vector2(270, 500), new Vector2(400, 100), Color.White);
        frame.Texture("Images/broken", new Vector2(270, 700), new Vector2(400, 100), Color.White);
        frame.Texture("Images/halves", new Vector2(270, 850), new Vector2(200, 100), new Color(1f, 1f, 1f, 0.5f), rotation: 180f);

        var pixels = platform.CaptureFrame(renderer, frame);
        PngExport.Write(pixels, Path.Combine(FrameDrawingTests.ArtifactFolder(), "textures.png"));
        // The image is stretched to 400 px about x = 270, covering 70 to 470, so 100 and 440 fall
        // well inside opposite halves.
        PixelAssert.Near(pixels, 100, 200, (255, 0, 255), tolerance: 20, what: "left half");
        PixelAssert.Near(pixels, 440, 200, (0, 255, 255), tolerance: 20, what: "right half");
        PixelAssert.Near(pixels, 270, 500, (0, 0, 0), what: "missing texture");
        PixelAssert.Near(pixels, 270, 700, (0, 0, 0), what: "undecodable texture");

        // Turned half way round and half transparent: cyan now on the left, at half strength.
        PixelAssert.Near(pixels, 200, 850, (0, 128, 128), tolerance: 20, what: "rotated, faded left half");
        // Half alpha over black halves each channel: 255 becomes about 128.
        PixelAssert.Near(pixels, 340, 850, (128, 0, 128), tolerance: 20, what: "rotated, faded right half");
    }
}
