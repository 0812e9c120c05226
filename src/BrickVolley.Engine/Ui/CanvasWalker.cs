using System.Numerics;
using BrickVolley.Engine.Core;
using BrickVolley.Engine.Rendering;

namespace BrickVolley.Engine.Ui;

/// <summary>
/// Walks a canvas's hierarchy: drawing parents before children in sibling order, and hit-testing in the
/// reverse order (the last drawn is hit first). Walks allocate nothing.
/// </summary>
internal static class CanvasWalker
{
    public static void Draw(Canvas canvas, DrawList frame, int windowWidth, int windowHeight, ITextMeasurer measurer)
    {
        var root = canvas.RootNode(windowWidth, windowHeight);
        DrawObject(canvas.GameObject, root, isCanvas: true, frame, measurer);
    }

    /// <summary>The topmost raycast target under <paramref name="pixel"/> on this canvas, and whether its groups allow interaction.</summary>
    public static Graphic? Raycast(Canvas canvas, Vector2 pixel, int windowWidth, int windowHeight, out bool interactable)
    {
        var root = canvas.RootNode(windowWidth, windowHeight);
        return RaycastObject(canvas.GameObject, root, isCanvas: true, pixel, out interactable);
    }

    private static void DrawObject(GameObject gameObject, in UiNode parent, bool isCanvas, DrawList frame, ITextMeasurer measurer)
    {
        if (!gameObject.ActiveInHierarchy)
        {
            return;
        }

        Enter(gameObject, parent, isCanvas, out var node);
        if (node.Alpha <= 0f)
        {
            return;
        }

        var components = gameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic { IsActiveAndEnabled: true } graphic)
            {
                graphic.Draw(frame, node, measurer);
            }
        }

        var transform = gameObject.Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            DrawObject(transform.GetChild(i).GameObject, node, isCanvas: false, frame, measurer);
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
        if (!node.BlocksRaycasts)
        {
            return null;
        }

        var transform = gameObject.Transform;
        for (var i = transform.ChildCount - 1; i >= 0; i--)
        {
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
                node.Alpha *= Math.Clamp(group.Alpha, 0f, 1f);
                node.BlocksRaycasts &= group.BlocksRaycasts;
                node.Interactable &= group.Interactable;
            }
        }
    }
}
