/*
 * Both entry points take the canvas's root node for the given window size and recurse through
 * active objects, and each step calls Enter to turn the parent's node into the object's own, with
 * placement and group settings already combined. Because drawing and hit-testing share Enter, an
 * element is tested where it is drawn. The walker keeps no state between calls: the node travels
 * down as an argument, and drawing also passes down the current clip area. A change to the order
 * in one walk has to be mirrored in the other, or presses would reach something other than the
 * topmost element.
 */
using System.Numerics;
using BrickVolley.Engine.Core;
using BrickVolley.Engine.Rendering;

namespace BrickVolley.Engine.Ui;

/// <summary>
/// Walks a canvas's hierarchy: drawing parents before children in sibling order, and hit-testing in the
/// reverse order (the last drawn is hit first). An element with a <see cref="RectMask"/> clips its children
/// for both. Walks allocate nothing.
/// </summary>
internal static class CanvasWalker
{
    public static void Draw(Canvas canvas, DrawList frame, int windowWidth, int windowHeight, ITextMeasurer measurer)
    {
        var root = canvas.RootNode(windowWidth, windowHeight);
        var noClip = new Clip(false, default);
        DrawObject(canvas.GameObject, root, isCanvas: true, noClip, frame, measurer);
    }

    /// <summary>The topmost raycast target under <paramref name="pixel"/> on this canvas, and whether its groups allow interaction.</summary>
    public static Graphic? Raycast(Canvas canvas, Vector2 pixel, int windowWidth, int windowHeight, out bool interactable)
    {
        var root = canvas.RootNode(windowWidth, windowHeight);
        return RaycastObject(canvas.GameObject, root, isCanvas: true, pixel, out interactable);
    }

    private static void DrawObject(GameObject gameObject, in UiNode parent, bool isCanvas, in Clip clip, DrawList frame, ITextMeasurer measurer)
    {
        if (!gameObject.ActiveInHierarchy)
        {
            return;
        }

        Enter(gameObject, parent, isCanvas, out var node);
        // Group alphas are clamped to 0..1 and multiplied, so nothing below could become visible
        // again and the whole subtree is skipped. RaycastObject has no such test, so a transparent
        // subtree still catches the pointer.
        if (node.Alpha <= 0f)
        {
            return;
        }

        var components = gameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            // A disabled graphic skips just itself; the object's children are still drawn. This
            // loop runs before ClipBegin, so a mask does not cut its own object's graphics.
            if (components[i] is Graphic { IsActiveAndEnabled: true } graphic)
            {
                graphic.Draw(frame, node, measurer);
            }
        }

        var transform = gameObject.Transform;
        if (transform.ChildCount == 0)
        {
            return;
        }

        if (!HasMask(gameObject))
        {
            for (var i = 0; i < transform.ChildCount; i++)
            {
                DrawObject(transform.GetChild(i).GameObject, node, isCanvas: false, clip, frame, measurer);
            }

            return;
        }

        var inner = new Clip(true, clip.Active ? Intersect(clip.Area, node.PixelBounds()) : node.PixelBounds());
        frame.ClipBegin(inner.Area.Min, inner.Area.Size);
        for (var i = 0; i < transform.ChildCount; i++)
        {
            DrawObject(transform.GetChild(i).GameObject, node, isCanvas: false, inner, frame, measurer);
        }

        // Later siblings of this object belong to the outer clip, so its area is set again here;
        // ClipEnd is left to the outermost mask.
        if (clip.Active)
        {
            frame.ClipBegin(clip.Area.Min, clip.Area.Size);
        }
        else
        {
            frame.ClipEnd();
        }
    }

    private static Graphic? RaycastObject(GameObject gameObject, in UiNode parent, bool isCanvas, Vector2 pixel, out bool interactable)
    {
        interactable = false;
        if (!gameObject.ActiveInHierarchy)
        {
            return null;
        }

        Enter(gameObject, parent, isCanvas, out var node);
        // Either condition drops the object's own graphics along with its whole subtree.
        if (!node.BlocksRaycasts || (HasMask(gameObject) && !node.Contains(pixel)))
        {
            return null;
        }

        var transform = gameObject.Transform;
        for (var i = transform.ChildCount - 1; i >= 0; i--)
        {
            // A child that misses leaves interactable false, so the value returned always belongs
            // to the graphic that was hit.
            var hit = RaycastObject(transform.GetChild(i).GameObject, node, isCanvas: false, pixel, out interactable);
            if (hit is not null)
            {
                return hit;
            }
        }

        var components = gameObject.Components;
        for (var i = components.Count - 1; i >= 0; i--)
        {
            if (components[i] is Graphic { IsActiveAndEnabled: true, RaycastTarget: true } graphic && graphic.HitTest(node, pixel))
            {
                interactable = node.Interactable;
                return graphic;
            }
        }

        return null;
    }

    private static bool HasMask(GameObject gameObject)
    {
        var components = gameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is RectMask { IsActiveAndEnabled: true })
            {
                return true;
            }
        }

        return false;
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        var min = Vector2.Max(a.Min, b.Min);
        // Raising max to at least min keeps the size from going negative when the areas are apart:
        // spans 0..100 and 150..250 give min 150 and max 150, so width 0.
        var max = Vector2.Max(min, Vector2.Min(a.Max, b.Max));
        return new Rect(min, max - min);
    }

    /// <summary>The node of an object from its parent's: its rect (the canvas's own object keeps the full canvas) and its groups.</summary>
    private static void Enter(GameObject gameObject, in UiNode parent, bool isCanvas, out UiNode node)
    {
        if (isCanvas)
        {
            node = parent;
        }
        else
        {
            UiLayout.Child(parent, UiLayout.RectOf(gameObject), out node);
        }

        var components = gameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is CanvasGroup { IsActiveAndEnabled: true } group)
            {
                // Clamping means a group can dim but never brighten: 0.5 inside 0.5 gives 0.25,
                // and 1.5 counts as 1. The two flags are and-ed, so once a group above turns one
                // off, no group below can turn it back on.
                node.Alpha *= Math.Clamp(group.Alpha, 0f, 1f);
                node.BlocksRaycasts &= group.BlocksRaycasts;
                node.Interactable &= group.Interactable;
            }
        }
    }

    /// <summary>The pixel area that shows, when a mask above is clipping.</summary>
    private readonly record struct Clip(bool Active, Rect Area);
}
