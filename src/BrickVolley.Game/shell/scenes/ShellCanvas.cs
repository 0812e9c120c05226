using BrickVolley.Engine.Core;
using BrickVolley.Engine.Rendering;
using BrickVolley.Engine.Ui;
using BrickVolley.Game.Look;

namespace BrickVolley.Game.Shell.Scenes;

/// <summary>The camera and canvases of the splash and home screens, fitted like the play scene's HUD.</summary>
internal static class ShellCanvas
{
    /// <summary>An orthographic camera that only clears the screen to the play scene's background.</summary>
    public static void AddCamera()
    {
        var go = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        go.AddComponent<Camera>().BackgroundColor = PlayPalette.Background;
    }

    /// <summary>An active root canvas; see <see cref="Create"/>.</summary>
    public static Transform Add(string name, int sortingOrder) => Create(name, sortingOrder, active: true);

    /// <summary>
    /// A root canvas on the 720 × 1280 design that always shows the whole design: tall windows match its
    /// width, wide ones its height, and the design sits in the middle. Build an inactive one when its
    /// components must be wired before they wake.
    /// </summary>
    public static Transform Create(string name, int sortingOrder, bool active)
    {
        var go = new GameObject(name);
        go.SetActive(active);
        go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        go.AddComponent<HudCanvasFit>().canvas = canvas;
        return go.Transform;
    }
}
