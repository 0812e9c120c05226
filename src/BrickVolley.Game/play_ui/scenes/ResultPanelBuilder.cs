using System.Numerics;
using BrickVolley.Engine.Core;
using BrickVolley.Engine.Rendering;
using BrickVolley.Engine.Ui;
using BrickVolley.Game.Look;
using BrickVolley.Game.PlayUi.Art;
using static BrickVolley.Game.Look.HudWidgets;

namespace BrickVolley.Game.PlayUi.Scenes;

/// <summary>
/// Builds the result panel on a canvas of the 720 × 1280 design: the title, the record ribbon, the score card,
/// the replay offer and the two buttons, all centred so that every window shape shows them whole.
/// </summary>
internal static class ResultPanelBuilder
{
    public const float ButtonRowY = -410f;

    /// <summary>Where the title stands above the ribbon, and where it closes up to the card when no ribbon comes.</summary>
    public const float TitleY = 500f;

    public const float TitleYWithoutRibbon = 355f;

    /// <summary>Where the buttons move up to when no replay is offered between them and the card.</summary>
    public const float ButtonRowYWithoutReplay = -300f;

    private static readonly Vector2 RibbonAt = new(0f, 376f);

    public static PanelResult Build(Transform canvas)
    {
        var root = Filling("PanelResult", canvas);
        var face = root.Transform;
        var panel = root.AddComponent<PanelResult>();

        var title = Label("Title", face, new Vector2(0f, TitleY), 640f, 76f, PlayPalette.TextWhite, "GAME OVER");
        title.Bold = true;
        title.Shadow = true;
        panel.title = title.GetComponent<RectTransform>();
        panel.titleYWithoutRibbon = TitleYWithoutRibbon;
        panel.buttonRowYWithoutReplay = ButtonRowYWithoutReplay;

        var ribbon = Element("Ribbon", face, Centre, RibbonAt, new Vector2(560f, 175f));
        Picture(ribbon, ResultArt.Ribbon, PlayPalette.TextWhite);
        ribbon.SetActive(false);
        panel.objRibon = ribbon;
        BuildFlashes(face);

        var card = Panel("Score card", face, new Vector2(0f, 60f), new Vector2(600f, 440f)).Transform;
        Label("Score caption", card, new Vector2(0f, 168f), 500f, 28f, PlayPalette.TextDim, "SCORE");
        panel.textScore = Label("Score", card, new Vector2(0f, 92f), 560f, 100f, PlayPalette.TextWhite, "0");
        panel.textScore.Bold = true;
        panel.textTurn = Label("Turn", card, new Vector2(0f, 10f), 500f, 36f, PlayPalette.TextDim, "Turn 1");
        var rule = Element("Rule", card, Centre, new Vector2(0f, -44f), new Vector2(460f, 3f));
        Picture(rule, null, PlayPalette.PopupEdge);
        Label("Best caption", card, new Vector2(0f, -90f), 500f, 26f, PlayPalette.TextDim, "BEST");
        panel.textBestScore = Label("Best", card, new Vector2(0f, -144f), 560f, 56f, PlayPalette.Accent, "0");
        panel.textBestScore.Bold = true;

        BuildReplay(face, panel);

        var home = TextButton("Home button", face, new Vector2(-150f, ButtonRowY), new Vector2(270f, 112f), PlayPalette.ButtonQuiet, "HOME", 40f, panel.Click_Home);
        panel.buttonHome = home.GameObject;
        var play = TextButton("Play button", face, new Vector2(150f, ButtonRowY), new Vector2(270f, 112f), PlayPalette.ButtonGreen, "PLAY", 40f, panel.Click_Play);
        panel.buttonPlay = play.GameObject;
        play.GameObject.AddComponent<DefaultButton>();
        return panel;
    }

    /// <summary>The replay offer: a light behind a gold pill that names the turn and score it resumes from.</summary>
    private static void BuildReplay(Transform face, PanelResult panel)
    {
        var offer = Element("Replay button", face, Centre, new Vector2(0f, -248f), new Vector2(460f, 132f));
        var glow = Element("Replay light", offer.Transform, Centre, Vector2.Zero, new Vector2(640f, 300f));
        panel.replayLight = Picture(glow, ResultArt.Glow, PlayPalette.Accent.WithAlpha(0.75f));

        var look = Picture(offer, PlayArt.ButtonPill, PlayPalette.Accent, catchesPointer: true);
        var button = offer.AddComponent<Button>();
        button.TargetGraphic = look;
        button.OnClick.AddListener(panel.ClickReplay);
        offer.AddComponent<ButtonScale>();

        var icon = Element("Replay icon", offer.Transform, Centre, new Vector2(-168f, 0f), new Vector2(72f, 72f));
        Picture(icon, ResultArt.ReplayIcon, Ink);
        var caption = Label("Replay caption", offer.Transform, new Vector2(36f, 22f), 340f, 40f, Ink, "REPLAY");
        caption.Bold = true;
        panel.textReplay = Label("Replay position", offer.Transform, new Vector2(36f, -28f), 360f, 30f, Ink, string.Empty);
        panel.textReplay.Bold = true;
        panel.buttonReplay = offer;
    }

    /// <summary>The flashes of light that go with the record's shutter sounds, over the ribbon.</summary>
    private static void BuildFlashes(Transform face)
    {
        var area = Element("Camera flashes", face, Centre, RibbonAt, new Vector2(1f, 1f));
        var bursts = new CanvasGroup[4];
        for (var i = 0; i < bursts.Length; i++)
        {
            var burst = Element("Flash " + i, area.Transform, Centre, Vector2.Zero, new Vector2(150f, 150f));
            Picture(burst, ResultArt.Glow, PlayPalette.TextWhite);
            bursts[i] = burst.AddComponent<CanvasGroup>();
            var star = Element("Flash star " + i, burst.Transform, Centre, Vector2.Zero, new Vector2(96f, 96f));
            Picture(star, PlayArt.Star, PlayPalette.TextWhite);
        }

        area.AddComponent<CameraFlashes>().bursts = bursts;
    }

    /// <summary>Dark lettering on the gold offer.</summary>
    private static readonly Color Ink = Color.FromRgba32(0x3A2406FF);
}
