/*
 * Assembles the play HUD in code and returns the CtrUI that holds its changing parts. Build sets
 * up the canvas, then BuildTopBar, BuildBallCount and the effect, hint and popup builders add
 * their pieces, and what CtrUI needs is stored in its fields on the way. The canvas stays inactive
 * until that wiring is complete. The ball count stands apart: it is a world object and not a child
 * of the canvas.
 */
using System.Numerics;
using BrickVolley.Engine.Core;
using BrickVolley.Engine.Rendering;
using BrickVolley.Engine.Ui;
using BrickVolley.Game.Look;
using BrickVolley.Game.Play;
using BrickVolley.Game.Play.Record;
using BrickVolley.Game.PlayUi.Art;
using static BrickVolley.Game.Look.HudWidgets;

namespace BrickVolley.Game.PlayUi.Scenes;

/// <summary>Builds the play scene's HUD: labels, buttons, popups and the bonus presentations.</summary>
public static class HudBuilder
{
    public const string CanvasName = "HUD";

    /// <summary>Line height of the top bar's captions, canvas units.</summary>
    private const float CaptionSize = 28f;

    /// <summary>Creates the HUD canvas and everything on it, wired to a new <see cref="CtrUI"/>.</summary>
    public static CtrUI Build(Camera mainCamera)
    {
        // Wiring first, waking after: the HUD resets its popups and effects as it wakes.
        var canvasObject = new GameObject(CanvasName);
        canvasObject.SetActive(false);
        canvasObject.AddComponent<RectTransform>();
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(720f, 1280f);
        canvas.SortingOrder = PlayLook.OrderHudCanvas;
        var fit = canvasObject.AddComponent<HudCanvasFit>();
        fit.canvas = canvas;
        fit.view = mainCamera;
        // Added before the widgets because BuildTopBar fills its fields and binds the pause button
        // to its Click_Pause.
        var ui = canvasObject.AddComponent<CtrUI>();
        ui.mainCamera = mainCamera;
        var root = canvasObject.Transform;

        BuildTopBar(root, ui);
        ui.btnReturnBall = IconButton("Return all button", root, Centre, new Vector2(HudLayout.ReturnButtonX, HudLayout.ReturnButtonY), HudLayout.IconButtonSize, PlayArt.IconReturnAll, PlayDecisions.Recall).GameObject;
        ui.textBallCount = BuildBallCount();
        ui.spriteCombo = PlayArt.ComboSprites();
        ui._ComboEffectText = EffectTextBuilder.Build(root);
        AimHintBuilder.Build(root);
        ui._PopupContinue = PopupBuilder.BuildContinue(root);
        ui._PopupPause = PopupBuilder.BuildPause(root);

        var floor = canvasObject.AddComponent<HudTextFloor>();
        // The ball count is passed separately because it lies outside the canvas object that
        // Collect receives. Both steps follow the builders, so a label added to the HUD must be
        // created above this point.
        floor.worldLabels = [ui.textBallCount];
        floor.Collect(canvasObject);
        fit.floor = floor;
        canvasObject.SetActive(true);
        return ui;
    }

    private static void BuildTopBar(Transform root, CtrUI ui)
    {
        // The element is placed by its middle, so half the height is added to put the bar's lower
        // edge exactly on TopBarBottom.
        var bar = Element("Top bar", root, Centre, new Vector2(0f, HudLayout.TopBarBottom + (HudLayout.TopBarHeight / 2f)), new Vector2(HudLayout.HalfWidth * 2f, HudLayout.TopBarHeight));
        var t = bar.Transform;

        // Captions in bold light lettering and the values large under them, readable at a glance over the field.
        Label("Turn caption", t, new Vector2(-250f, 30f), 180f, CaptionSize, PlayPalette.TextCaption, "TURN").Bold = true;
        ui.textTurn = Label("Turn", t, new Vector2(-250f, -14f), 180f, 48f, PlayPalette.TextWhite, "1");
        ui.textTurn.Bold = true;

        Label("Score caption", t, new Vector2(0f, 30f), 320f, CaptionSize, PlayPalette.TextCaption, "SCORE").Bold = true;
        ui.textScore = Label("Score", t, new Vector2(0f, -16f), 400f, 60f, PlayPalette.TextWhite, "0");
        ui.textScore.Shadow = true;
        ui.textScore.Bold = true;

        // The centre sits half a button inside the bar's right edge, so the button's own right
        // edge meets it; a button of 80 would have its centre 40 units in.
        IconButton("Pause button", t, Centre, new Vector2(HudLayout.HalfWidth - (HudLayout.IconButtonSize / 2f), 0f), HudLayout.IconButtonSize, PlayArt.IconPause, ui.Click_Pause);
    }

    /// <summary>
    /// Placed from PlayLayout's bottom line in world coordinates, so moving that line moves the
    /// label with it, while the canvas's active state does not affect it.
    /// </summary>
    private static TextRenderer BuildBallCount()
    {
        var go = new GameObject("Ball count");
        go.Transform.Position = new Vector3(0f, PlayLayout.BottomLine - HudLayout.BallCountBelowLine, 0f);
        var label = go.AddComponent<TextRenderer>();
        // World units, unlike the label sizes on the canvas, which run to tens of units.
        label.FontSize = 0.3f;
        label.Color = PlayPalette.BallWhite;
        label.Bold = true;
        label.SortingOrder = PlayLook.OrderBallCount;
        label.Text = "x1";
        return label;
    }
}
