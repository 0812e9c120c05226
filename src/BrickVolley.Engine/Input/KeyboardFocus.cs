using BrickVolley.Engine.Rendering;
using BrickVolley.Engine.Ui;

namespace BrickVolley.Engine.Input;

/// <summary>
/// The button Tab has moved to, for players without a mouse. Tab goes to the next button a click could reach
/// (one that is shown, interactable and not covered, so an open popup's buttons only), in reading order:
/// top to bottom, then left to right; Shift+Tab goes back. Enter presses the focused button. A press of the
/// pointer ends keyboard focus, as it does on a desktop.
/// </summary>
internal sealed class KeyboardFocus
{
    // Buttons whose centres fall in the same band of this height (pixels) count as one row, ordered left to right.
    private const float RowHeight = 16f;

    private readonly List<Button> found = [];
    private readonly List<Button> reachable = [];

    /// <summary>The focused button, or null.</summary>
    public Button? Current { get; private set; }

    public void Clear() => Current = null;

    /// <summary>The focused button when it can still be pressed; otherwise focus is dropped and null returned.</summary>
    public Button? Live(RenderSystem rendering)
    {
        if (Current is { } button && !DefaultButtons.Reaches(rendering, button))
        {
            Current = null;
        }

        return Current;
    }

    /// <summary>Moves to the next (or previous) reachable button; false when there is none.</summary>
    public bool Move(RenderSystem rendering, bool backwards)
    {
        found.Clear();
        reachable.Clear();
        rendering.Context.Scenes.FindObjectsOfType(found);
        foreach (var button in found)
        {
            if (DefaultButtons.Reaches(rendering, button))
            {
                reachable.Add(button);
            }
        }

        found.Clear();
        if (reachable.Count == 0)
        {
            Current = null;
            return false;
        }

        reachable.Sort(ReadingOrder);
        var at = Current is null ? -1 : reachable.IndexOf(Current);
        var next = at < 0
            ? (backwards ? reachable.Count - 1 : 0)
            : (at + (backwards ? reachable.Count - 1 : 1)) % reachable.Count;
        Current = reachable[next];
        reachable.Clear();
        return true;
    }

    /// <summary>Where the focus ring goes: the focused button's bounds in window pixels, when it can be pressed.</summary>
    public bool TryGetRing(RenderSystem rendering, out Rect bounds, out float cornerRadius)
    {
        bounds = default;
        cornerRadius = 0f;
        if (Live(rendering) is not { } button || button.GetComponent<RectTransform>() is not { } rect)
        {
            return false;
        }

        bounds = rect.ScreenRect;
        cornerRadius = CornerRadius(button.TargetGraphic, bounds);
        return true;
    }

    /// <summary>The corner radius, pixels, of the shape the button is drawn as: the ring follows round and pill buttons.</summary>
    private static float CornerRadius(Graphic? look, Rect bounds)
    {
        var half = MathF.Min(bounds.Width, bounds.Height) * 0.5f;
        return look is Image { Sprite: { } sprite } ? sprite.Shape switch
        {
            SpriteShape.Circle or SpriteShape.Ring => half,
            SpriteShape.RoundedRect => half * sprite.Roundness,
            _ => 0f,
        } : 0f;
    }

    private static int ReadingOrder(Button a, Button b)
    {
        var ra = a.GetComponent<RectTransform>()!.ScreenRect.Center;
        var rb = b.GetComponent<RectTransform>()!.ScreenRect.Center;
        var rows = MathF.Floor(ra.Y / RowHeight).CompareTo(MathF.Floor(rb.Y / RowHeight));
        return rows != 0 ? rows : ra.X.CompareTo(rb.X);
    }
}
