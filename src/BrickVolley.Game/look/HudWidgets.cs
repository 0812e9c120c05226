/*
 * Builds UI objects in code and attaches them to a parent transform as they are made. Nearly
 * everything goes through Element, which fixes a rect to one anchor point; Label and Picture then
 * put a Text or an Image on such an object, and the button and panel builders combine these. Each
 * builder hands back the object or component it made, so the caller can adjust it further. The
 * class keeps no state beyond one constant anchor, and looking a widget up or removing it later is
 * left to the caller.
 */
using System.Numerics;
using BrickVolley.Engine.Core;
using BrickVolley.Engine.Rendering;
using BrickVolley.Engine.Ui;
using BrickVolley.Game.PlayUi.Art;
using BrickVolley.Game.Shell.Art;

namespace BrickVolley.Game.Look;

/// <summary>The widget kit every screen builds with: placed rects, labels, pictures, buttons and panels, each taking its name first, then its parent.</summary>
internal static class HudWidgets
{
    public static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>An element anchored to a point of its parent (0..1), its centre offset by <paramref name="position"/>.</summary>
    public static GameObject Element(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, keepWorld: false);
        var rect = go.AddComponent<RectTransform>();
        // Both anchors are the same point, so the rect does not stretch with its parent and the
        // size set below is its full size.
        rect.SetAnchors(anchor, anchor);
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return go;
    }

    /// <summary>An element filling its parent.</summary>
    public static GameObject Filling(string name, Transform parent)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, keepWorld: false);
        go.AddComponent<RectTransform>().Stretch();
        return go;
    }

    /// <summary>
    /// The box is 1.3 times the font size high, room for one line: size 40 gives a height of 52.
    /// </summary>
    public static Text Label(string name, Transform parent, Vector2 position, float width, float fontSize, Color color, string content = "")
    {
        var go = Element(name, parent, Centre, position, new Vector2(width, fontSize * 1.3f));
        var text = go.AddComponent<Text>();
        text.FontSize = fontSize;
        text.Color = color;
        text.Content = content;
        return text;
    }

    /// <summary>
    /// Adds the image to an object that already exists. Catching the pointer is opt-in, so
    /// decoration does not take presses meant for what lies beneath it.
    /// </summary>
    public static Image Picture(GameObject go, Sprite? sprite, Color color, bool catchesPointer = false)
    {
        var image = go.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        image.RaycastTarget = catchesPointer;
        return image;
    }

    /// <summary>A pill button with a caption.</summary>
    public static Button TextButton(string name, Transform parent, Vector2 position, Vector2 size, Color color, string caption, float fontSize, Action onClick)
    {
        var go = Element(name, parent, Centre, position, size);
        // The pill is both the pointer's target and the graphic the button drives, so it must
        // exist before the button is wired to it.
        var look = Picture(go, PlayArt.ButtonPill, color, catchesPointer: true);
        var button = go.AddComponent<Button>();
        button.TargetGraphic = look;
        button.OnClick.AddListener(onClick);
        go.AddComponent<ButtonScale>();
        var label = Label(name + " caption", go.Transform, Vector2.Zero, size.X, fontSize, PlayPalette.TextWhite, caption);
        label.Shadow = true;
        label.Bold = true;
        label.ShadowColor = new Color(0f, 0f, 0f, 0.25f);
        return button;
    }

    /// <summary>A rounded square button holding a white icon.</summary>
    public static Button IconButton(string name, Transform parent, Vector2 anchor, Vector2 position, float size, Sprite icon, Action onClick)
    {
        // The anchor comes from the caller, so this button can sit at a screen corner, while the
        // other two button builders are fixed to the parent's centre.
        var go = Element(name, parent, anchor, position, new Vector2(size, size));
        var look = Picture(go, PlayArt.ButtonSquare, PlayPalette.ButtonQuiet, catchesPointer: true);
        var button = go.AddComponent<Button>();
        button.TargetGraphic = look;
        button.OnClick.AddListener(onClick);
        go.AddComponent<ButtonScale>();
        // A button of size 100 gets an icon of 58, leaving a margin of 21 on each side.
        var iconObject = Element(name + " icon", go.Transform, Centre, Vector2.Zero, new Vector2(size * 0.58f, size * 0.58f));
        Picture(iconObject, icon, PlayPalette.TextWhite);
        return button;
    }

    /// <summary>A round button holding a white icon.</summary>
    public static Button RoundIconButton(string name, Transform parent, Vector2 position, float size, Sprite icon, Color color, Action onClick)
    {
        var go = Element(name, parent, Centre, position, new Vector2(size, size));
        var look = Picture(go, ShellArt.RoundButton, color, catchesPointer: true);
        var button = go.AddComponent<Button>();
        button.TargetGraphic = look;
        button.OnClick.AddListener(onClick);
        go.AddComponent<ButtonScale>();
        Picture(Element(name + " icon", go.Transform, Centre, Vector2.Zero, new Vector2(size * 0.56f, size * 0.56f)), icon, PlayPalette.TextWhite);
        return button;
    }

    /// <summary>A rounded panel with a rim: the rim behind, the panel on top; returns the panel's object.</summary>
    public static GameObject Panel(string name, Transform parent, Vector2 position, Vector2 size)
    {
        // The rim is 8 larger in total, so 4 show on each side: a 400 by 300 panel gets a 408 by
        // 308 rim.
        var rim = Element(name, parent, Centre, position, size + new Vector2(8f, 8f));
        // The rim lies under the whole face and takes the pointer for both.
        Picture(rim, PlayArt.PopupPanel, PlayPalette.PopupEdge, catchesPointer: true);
        var face = Element(name + " face", rim.Transform, Centre, Vector2.Zero, size);
        Picture(face, PlayArt.PopupPanel, PlayPalette.PopupPanel);
        // This is the outer rim, so children anchored to its edges start 4 units outside the face;
        // centred ones are unaffected.
        return rim;
    }
}
