/*
 * Builds the two popups as inactive trees under the HUD canvas and returns the component that
 * drives each. Both follow one pattern: a root filling the canvas with a CanvasGroup over
 * everything, a dimmer, then a panel with labels and buttons. Texts that change are stored in the
 * popup's fields. The continue popup's buttons call PlayDecisions, while the pause popup's buttons
 * call the popup itself.
 */
using System.Numerics;
using BrickVolley.Engine.Core;
using BrickVolley.Engine.Ui;
using BrickVolley.Game.Look;
using BrickVolley.Game.Play.Record;
using BrickVolley.Game.PlayUi.Art;
using static BrickVolley.Game.Look.HudWidgets;

namespace BrickVolley.Game.PlayUi.Scenes;

/// <summary>Builds the continue and pause popups: a dimmer over the field and a rounded panel, both hidden until opened.</summary>
internal static class PopupBuilder
{
    public static PopupContinue BuildContinue(Transform canvas)
    {
        var root = Filling("PopupContinue", canvas);
        var group = root.AddComponent<CanvasGroup>();
        // Takes the pointer over the whole canvas, so presses beside the panel do not reach the
        // HUD underneath. It is created before the panel so that the panel is drawn over it.
        Picture(Filling("Dimmer", root.Transform), PlayArt.Dimmer, PlayPalette.Dimmer, catchesPointer: true);
        var popup = root.AddComponent<PopupContinue>();
        popup.canvasGroup = group;

        var panel = Panel("Panel", root.Transform, new Vector2(0f, 50f), new Vector2(HudLayout.PopupWidth, 600f));
        var face = panel.Transform;
        Label("Title", face, new Vector2(0f, 232f), 500f, 50f, PlayPalette.Accent, "CONTINUE?").Bold = true;
        popup.textTurn = Label("Turn", face, new Vector2(0f, 172f), 500f, 30f, PlayPalette.TextDim, "Turn 1");
        Label("Score caption", face, new Vector2(0f, 104f), 500f, 24f, PlayPalette.TextDim, "SCORE");
        popup.textScore = Label("Score", face, new Vector2(0f, 52f), 520f, 76f, PlayPalette.TextWhite, "0");
        Label("Best caption", face, new Vector2(0f, -24f), 500f, 22f, PlayPalette.TextDim, "BEST");
        popup.textBest = Label("Best", face, new Vector2(0f, -60f), 500f, 36f, PlayPalette.Accent, "0");
        TextButton("Continue button", face, new Vector2(0f, -190f), new Vector2(380f, 100f), PlayPalette.ButtonGreen, "CONTINUE", 38f, PlayDecisions.TakeContinue)
            .GameObject.AddComponent<DefaultButton>();
        popup.popupBg = panel;

        // A child of the root and not of the panel, so changes to popupBg leave it alone. The
        // panel ends at 50 - 300 = -250 and this button starts at -340 + 38 = -302, a gap of 52
        // units.
        var noThanks = TextButton("No thanks button", root.Transform, new Vector2(0f, -340f), new Vector2(300f, 76f), PlayPalette.ButtonQuiet, "NO THANKS", 28f, PlayDecisions.DeclineContinue);
        popup.btnNoThanks = noThanks.GameObject;

        // The root's own flag is switched off, so the popup stays hidden when HudBuilder activates
        // the canvas.
        root.SetActive(false);
        return popup;
    }

    public static PopupPause BuildPause(Transform canvas)
    {
        var root = Filling("PopupPause", canvas);
        var group = root.AddComponent<CanvasGroup>();
        Picture(Filling("Dimmer", root.Transform), PlayArt.Dimmer, PlayPalette.Dimmer, catchesPointer: true);
        // Must exist before the buttons, whose handlers are bound to this instance.
        var popup = root.AddComponent<PopupPause>();
        popup.canvasGroup = group;

        var panel = Panel("Panel", root.Transform, new Vector2(0f, 20f), new Vector2(HudLayout.PopupWidth, 500f));
        var face = panel.Transform;
        Label("Title", face, new Vector2(0f, 178f), 400f, 50f, PlayPalette.TextWhite, "PAUSED").Bold = true;
        var sound = IconButton("Sound button", face, Centre, new Vector2(206f, 178f), 76f, PlayArt.IconSoundOn, popup.Click_Sound);
        // Relies on IconButton making the icon its first child: the field needs the icon's Image,
        // not the button's background, so that the sound pictures can be swapped. Another child
        // placed ahead of it would break this.
        popup.soundButton = sound.Transform.GetChild(0).GameObject.GetComponent<Image>();
        popup.spriteSoundButton = PlayArt.SoundIcons();
        Label("Best caption", face, new Vector2(0f, 98f), 400f, 24f, PlayPalette.TextDim, "BEST");
        popup.textBest = Label("Best", face, new Vector2(0f, 54f), 500f, 46f, PlayPalette.Accent, "0");
        TextButton("Resume button", face, new Vector2(0f, -52f), new Vector2(400f, 100f), PlayPalette.ButtonGreen, "RESUME", 38f, popup.Close)
            .GameObject.AddComponent<DefaultButton>();
        // Home and Replay share the width of the Resume button above: at 190 wide and centred on
        // -105 and 105, they span -200 to 200 with a gap of 20 between them.
        TextButton("Home button", face, new Vector2(-105f, -172f), new Vector2(190f, 84f), PlayPalette.ButtonQuiet, "HOME", 30f, popup.Click_Home);
        TextButton("Replay button", face, new Vector2(105f, -172f), new Vector2(190f, 84f), PlayPalette.ButtonQuiet, "REPLAY", 30f, popup.Click_Again);
        popup.popupBg = panel;

        root.SetActive(false);
        return popup;
    }
}
