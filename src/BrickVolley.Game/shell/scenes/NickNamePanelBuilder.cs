using System.Numerics;
using BrickVolley.Engine.Core;
using BrickVolley.Engine.Rendering;
using BrickVolley.Engine.Ui;
using BrickVolley.Game.Look;
using BrickVolley.Game.PlayUi.Art;
using BrickVolley.Game.Shell.Art;
using static BrickVolley.Game.Look.HudWidgets;

namespace BrickVolley.Game.Shell.Scenes;

/// <summary>The nickname panel, made when the home screen needs it: a canvas of its own over the home screen and under the overlay.</summary>
public static class NickNamePanelBuilder
{
    /// <summary>Name of the panel's root object.</summary>
    public const string TemplateName = "Canvas_InputName";

    /// <summary>Over the home screen and its settings panel, under the overlay's toast.</summary>
    public const int CanvasSortingOrder = 50;

    public const float PanelWidth = 600f;
    public const float PanelHeight = 520f;
    public const float FieldWidth = 440f;
    public const float FieldHeight = 96f;

    /// <summary>Builds and wakes the panel in the loaded scene; it removes itself when done.</summary>
    public static PanelNickName Create()
    {
        var root = ShellCanvas.Create(TemplateName, CanvasSortingOrder, active: false);
        var panel = root.GameObject.AddComponent<PanelNickName>();
        Picture(Filling("Dimmer", root), PlayArt.Dimmer, PlayPalette.Dimmer, catchesPointer: true);

        // The moving part: a holder at the middle whose anchored height rises while the field is edited.
        var holder = Element("Panel", root, Centre, Vector2.Zero, new Vector2(PanelWidth, PanelHeight));
        panel.myPanel = holder.GetComponent<RectTransform>();
        var face = Panel("Panel body", holder.Transform, Vector2.Zero, new Vector2(PanelWidth, PanelHeight)).Transform;

        Label("Title", face, new Vector2(0f, 190f), 520f, 44f, PlayPalette.TextWhite, "YOUR NICKNAME").Bold = true;
        // Two short lines, so the rule still fits the narrowest window at the smallest readable size.
        var rule = Label("Rule", face, new Vector2(0f, 124f), 520f, 24f, PlayPalette.TextDim, "3 to 12 letters or digits,\nshown on the boards");
        rule.GetComponent<RectTransform>()!.SizeDelta = new Vector2(520f, 74f);
        panel.textNickInput = BuildField(face);
        TextButton("OK button", face, new Vector2(0f, -150f), new Vector2(320f, 96f), PlayPalette.ButtonGreen, "OK", 40f, panel.ClickOK);
        var close = RoundIconButton("Close button", face, new Vector2((PanelWidth / 2f) - 44f, (PanelHeight / 2f) - 44f), 64f, ShellArt.IconClose, PlayPalette.ButtonQuiet, panel.ClosePanel);
        close.GameObject.Name = "Close button";

        root.GameObject.SetActive(true);
        return panel;
    }

    private static InputField BuildField(Transform face)
    {
        var well = Element("Nickname field", face, Centre, new Vector2(0f, 24f), new Vector2(FieldWidth, FieldHeight));
        var look = Picture(well, ShellArt.Pill, ShellLook.Track, catchesPointer: true);
        var field = well.AddComponent<InputField>();
        field.TargetGraphic = look;
        field.PressedTint = Color.White;
        var placeholder = Label("Placeholder", well.Transform, Vector2.Zero, FieldWidth - 60f, 38f, ShellLook.IconMute, "Nickname");
        var text = Label("Text", well.Transform, Vector2.Zero, FieldWidth - 60f, 40f, PlayPalette.TextWhite);
        text.Bold = true;
        field.Placeholder = placeholder;
        field.TextComponent = text;
        return field;
    }
}
