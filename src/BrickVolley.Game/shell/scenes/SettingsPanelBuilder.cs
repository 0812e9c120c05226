using System.Numerics;
using BrickVolley.Engine.Core;
using BrickVolley.Engine.Rendering;
using BrickVolley.Engine.Ui;
using BrickVolley.Game.Look;
using BrickVolley.Game.PlayUi.Art;
using BrickVolley.Game.Shell.Art;
using static BrickVolley.Game.Look.HudWidgets;

namespace BrickVolley.Game.Shell.Scenes;

/// <summary>
/// The home screen's settings panel: a sheet anchored to the bottom edge that slides between hidden
/// (<see cref="CtrHome.posCloseY"/>) and open (<see cref="CtrHome.posOpenY"/>), with the dim layer and lock
/// screen behind it, the music and effect bars, the three address buttons and the keys hint.
/// </summary>
internal static class SettingsPanelBuilder
{
    public const float Width = 720f;

    /// <summary>Tall enough that its top is just under the bottom edge when closed (716 − 719 = −3).</summary>
    public const float Height = 716f;

    /// <summary>Two short lines, so the hint still fits the narrowest window at the smallest readable size.</summary>
    public const string KeysHint = "Drag or ←/→ to aim · Space to fire\nP pause · F11 fullscreen · Esc back";

    public static void Build(Transform root, CtrHome home)
    {
        var dim = Filling("Setting dim", root);
        home.settingDim = Picture(dim, PlayArt.Dimmer, PlayPalette.Dimmer);
        home.settingDim.Alpha = 0f;
        dim.SetActive(false);

        var lockScreen = Filling("Lock screen", root);
        var blocker = Picture(lockScreen, null, Color.Clear, catchesPointer: true);
        blocker.Alpha = 0f;
        lockScreen.SetActive(false);
        home.lockScreen = lockScreen;

        var panel = new GameObject("Panel setting");
        panel.Transform.SetParent(root, keepWorld: false);
        var rect = panel.AddComponent<RectTransform>();
        rect.SetAnchors(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f));
        rect.Pivot = new Vector2(0.5f, 0f);
        rect.SizeDelta = new Vector2(Width, Height);
        rect.AnchoredPosition = new Vector2(0f, home.posCloseY);
        home.panelSetting = rect;
        var rim = Element("Sheet rim", panel.Transform, Centre, Vector2.Zero, new Vector2(Width, Height + 6f));
        Picture(rim, ShellArt.Sheet, PlayPalette.PopupEdge, catchesPointer: true);
        var sheet = Element("Sheet", rim.Transform, Centre, new Vector2(0f, -3f), new Vector2(Width, Height));
        Picture(sheet, ShellArt.Sheet, PlayPalette.PopupPanel);
        var face = panel.Transform;

        // The visible part of the open sheet runs from its top (+358) down to about −255.
        Label("Settings title", face, new Vector2(0f, 296f), 400f, 44f, PlayPalette.TextWhite, "SETTINGS").Bold = true;
        RoundIconButton("Close settings button", face, new Vector2(290f, 296f), 72f, ShellArt.IconClose, PlayPalette.ButtonQuiet, home.Click_Settings);

        VolumeRow(face, "Music", 196f, ShellArt.IconMusic, AudioBar.SliderType.Music);
        VolumeRow(face, "Effects", 96f, PlayArt.IconSoundOn, AudioBar.SliderType.Effect);

        var rowY = -60f;
        AddressButton(face, "Review", new Vector2(-210f, rowY), ShellArt.IconReview, "RATE US", home.Click_Review);
        AddressButton(face, "Other games", new Vector2(0f, rowY), ShellArt.IconOtherGames, "MORE GAMES", home.Click_OtherGames);
        AddressButton(face, "Social", new Vector2(210f, rowY), ShellArt.IconSocial, "FOLLOW US", home.Click_Facebook);

        var hint = Label("Keys hint", face, new Vector2(0f, -214f), 680f, 21f, PlayPalette.TextDim, KeysHint);
        hint.GetComponent<RectTransform>()!.SizeDelta = new Vector2(680f, 64f);
    }

    private static void VolumeRow(Transform face, string name, float y, Sprite icon, AudioBar.SliderType type)
    {
        var iconObject = Element(name + " icon", face, Centre, new Vector2(-270f, y), new Vector2(72f, 72f));
        var speaker = Picture(iconObject, icon, ShellLook.IconOn);
        var mute = Element(name + " mute", iconObject.Transform, Centre, Vector2.Zero, new Vector2(72f, 72f));
        var muteMark = Picture(mute, ShellArt.IconMute, ShellLook.MuteMark);

        // The bar: a track, a gold fill from the left and a round handle; the whole row catches the pointer.
        var bar = Element(name + " bar", face, Centre, new Vector2(50f, y), new Vector2(500f, 72f));
        Picture(bar, null, Color.Clear, catchesPointer: true).Alpha = 0f;
        var track = Element(name + " track", bar.Transform, Centre, Vector2.Zero, new Vector2(460f, 24f));
        Picture(track, ShellArt.Pill, ShellLook.Track);
        var fillArea = Element(name + " fill", track.Transform, Centre, Vector2.Zero, new Vector2(460f, 24f));
        var fillRect = fillArea.GetComponent<RectTransform>()!;
        // Stretched anchors add SizeDelta to the track's own size, so it must go back to zero; the
        // 460 × 24 given to Element would make the fill 920 × 48.
        fillRect.SetAnchors(Vector2.Zero, new Vector2(1f, 1f));
        fillRect.SizeDelta = Vector2.Zero;
        Picture(fillArea, ShellArt.Pill, PlayPalette.Accent);
        var handle = Element(name + " handle", track.Transform, Centre, Vector2.Zero, new Vector2(52f, 52f));
        Picture(handle, ShellArt.RoundButton, PlayPalette.TextWhite);

        var slider = bar.AddComponent<Slider>();
        slider.DragArea = track.GetComponent<RectTransform>();
        slider.FillRect = fillRect;
        slider.HandleRect = handle.GetComponent<RectTransform>();
        slider.PressedTint = Color.White;
        var audioBar = bar.AddComponent<AudioBar>();
        audioBar.sliderType = type;
        audioBar.audioIcon = speaker;
        audioBar.iconMude = muteMark;
        audioBar.colorOn = ShellLook.IconOn;
        audioBar.colorMute = ShellLook.IconMute;
    }

    private static void AddressButton(Transform face, string name, Vector2 at, Sprite icon, string caption, Action onClick)
    {
        RoundIconButton(name + " button", face, at, 108f, icon, PlayPalette.ButtonQuiet, onClick);
        Label(name + " caption", face, at + new Vector2(0f, -82f), 200f, 22f, PlayPalette.TextDim, caption).Bold = true;
    }
}
