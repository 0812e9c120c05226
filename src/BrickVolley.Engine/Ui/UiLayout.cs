using System.Numerics;
using BrickVolley.Engine.Core;

namespace BrickVolley.Engine.Ui;

/// <summary>
/// The layout rules of interface elements: a child's rect from its parent's rect and its
/// <see cref="RectTransform"/>, with the transform's local scale and rotation applied about its pivot.
/// </summary>
internal static class UiLayout
{
    private const float RadiansPerDegree = MathF.PI / 180f;

    /// <summary>
    /// The node of an element inside <paramref name="parent"/>. Without a rect transform an object fills its
    /// parent's rect and passes its parent's space on unchanged.
    /// </summary>
    public static void Child(in UiNode parent, RectTransform? rect, out UiNode node)
    {
        node = parent;
        if (rect is null)
        {
            return;
        }

        var parentRect = parent.Rect;
        var anchorMin = parentRect.Min + (parentRect.Size * rect.AnchorMin);
        var anchorMax = parentRect.Min + (parentRect.Size * rect.AnchorMax);
        var size = anchorMax - anchorMin + rect.SizeDelta;
        var pivot = rect.Pivot;
        var pivotPosition = Vector2.Lerp(anchorMin, anchorMax, pivot) + rect.AnchoredPosition;
        node.Rect = new Rect(-size * pivot, size);

        var transform = rect.Transform;
        var scale = transform.LocalScale;
        var rotation = transform.LocalRotation;
        var local = Matrix3x2.CreateScale(scale.X, scale.Y);
        if (rotation != 0f)
        {
            local *= Matrix3x2.CreateRotation(rotation * RadiansPerDegree);
        }

        local *= Matrix3x2.CreateTranslation(pivotPosition);
        node.ToPixels = local * parent.ToPixels;
    }

    /// <summary>Finds the rect transform on an object without allocating.</summary>
    public static RectTransform? RectOf(GameObject gameObject)
    {
        var components = gameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is RectTransform { IsDestroyed: false } rect)
            {
                return rect;
            }
        }

        return null;
    }

    /// <summary>
    /// The node of any object by walking up to its canvas (or, outside any canvas, a window-sized space of one
    /// unit per pixel). With <paramref name="canvasSpace"/> the matrix ends in canvas units instead of pixels.
    /// Canvas groups are not applied.
    /// </summary>
    public static UiNode Resolve(GameObject gameObject, int windowWidth, int windowHeight, bool canvasSpace)
    {
        if (gameObject.GetComponent<Canvas>() is { IsActiveAndEnabled: true } canvas && canvas.IsRootCanvas)
        {
            var root = canvas.RootNode(windowWidth, windowHeight);
            if (canvasSpace)
            {
                root.ToPixels = Matrix3x2.Identity;
            }

            return root;
        }

        var parent = gameObject.Transform.Parent is { } p
            ? Resolve(p.GameObject, windowWidth, windowHeight, canvasSpace)
            : WindowNode(windowWidth, windowHeight, canvasSpace);
        Child(parent, RectOf(gameObject), out var node);
        return node;
    }

    private static UiNode WindowNode(int windowWidth, int windowHeight, bool canvasSpace) => new()
    {
        Rect = new Rect(0f, 0f, windowWidth, windowHeight),
        ToPixels = canvasSpace ? Matrix3x2.Identity : Matrix3x2.CreateScale(1f, -1f) * Matrix3x2.CreateTranslation(0f, windowHeight),
        Alpha = 1f,
        BlocksRaycasts = true,
        Interactable = true,
    };
}
