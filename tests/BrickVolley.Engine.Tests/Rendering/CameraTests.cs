/*
 * Checks how a camera converts between world units, window pixels and viewport fractions, and
 * which camera counts as the main one. Each test opens a HeadlessHost before it creates objects,
 * then changes the window, a transform or an enabled state and asks the camera again. No frame is
 * stepped or built in between, so the answers have to follow the state at the moment of the call.
 */
using System.Numerics;
using BrickVolley.Engine.Core;
using BrickVolley.Engine.Hosting;
using BrickVolley.Engine.Rendering;

namespace BrickVolley.Engine.Tests.Rendering;

public sealed class CameraTests
{
    private static Camera NewCamera(Vector3 position, float size = 5f, string tag = Camera.MainCameraTag)
    {
        var go = new GameObject("Camera") { Tag = tag };
        go.Transform.Position = position;
        var camera = go.AddComponent<Camera>();
        camera.OrthographicSize = size;
        return camera;
    }

    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void Screen_world_and_viewport_points_convert_both_ways(int width, int height)
    {
        using var host = new HeadlessHost();
        host.Window.Width = width;
        host.Window.Height = height;
        var camera = NewCamera(new Vector3(1f, 2f, -10f));
        // The orthographic size of 5 is half the visible height, so 10 units fill the window: 96
        // pixels per unit at 960 high, 72 at 720.
        var ppu = height / 10f;
        var halfWidth = 5f * width / height;

        Assert.Equal(width / (float)height, camera.Aspect, 5);
        Assert.Equal(halfWidth, camera.HalfWidth, 4);

        // The camera's position is the window centre; a point one unit up-right is ppu pixels right and up (y down).
        AssertNear(new Vector2(width / 2f, height / 2f), camera.WorldToScreenPoint(new Vector2(1f, 2f)));
        AssertNear(new Vector2((width / 2f) + ppu, (height / 2f) - ppu), camera.WorldToScreenPoint(new Vector2(2f, 3f)));
        // World y 7 is the camera's 2 plus the size of 5, so this point is the window's top-left
        // corner.
        AssertNear(new Vector2(0f, 0f), camera.WorldToScreenPoint(new Vector2(1f - halfWidth, 7f)));
        AssertNear(new Vector2(1f - halfWidth, -3f), camera.ScreenToWorldPoint(new Vector2(0f, height)));

        // Viewport runs from the bottom-left (0,0) to the top-right (1,1).
        AssertNear(new Vector2(0f, 0f), camera.WorldToViewportPoint(new Vector2(1f - halfWidth, -3f)));
        AssertNear(new Vector2(1f, 1f), camera.WorldToViewportPoint(new Vector2(1f + halfWidth, 7f)));
        AssertNear(new Vector2(1f + halfWidth, -3f), camera.ViewportToWorldPoint(new Vector2(1f, 0f)));

        // Round trips, with z passed through.
        var world = new Vector3(-1.25f, 4.5f, 3f);
        var screen = camera.WorldToScreenPoint(world);
        Assert.Equal(3f, screen.Z);
        var back = camera.ScreenToWorldPoint(screen);
        AssertNear(new Vector2(world.X, world.Y), new Vector2(back.X, back.Y));
        var viewport = camera.WorldToViewportPoint(world);
        var fromViewport = camera.ViewportToWorldPoint(viewport);
        AssertNear(new Vector2(world.X, world.Y), new Vector2(fromViewport.X, fromViewport.Y));
    }

    [Fact]
    public void Conversions_follow_a_resized_window_and_a_moved_camera()
    {
        using var host = new HeadlessHost();
        var camera = NewCamera(Vector3.Zero);
        // Taken once at 540 x 960, where it is 2.8125 units, and kept through the resize. It then
        // lands at 960 + 2.8125 * 108 = 1263.75, no longer on the window's edge.
        var edge = new Vector2(camera.HalfWidth, 0f);
        AssertNear(new Vector2(540f, 480f), camera.WorldToScreenPoint(edge));

        host.Window.Width = 1920;
        host.Window.Height = 1080;
        AssertNear(new Vector2(960f + (edge.X * 108f), 540f), camera.WorldToScreenPoint(edge));
        Assert.Equal(1920f / 1080f, camera.Aspect, 5);

        // A shake offsets the camera's transform; the world appears to move the other way.
        camera.Transform.Position = new Vector3(0.5f, 0f, 0f);
        AssertNear(new Vector2(960f - 54f, 540f), camera.WorldToScreenPoint(Vector2.Zero));
    }

    [Fact]
    public void Main_camera_is_the_tagged_one_else_the_first_enabled()
    {
        using var host = new HeadlessHost();
        Assert.Null(Camera.Main);
        // Created first but untagged, so finding the other camera shows that the tag outranks
        // creation order.
        var first = NewCamera(Vector3.Zero, tag: "Untagged");
        var tagged = NewCamera(Vector3.Zero);
        Assert.Same(tagged, Camera.Main);

        tagged.Enabled = false;
        Assert.Same(first, Camera.Main);

        // An inactive object rules its camera out just as a disabled component does, which leaves
        // none to fall back on.
        first.GameObject.SetActive(false);
        Assert.Null(Camera.Main);
    }
}
