using System.Numerics;
using BrickVolley.Engine.Core;

namespace BrickVolley.Engine.Rendering;

/// <summary>
/// An orthographic view of the world. The camera's transform position is the centre of the view (shaking
/// the camera moves its transform); its rotation and scale are not used. The view is
/// 2 x <see cref="OrthographicSize"/> world units high and follows the window's aspect in width.
/// Coordinates: world units have y up; screen points are window pixels with the origin at the top-left and
/// y down (the same as the pointer position); viewport points run 0..1 from the bottom-left to the top-right.
/// Z is passed through unchanged in every conversion.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    private float orthographicSize = 5f;

    /// <summary>The enabled camera tagged "MainCamera", else the first enabled camera; null when there is none.</summary>
    public static Camera? Main => EngineContext.Current?.Rendering.MainCamera;

    /// <summary>Half the view height in world units. Values that are not positive and finite are ignored.</summary>
    public float OrthographicSize
    {
        get => orthographicSize;
        set
        {
            if (value > 0f && float.IsFinite(value))
            {
                orthographicSize = value;
            }
        }
    }

    /// <summary>Colour the frame is cleared to when this is the main camera.</summary>
    public Color BackgroundColor { get; set; } = Color.Black;

    /// <summary>Window width over height. Game code fits the field by setting OrthographicSize from it.</summary>
    public float Aspect
    {
        get
        {
            var (width, height) = Context.Rendering.WindowSize;
            return width / (float)height;
        }
    }

    /// <summary>Half the view width in world units.</summary>
    public float HalfWidth => orthographicSize * Aspect;

    public float PixelsPerUnit => View.PixelsPerUnit;

    /// <summary>The current mapping between world and window pixels.</summary>
    public WorldView View
    {
        get
        {
            var (width, height) = Context.Rendering.WindowSize;
            return ViewFor(width, height);
        }
    }

    public WorldView ViewFor(int windowWidth, int windowHeight)
    {
        var p = Transform.Position;
        return new WorldView(new Vector2(p.X, p.Y), orthographicSize, windowWidth, windowHeight);
    }

    public Vector2 WorldToScreenPoint(Vector2 world) => View.WorldToScreen(world);

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var s = View.WorldToScreen(new Vector2(world.X, world.Y));
        return new Vector3(s.X, s.Y, world.Z);
    }

    public Vector2 ScreenToWorldPoint(Vector2 screen) => View.ScreenToWorld(screen);

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var w = View.ScreenToWorld(new Vector2(screen.X, screen.Y));
        return new Vector3(w.X, w.Y, screen.Z);
    }

    public Vector2 WorldToViewportPoint(Vector2 world)
    {
        var view = View;
        var s = view.WorldToScreen(world);
        return new Vector2(s.X / view.WindowSize.X, 1f - (s.Y / view.WindowSize.Y));
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(new Vector2(world.X, world.Y));
        return new Vector3(v.X, v.Y, world.Z);
    }

    public Vector2 ViewportToWorldPoint(Vector2 viewport)
    {
        var view = View;
        return view.ScreenToWorld(new Vector2(viewport.X * view.WindowSize.X, (1f - viewport.Y) * view.WindowSize.Y));
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var w = ViewportToWorldPoint(new Vector2(viewport.X, viewport.Y));
        return new Vector3(w.X, w.Y, viewport.Z);
    }

    protected internal override void OnEnable() => Context.Rendering.AddCamera(this);

    protected internal override void OnDisable() => Context.Rendering.RemoveCamera(this);
}
