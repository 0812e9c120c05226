using System.Numerics;
using BrickVolley.Engine.Core;
using BrickVolley.Engine.Rendering;
using BrickVolley.Engine.Ui;

namespace BrickVolley.Game.Shell.Scenes;

/// <summary>Colours and small builders shared by the splash, home and result screens (canvas 720 × 1280).</summary>
internal static class ShellUi
{
    public static readonly Color Background = new(0.106f, 0.122f, 0.204f);
    public static readonly Color Panel = new(0.157f, 0.180f, 0.294f);
    public static readonly Color Title = new(1f, 0.820f, 0.302f);
    public static readonly Color Caption = new(0.620f, 0.671f, 0.839f);
    public static readonly Color Value = Color.White;
    public static readonly Color PlayButton = new(0.231f, 0.733f, 0.553f);
    public static readonly Color QuietButton = new(0.361f, 0.404f, 0.616f);

    /// <summary>An orthographic camera that only clears the screen; the screens draw on a canvas.</summary>
    public static void AddCamera()
    {
        var go = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        go.AddComponent<Camera>().BackgroundColor = Background;
    }

    /// <summary>A root canvas that keeps the 720 × 1280 layout whole in any window shape.</summary>
    public static Transform AddCanvas(string name)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        canvas.MatchWidthOrHeight = 0.5f;
        return go.Transform;
    }

    /// <summary>A centred label; <paramref name="y"/> is canvas units above the middle of the screen.</summary>
    public static Text Label(Transform parent, string name, float y, float size, Color color, string content = "")
    {
        var rect = Element(parent, name, new Vector2(0f, y), new Vector2(680f, size * 1.4f));
        var text = rect.GameObject.AddComponent<Text>();
        text.FontSize = size;
        text.Color = color;
        text.Shadow = true;
        text.Content = content;
        return text;
    }

    /// <summary>A rounded panel behind other elements.</summary>
    public static RectTransform Card(Transform parent, string name, float y, Vector2 size)
    {
        var rect = Element(parent, name, new Vector2(0f, y), size);
        var image = rect.GameObject.AddComponent<Image>();
        image.Sprite = Sprite.RoundedSquare;
        image.Color = Panel;
        image.RaycastTarget = false;
        return rect;
    }

    /// <summary>A rounded button with a centred caption.</summary>
    public static Button Button(Transform parent, string name, Vector2 at, Vector2 size, Color color, string caption, float captionSize)
    {
        var rect = Element(parent, name, at, size);
        var image = rect.GameObject.AddComponent<Image>();
        image.Sprite = Sprite.RoundedSquare;
        image.Color = color;
        var button = rect.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        rect.GameObject.AddComponent<ButtonScale>();

        var label = Element(rect.Transform, "Caption", Vector2.Zero, size);
        var text = label.GameObject.AddComponent<Text>();
        text.FontSize = captionSize;
        text.Color = Color.White;
        text.Shadow = true;
        text.Content = caption;
        return button;
    }

    private static RectTransform Element(Transform parent, string name, Vector2 at, Vector2 size)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, keepWorld: false);
        var rect = go.AddComponent<RectTransform>();
        rect.AnchoredPosition = at;
        rect.SizeDelta = size;
        return rect;
    }
}
