using System.Numerics;

namespace BrickVolley.Engine.Rendering;

/// <summary>
/// The mapping between world units (y up) and window pixels (origin top-left, y down) for one camera and
/// window size: the camera's position sits at the window centre, <see cref="PixelsPerUnit"/> pixels per unit.
/// </summary>
public readonly struct WorldView
{
    public WorldView(Vector2 cameraPosition, float orthographicSize, int windowWidth, int windowHeight)
    {
        CameraPosition = cameraPosition;
        WindowSize = new Vector2(Math.Max(windowWidth, 1), Math.Max(windowHeight, 1));
        PixelsPerUnit = WindowSize.Y / (2f * orthographicSize);
    }

    public Vector2 CameraPosition { get; }

    /// <summary>Window size in pixels.</summary>
    public Vector2 WindowSize { get; }

    public float PixelsPerUnit { get; }

    public Vector2 WorldToScreen(Vector2 world) => new(
        ((world.X - CameraPosition.X) * PixelsPerUnit) + (WindowSize.X * 0.5f),
        (WindowSize.Y * 0.5f) - ((world.Y - CameraPosition.Y) * PixelsPerUnit));

    public Vector2 ScreenToWorld(Vector2 screen) => new(
        ((screen.X - (WindowSize.X * 0.5f)) / PixelsPerUnit) + CameraPosition.X,
        (((WindowSize.Y * 0.5f) - screen.Y) / PixelsPerUnit) + CameraPosition.Y);

    /// <summary>A world direction or extent in pixels (y flipped, no offset).</summary>
    public Vector2 WorldVectorToScreen(Vector2 vector) => new(vector.X * PixelsPerUnit, -vector.Y * PixelsPerUnit);
}
