using System.Numerics;
using BrickVolley.Engine.Core;
using BrickVolley.Engine.Ui;
using BrickVolley.Game.Look;
using BrickVolley.Game.Shell.Art;
using static BrickVolley.Game.Look.HudWidgets;

namespace BrickVolley.Game.Shell.Scenes;

/// <summary>Builds a scene's overlay: its own canvas over everything else, holding the fade cover, the toast and the loading mark.</summary>
public static class CommonUIBuilder
{
    public const string CanvasName = "CommonUI";

    /// <summary>Above every other canvas of a scene (the play HUD is 10-12, panels up to 50).</summary>
    public const int CanvasSortingOrder = 100;

    public const float ToastWidth = 600f;
    public const float ToastHeight = 96f;

    /// <summary>Gap between the top edge and the shown toast, canvas units.</summary>
    public const float ToastTopMargin = 56f;

    public const float LoadingSize = 72f;

    /// <summary>Height of the loading mark's centre above the bottom edge, canvas units.</summary>
    public const float LoadingAboveBottom = 190f;

    /// <summary>Adds the overlay to the scene being built and returns it.</summary>
    public static CommonUI Build()
    {
        // Wiring first, waking after: the overlay reads its parts as it wakes.
        var canvasObject = new GameObject(CanvasName);
        canvasObject.SetActive(false);
        canvasObject.AddComponent<RectTransform>();
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.SortingOrder = CanvasSortingOrder;
        canvasObject.AddComponent<HudCanvasFit>().canvas = canvas;
        var ui = canvasObject.AddComponent<CommonUI>();
        canvasObject.AddComponent<SaveFailureNotice>().ui = ui;
        var root = canvasObject.Transform;

        BuildLoading(root, ui);
        BuildToast(root, ui);

        // The cover spans the whole window whatever its shape, drawn last so it hides everything.
        var cover = Filling("Fade", root);
        ui.fade = Picture(cover, null, PlayPalette.Background);

        canvasObject.SetActive(true);
        return ui;
    }

    private static void BuildToast(Transform root, CommonUI ui)
    {
        // The holder hangs from the top edge: at 0 the pill shows under the edge, at 200 it is wholly above it.
        var holder = new GameObject("Toast");
        holder.Transform.SetParent(root, keepWorld: false);
        var rect = holder.AddComponent<RectTransform>();
        rect.SetAnchors(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.SizeDelta = new Vector2(ToastWidth, CommonUI.ToastHiddenY);
        rect.AnchoredPosition = new Vector2(0f, CommonUI.ToastHiddenY);
        ui.toast = rect;

        var pillY = (CommonUI.ToastHiddenY / 2f) - ToastTopMargin - (ToastHeight / 2f);
        var rim = Element("Toast rim", holder.Transform, Centre, new Vector2(0f, pillY), new Vector2(ToastWidth + 6f, ToastHeight + 6f));
        Picture(rim, ShellArt.Pill, PlayPalette.PopupEdge);
        var face = Element("Toast face", rim.Transform, Centre, Vector2.Zero, new Vector2(ToastWidth, ToastHeight));
        Picture(face, ShellArt.Pill, ShellLook.ToastFace);
        var text = Label("Toast text", face.Transform, Vector2.Zero, ToastWidth - 48f, 34f, ShellLook.ToastText);
        text.Bold = true;
        text.RichText = true;
        ui.textToast = text;
    }

    /// <summary>
    /// The loading mark sits low in the middle, clear of what the screens show there (between the home's
    /// ranking and settings buttons, under the result's buttons), so a load at every home visit never covers PLAY.
    /// </summary>
    private static void BuildLoading(Transform root, CommonUI ui)
    {
        var holder = Element("Loading", root, new Vector2(0.5f, 0f), new Vector2(0f, LoadingAboveBottom), new Vector2(LoadingSize * 1.45f, LoadingSize * 1.45f));
        ui.canvasGroupLoading = holder.AddComponent<CanvasGroup>();
        ui.canvasGroupLoading.BlocksRaycasts = false;
        Picture(holder, ShellArt.RoundButton, ShellLook.LoadingDisc);
        var mark = Element("Loading mark", holder.Transform, Centre, Vector2.Zero, new Vector2(LoadingSize, LoadingSize));
        Picture(mark, ShellArt.LoadingMark, PlayPalette.Accent);
        ui.loading = mark.Transform;
    }
}
