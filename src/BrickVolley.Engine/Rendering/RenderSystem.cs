using System.Numerics;
using BrickVolley.Engine.Ui;

namespace BrickVolley.Engine.Rendering;

/// <summary>
/// Turns the loaded scenes' cameras, sprites, texts, lines, particles and canvases into a frame's draw list:
/// first every enabled world renderer on an active object, ordered by sorting order and then creation, in
/// pixels of the main camera; then every root canvas on top, ordered the same way. Renderers and canvases
/// sign in while enabled, so building a frame visits nothing else, and re-sorts only after a change.
/// </summary>
public sealed class RenderSystem
{
    /// <summary>The layout size used before a host has attached a window (the reference portrait size).</summary>
    public const int FallbackWindowWidth = 720;

    public const int FallbackWindowHeight = 1280;

    private static readonly Comparison<Renderer> WorldOrder = static (a, b) =>
        a.SortingOrder != b.SortingOrder ? a.SortingOrder.CompareTo(b.SortingOrder) : a.CreationId.CompareTo(b.CreationId);

    private static readonly Comparison<Canvas> CanvasOrder = static (a, b) =>
        a.SortingOrder != b.SortingOrder ? a.SortingOrder.CompareTo(b.SortingOrder) : a.CreationId.CompareTo(b.CreationId);

    private readonly List<Renderer> renderers = [];
    private readonly List<Canvas> canvases = [];
    private readonly List<Camera> cameras = [];
    private bool worldOrderDirty;
    private bool canvasOrderDirty;

    internal RenderSystem(EngineContext context) => Context = context;

    /// <summary>The render system of the engine running on this thread.</summary>
    public static RenderSystem Current => EngineContext.RequireCurrent().Rendering;

    /// <summary>
    /// The window frames are laid out for; hosts attach theirs so that cameras, canvases and pointer routing
    /// see the current size between frames too. Each built frame also sets it.
    /// </summary>
    public IWindow? Window { get; set; }

    public SpriteLibrary Sprites { get; } = new();

    /// <summary>Metrics of the last built frame, for layout questions asked between frames.</summary>
    public ITextMeasurer TextMeasurer { get; private set; } = ApproximateTextMeasurer.Instance;

    /// <summary>The enabled camera tagged "MainCamera", else the first enabled camera; null when there is none.</summary>
    public Camera? MainCamera
    {
        get
        {
            for (var i = 0; i < cameras.Count; i++)
            {
                if (cameras[i].GameObject.CompareTag(Camera.MainCameraTag))
                {
                    return cameras[i];
                }
            }

            return cameras.Count > 0 ? cameras[0] : null;
        }
    }

    /// <summary>World renderers currently signed in (enabled on active objects).</summary>
    public int RendererCount => renderers.Count;

    internal EngineContext Context { get; }

    /// <summary>Current window size in pixels, at least 1 x 1.</summary>
    internal (int Width, int Height) WindowSize => Window is { } window
        ? (Math.Max(window.Width, 1), Math.Max(window.Height, 1))
        : (FallbackWindowWidth, FallbackWindowHeight);

    /// <summary>Fills <paramref name="frame"/> for a window of the given size.</summary>
    public void BuildFrame(DrawList frame, IWindow window, ITextMeasurer measurer)
    {
        ArgumentNullException.ThrowIfNull(frame);
        ArgumentNullException.ThrowIfNull(window);
        ArgumentNullException.ThrowIfNull(measurer);
        frame.Clear();
        Window = window;
        TextMeasurer = measurer;
        var (width, height) = WindowSize;
        var camera = MainCamera;
        frame.Background = camera?.BackgroundColor ?? Color.Black;
        if (camera is not null)
        {
            SortWorld();
            var view = camera.ViewFor(width, height);
            for (var i = 0; i < renderers.Count; i++)
            {
                renderers[i].Draw(frame, view, measurer);
            }
        }

        SortCanvases();
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (canvas.IsRootCanvas)
            {
                CanvasWalker.Draw(canvas, frame, width, height, measurer);
            }
        }

        if (Context.Input.TryGetFocusRing(out var ring, out var cornerRadius))
        {
            FocusRing.Draw(frame, ring, cornerRadius);
        }
    }

    /// <summary>The topmost interface graphic under a window pixel, over every root canvas; null when none is hit.</summary>
    public Graphic? RaycastUi(Vector2 screenPoint, out bool interactable)
    {
        interactable = false;
        var (width, height) = WindowSize;
        SortCanvases();
        for (var i = canvases.Count - 1; i >= 0; i--)
        {
            var canvas = canvases[i];
            if (!canvas.IsRootCanvas)
            {
                continue;
            }

            var hit = CanvasWalker.Raycast(canvas, screenPoint, width, height, out interactable);
            if (hit is not null)
            {
                return hit;
            }
        }

        return null;
    }

    internal void AddRenderer(Renderer renderer)
    {
        if (renderer.RegistryIndex >= 0)
        {
            return;
        }

        renderer.RegistryIndex = renderers.Count;
        renderers.Add(renderer);
        worldOrderDirty = true;
    }

    internal void RemoveRenderer(Renderer renderer)
    {
        var index = renderer.RegistryIndex;
        if (index < 0 || index >= renderers.Count || renderers[index] != renderer)
        {
            return;
        }

        // Swap with the last one; the order is restored by the next sort.
        var last = renderers[^1];
        renderers[index] = last;
        last.RegistryIndex = index;
        renderers.RemoveAt(renderers.Count - 1);
        renderer.RegistryIndex = -1;
        worldOrderDirty = true;
    }

    internal void MarkWorldOrderDirty() => worldOrderDirty = true;

    internal void AddCanvas(Canvas canvas)
    {
        if (canvas.RegistryIndex >= 0)
        {
            return;
        }

        canvas.RegistryIndex = canvases.Count;
        canvases.Add(canvas);
        canvasOrderDirty = true;
    }

    internal void RemoveCanvas(Canvas canvas)
    {
        var index = canvas.RegistryIndex;
        if (index < 0 || index >= canvases.Count || canvases[index] != canvas)
        {
            return;
        }

        var last = canvases[^1];
        canvases[index] = last;
        last.RegistryIndex = index;
        canvases.RemoveAt(canvases.Count - 1);
        canvas.RegistryIndex = -1;
        canvasOrderDirty = true;
    }

    internal void MarkCanvasOrderDirty() => canvasOrderDirty = true;

    internal void AddCamera(Camera camera)
    {
        if (!cameras.Contains(camera))
        {
            cameras.Add(camera);
        }
    }

    internal void RemoveCamera(Camera camera) => cameras.Remove(camera);

    private void SortWorld()
    {
        if (!worldOrderDirty)
        {
            return;
        }

        worldOrderDirty = false;
        renderers.Sort(WorldOrder);
        for (var i = 0; i < renderers.Count; i++)
        {
            renderers[i].RegistryIndex = i;
        }
    }

    private void SortCanvases()
    {
        if (!canvasOrderDirty)
        {
            return;
        }

        canvasOrderDirty = false;
        canvases.Sort(CanvasOrder);
        for (var i = 0; i < canvases.Count; i++)
        {
            canvases[i].RegistryIndex = i;
        }
    }
}
