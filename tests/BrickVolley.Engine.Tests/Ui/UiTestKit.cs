using System.Numerics;
using BrickVolley.Engine.Core;
using BrickVolley.Engine.Rendering;
using BrickVolley.Engine.Ui;

namespace BrickVolley.Engine.Tests.Ui;

/// <summary>Builds interface scenes whose canvas units equal the headless window's pixels (540 x 960, scale 1).</summary>
internal static class UiTestKit
{
    public static Canvas NewCanvas(string name = "Canvas", int sortingOrder = 0)
    {
        var go = new GameObject(name);
        var canvas = go.AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(540, 960);
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>An element whose top-left corner sits at pixel (x, y) with size w x h, as laid out at scale 1.</summary>
    public static GameObject Element(Component parent, string name, float x, float y, float w, float h) =>
        Element(parent.GameObject, name, x, y, w, h);

    public static GameObject Element(GameObject parent, string name, float x, float y, float w, float h)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, keepWorld: false);
        var rect = go.AddComponent<RectTransform>();
        rect.AnchorMin = new Vector2(0, 1);
        rect.AnchorMax = new Vector2(0, 1);
        rect.Pivot = new Vector2(0, 1);
        rect.AnchoredPosition = new Vector2(x, -y);
        rect.SizeDelta = new Vector2(w, h);
        return go;
    }

    /// <summary>An element showing a plain rectangle image of the given colour.</summary>
    public static Image ImageElement(Component parent, string name, float x, float y, float w, float h, Color? color = null) =>
        ImageElement(parent.GameObject, name, x, y, w, h, color);

    public static Image ImageElement(GameObject parent, string name, float x, float y, float w, float h, Color? color = null)
    {
        var image = Element(parent, name, x, y, w, h).AddComponent<Image>();
        image.Color = color ?? Color.White;
        return image;
    }

    public static Button ButtonElement(Component parent, string name, float x, float y, float w, float h, Action onClick) =>
        ButtonElement(parent.GameObject, name, x, y, w, h, onClick);

    public static Button ButtonElement(GameObject parent, string name, float x, float y, float w, float h, Action onClick)
    {
        var image = ImageElement(parent, name, x, y, w, h);
        var button = image.GameObject.AddComponent<Button>();
        button.OnClick.AddListener(onClick);
        return button;
    }
}
