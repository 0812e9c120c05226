using System.Numerics;
using BrickVolley.Engine.Core;
using BrickVolley.Engine.Rendering;
using BrickVolley.Engine.Scenes;
using BrickVolley.Engine.Ui;
using BrickVolley.Game.Look;
using BrickVolley.Game.PlayUi.Art;
using BrickVolley.Game.Ranking.Scenes;
using BrickVolley.Game.Shell.Art;
using BrickVolley.Game.Storage;
using static BrickVolley.Game.Look.HudWidgets;

namespace BrickVolley.Game.Shell.Scenes;

/// <summary>
/// The home screen on the 720 × 1280 design: title, best score, the round PLAY button with its blinking
/// caption, the ranking and settings buttons, and the settings panel hidden below the bottom edge.
/// </summary>
public sealed class HomeScene : ISceneDescription
{
    public const float PlayButtonSize = 250f;
    public const float IconButtonSize = 112f;

    /// <summary>Half the design's height, canvas units.</summary>
    private const float DesignHalfHeight = 640f;

    public string Name => World.scene_home;

    public void Build(Scene scene)
    {
        ShellCanvas.AddCamera();

        // Wiring first, waking after: the controller starts its tweens on what it is given.
        var root = ShellCanvas.Create("Home", 0, active: false);
        var home = root.GameObject.AddComponent<CtrHome>();

        BuildDecoration(root);
        var title = Element("Title", root, Centre, new Vector2(0f, 430f), new Vector2(600f, 240f));
        Picture(title, ShellArt.Title, Color.White);
        Pin(title, top: true);

        var caption = Label("Best caption", root, new Vector2(0f, 258f), 400f, 28f, PlayPalette.TextDim, "BEST SCORE");
        caption.Bold = true;
        Pin(caption.GameObject, top: true);
        home.textBestScore = Label("Best score", root, new Vector2(0f, 196f), 600f, 76f, PlayPalette.Accent, "0");
        home.textBestScore.Bold = true;
        home.textBestScore.Shadow = true;
        Pin(home.textBestScore.GameObject, top: true);

        var play = RoundIconButton("Play button", root, new Vector2(0f, -70f), PlayButtonSize, ShellArt.IconPlay, PlayPalette.ButtonGreen, home.ClickPlay);
        play.GameObject.Name = "Play button";
        play.GameObject.AddComponent<DefaultButton>();
        home.textPlay = Label("Play caption", root, new Vector2(0f, -250f), 400f, 56f, PlayPalette.TextWhite, "PLAY");
        home.textPlay.Bold = true;
        home.textPlay.Shadow = true;

        var rowY = -450f;
        Pin(RoundIconButton("Ranking button", root, new Vector2(-150f, rowY), IconButtonSize, ShellArt.IconRanking, PlayPalette.ButtonQuiet, home.Click_Ranking).GameObject, top: false);
        Pin(RoundIconButton("Settings button", root, new Vector2(150f, rowY), IconButtonSize, ShellArt.IconSettings, PlayPalette.ButtonQuiet, home.Click_Settings).GameObject, top: false);
        Pin(Label("Ranking caption", root, new Vector2(-150f, rowY - 84f), 200f, 24f, PlayPalette.TextDim, "RANKING").GameObject, top: false);
        Pin(Label("Settings caption", root, new Vector2(150f, rowY - 84f), 200f, 24f, PlayPalette.TextDim, "SETTINGS").GameObject, top: false);

        SettingsPanelBuilder.Build(root, home);
        home.panelRanking = RankingPanelBuilder.Build(root.GameObject.AddComponent<CanvasGroup>());
        root.GameObject.SetActive(true);
        CommonUIBuilder.Build();
    }

    /// <summary>A slowly turning dotted ring round the PLAY button and a few faint bricks, for depth.</summary>
    private static void BuildDecoration(Transform root)
    {
        var ring = Element("Play ring", root, Centre, new Vector2(0f, -70f), new Vector2(PlayButtonSize + 70f, PlayButtonSize + 70f));
        Picture(ring, ShellArt.DottedRing, PlayPalette.Line);
        var turn = ring.AddComponent<RotateObject>();
        turn.time = 24f;
        turn.isRight = true;

        ReadOnlySpan<Vector3> bricks = [new(-280f, 600f, 0f), new(300f, 560f, 3f), new(-300f, 40f, 6f), new(290f, -130f, 9f), new(-250f, -330f, 12f), new(310f, 300f, 15f)];
        foreach (var brick in bricks)
        {
            var go = Element("Brick", root, Centre, new Vector2(brick.X, brick.Y), new Vector2(86f, 86f));
            var image = Picture(go, PlayArt.ButtonSquare, PlayPalette.BlockColor((int)brick.Z));
            image.Alpha = 0.16f;
            if (MathF.Abs(brick.Y) > 250f)
            {
                Pin(go, top: brick.Y > 0f);
            }
        }
    }

    /// <summary>
    /// Ties an element placed on the 720 × 1280 design to the top or bottom edge, keeping its distance from it,
    /// so taller windows spread the screen out instead of leaving empty bands; the design itself is unchanged.
    /// </summary>
    private static void Pin(GameObject element, bool top)
    {
        var rect = element.GetComponent<RectTransform>()!;
        var edge = top ? 1f : 0f;
        var y = rect.AnchoredPosition.Y + (top ? -DesignHalfHeight : DesignHalfHeight);
        rect.SetAnchors(new Vector2(0.5f, edge), new Vector2(0.5f, edge));
        rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, y);
    }
}
