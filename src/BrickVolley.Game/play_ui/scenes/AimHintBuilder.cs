using System.Numerics;
using BrickVolley.Engine.Core;
using BrickVolley.Engine.Ui;
using BrickVolley.Game.Look;
using BrickVolley.Game.PlayUi.Art;
using static BrickVolley.Game.Look.HudWidgets;

namespace BrickVolley.Game.PlayUi.Scenes;

/// <summary>Builds the first game's aiming hint on the HUD, over the empty lower half of the field.</summary>
internal static class AimHintBuilder
{
    public const string Caption = "DRAG TO AIM, RELEASE TO FIRE";

    public const string Keys = "or \u2190 \u2192 to aim, Space to fire";

    public static AimHint Build(Transform root)
    {
        var go = Filling("Aim hint", root);
        var hint = go.AddComponent<AimHint>();
        hint.group = go.AddComponent<CanvasGroup>();

        // A fingertip on a faint track, dragging to and fro above the launcher.
        var track = Element("Hint track", go.Transform, Centre, new Vector2(0f, -300f), new Vector2(380f, 6f));
        Picture(track, PlayArt.ButtonPill, PlayPalette.Line);
        var finger = Element("Hint finger", go.Transform, Centre, new Vector2(0f, -300f), new Vector2(64f, 64f));
        Picture(finger, PlayArt.PickupRing, PlayPalette.TextWhite);
        var tip = Element("Hint fingertip", finger.Transform, Centre, Vector2.Zero, new Vector2(38f, 38f));
        Picture(tip, PlayArt.Ball, PlayPalette.TextWhite);
        hint.finger = finger.GetComponent<RectTransform>();

        // A backing behind the words, so the aim's guide line never runs through them.
        var backing = Element("Hint backing", go.Transform, Centre, new Vector2(0f, -194f), new Vector2(620f, 124f));
        Picture(backing, PlayArt.ButtonPill, PlayPalette.PopupPanel.WithAlpha(0.92f));

        var caption = Label("Hint caption", go.Transform, new Vector2(0f, -170f), 660f, 34f, PlayPalette.TextWhite, Caption);
        caption.Bold = true;
        caption.Shadow = true;
        Label("Hint keys", go.Transform, new Vector2(0f, -220f), 660f, 28f, PlayPalette.TextCaption, Keys).Shadow = true;
        return hint;
    }
}
