using System.Numerics;
using BrickVolley.Engine.Core;
using BrickVolley.Engine.Rendering;
using BrickVolley.Engine.Ui;
using BrickVolley.Game.Look;
using BrickVolley.Game.PlayUi.Art;
using BrickVolley.Game.Ranking.Art;
using BrickVolley.Game.Shell;
using static BrickVolley.Game.Look.HudWidgets;

namespace BrickVolley.Game.Ranking.Scenes;

/// <summary>
/// Builds the ranking panel on a canvas of its own above the home screen (720 × 1280 design, fitted to any
/// window): the title and close button, two tabs with their markers, the player's own row set apart, the
/// scrolling list with its row template, and the loading mark. The panel starts hidden.
/// </summary>
public static class RankingPanelBuilder
{
    public const string CanvasName = "RankingCanvas";

    /// <summary>Above the home screen, below the overlay.</summary>
    public const int CanvasSortingOrder = 50;

    public const float RowWidth = 640f;
    public const float RowStep = 80f;
    public const float ListTop = 240f;
    public const float ListBottom = -600f;

    /// <summary>The tick of the verified badge (in the game's font atlas).</summary>
    public const string VerifiedTick = "\u2713";

    private static readonly Color RowFace = Color.FromRgba32(0x20254AFF);
    private static readonly Color OwnRowFace = Color.FromRgba32(0x2E3566FF);
    private static readonly Color TabFace = Color.FromRgba32(0x1B1F3DFF);

    /// <param name="homeGroup">The home screen's fade group, faded out while the panel is open.</param>
    public static PanelRanking Build(CanvasGroup? homeGroup)
    {
        var canvasObject = new GameObject(CanvasName);
        canvasObject.AddComponent<RectTransform>();
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.SortingOrder = CanvasSortingOrder;
        canvasObject.AddComponent<HudCanvasFit>().canvas = canvas;

        var root = Filling("PanelRanking", canvasObject.Transform);
        var panel = root.AddComponent<PanelRanking>();
        panel.canvasGroup = root.AddComponent<CanvasGroup>();
        panel.canvasGroupHome = homeGroup;
        panel.flagSprites = RankingArt.FlagSprites();
        panel.rowStep = RowStep;
        var face = root.Transform;

        // A full cover that also keeps presses from reaching the home screen beneath.
        Picture(Filling("Cover", face), null, PlayPalette.Background, catchesPointer: true);

        var title = Label("Title", face, new Vector2(0f, 560f), 500f, 60f, PlayPalette.TextWhite, "RANKING");
        title.Bold = true;
        title.Shadow = true;
        TextButton("Close ranking button", face, new Vector2(292f, 560f), new Vector2(92f, 92f), PlayPalette.ButtonQuiet, "×", 52f, panel.Close);
        // The boards' web page in the system's browser, for sharing a place or looking further than the top 100.
        TextButton("Open in browser button", face, new Vector2(-272f, 560f), new Vector2(132f, 72f), PlayPalette.ButtonQuiet, "BROWSER", 22f, panel.OpenInBrowser);

        BuildTabs(face, panel);
        panel.myRankingList = BuildRow("My ranking", face, new Vector2(0f, 334f), OwnRowFace, panel, own: true);

        // Shown by its first fill, like every row.
        panel.myRankingList.GameObject.SetActive(false);
        BuildColumns(face);
        BuildList(face, panel);
        BuildLoading(face, panel);

        root.SetActive(false);
        return panel;
    }

    private static void BuildTabs(Transform face, PanelRanking panel)
    {
        string[] captions = ["SCORE", "TURN"];
        panel.textMenu = new Text[2];
        panel.tapArrow = new GameObject[2];
        for (var i = 0; i < 2; i++)
        {
            var tab = i;
            var x = i == 0 ? -160f : 160f;
            var go = Element(captions[i] + " tab", face, Centre, new Vector2(x, 456f), new Vector2(300f, 86f));
            var look = Picture(go, PlayArt.ButtonPill, TabFace, catchesPointer: true);
            var button = go.AddComponent<Button>();
            button.TargetGraphic = look;
            button.OnClick.AddListener(() => panel.ClickTap(tab));
            go.AddComponent<ButtonScale>();
            var caption = Label(captions[i] + " caption", go.Transform, Vector2.Zero, 280f, 36f, PlayManager.HexToColor(PanelRanking.OtherTabColor), captions[i]);
            caption.Bold = true;
            panel.textMenu[i] = caption;

            var marker = Element(captions[i] + " marker", face, Centre, new Vector2(x, 400f), new Vector2(180f, 8f));
            Picture(marker, PlayArt.ButtonPill, PlayPalette.Accent);
            marker.SetActive(false);
            panel.tapArrow[i] = marker;
        }
    }

    private static void BuildColumns(Transform face)
    {
        Label("Place column", face, new Vector2(-262f, 262f), 120f, 22f, PlayPalette.TextDim, "RANK");
        var name = Label("Name column", face, new Vector2(0f, 262f), 220f, 22f, PlayPalette.TextDim, "PLAYER");
        name.HorizontalAlignment = HorizontalAlignment.Left;
        name.Position(-120f);
    }

    /// <summary>The masked, scrolling viewport with the content the rows are copied into, and the hidden template.</summary>
    private static void BuildList(Transform face, PanelRanking panel)
    {
        var height = ListTop - ListBottom;
        var viewport = Element("List", face, Centre, new Vector2(0f, (ListTop + ListBottom) / 2f), new Vector2(RowWidth + 20f, height));

        // An invisible face so that a drag anywhere in the list, also between rows, moves it.
        Picture(viewport, null, new Color(0f, 0f, 0f, 0f), catchesPointer: true);
        viewport.AddComponent<RectMask>();
        var scroll = viewport.AddComponent<ScrollView>();
        scroll.WheelStep = RowStep * 2f;

        var holder = new GameObject("Content");
        holder.Transform.SetParent(viewport.Transform, keepWorld: false);
        var content = holder.AddComponent<RectTransform>();
        content.SetAnchors(new Vector2(0f, 1f), new Vector2(1f, 1f));
        content.Pivot = new Vector2(0.5f, 1f);
        content.SizeDelta = Vector2.Zero;
        scroll.Content = content;
        panel.scrollView = scroll;
        panel.content = holder;

        var templates = Element("Templates", face, Centre, Vector2.Zero, new Vector2(RowWidth, RowStep));
        templates.SetActive(false);
        var row = BuildRow("Ranking row", templates.Transform, Vector2.Zero, RowFace, panel, own: false);
        var rect = row.GameObject.GetComponent<RectTransform>()!;
        rect.SetAnchors(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.AnchoredPosition = Vector2.Zero;
        panel.pRankingList = row.GameObject;
    }

    /// <summary>One row: medal or place, flag, nickname (left) and value (right) in fixed columns.</summary>
    private static RankingList BuildRow(string name, Transform parent, Vector2 position, Color faceColor, PanelRanking panel, bool own)
    {
        var size = new Vector2(RowWidth, own ? 92f : RowStep - 8f);
        var go = Element(name, parent, Centre, position, size);
        var row = go.AddComponent<RankingList>();
        row.panel = panel;
        if (own)
        {
            var rim = Element(name + " rim", go.Transform, Centre, Vector2.Zero, size + new Vector2(8f, 8f));
            Picture(rim, PlayArt.PopupPanel, PlayPalette.Accent);
        }

        var back = Element(name + " face", go.Transform, Centre, Vector2.Zero, size);
        Picture(back, PlayArt.PopupPanel, faceColor);

        var medals = new Image[3];
        for (var i = 0; i < 3; i++)
        {
            var medal = Element(name + " medal " + (i + 1), go.Transform, Centre, new Vector2(-262f, 0f), new Vector2(62f, 62f));
            medals[i] = Picture(medal, RankingArt.Medals[i], PlayPalette.TextWhite);
            medal.SetActive(false);
        }

        row.medal = medals;
        row.textRank = Label(name + " place", go.Transform, new Vector2(-262f, 0f), 110f, 32f, own ? PlayPalette.Accent : PlayPalette.TextWhite, RankingList.Missing);
        row.textRank.Bold = true;

        var flag = Element(name + " flag", go.Transform, Centre, new Vector2(-160f, 0f), new Vector2(60f, 40f));
        row.imageFlag = Picture(flag, null, PlayPalette.TextWhite);
        row.verifiedMark = BuildVerifiedMark(name, go.Transform, faceColor);

        row.textName = Label(name + " name", go.Transform, new Vector2(0f, 0f), 220f, 30f, PlayPalette.TextWhite, string.Empty);
        row.textName.HorizontalAlignment = HorizontalAlignment.Left;

        // At the smallest readable size a long name no longer fits its column: it is cut short, not run into the score.
        row.textName.Ellipsize = true;
        row.textName.Position(-120f);

        row.textScore = Label(name + " value", go.Transform, new Vector2(200f, 0f), 200f, 32f, own ? PlayPalette.Accent : PlayPalette.TextWhite, RankingList.Missing);
        row.textScore.HorizontalAlignment = HorizontalAlignment.Right;
        row.textScore.Bold = true;
        return row;
    }

    /// <summary>
    /// A green disc with a white tick on the flag's lower right corner, ringed in the row's own face so it stands off
    /// any flag; drawn at the row's scale, so it reads wherever the row does. Hidden until a verified value fills the row.
    /// </summary>
    private static GameObject BuildVerifiedMark(string name, Transform row, Color faceColor)
    {
        var mark = Element(name + " verified", row, Centre, new Vector2(-141f, -14f), new Vector2(36f, 36f));
        Picture(mark, PlayArt.Ball, faceColor);
        var disc = Element(name + " verified disc", mark.Transform, Centre, Vector2.Zero, new Vector2(30f, 30f));
        Picture(disc, PlayArt.Ball, PlayPalette.ButtonGreen);
        var tick = Label(name + " verified tick", mark.Transform, new Vector2(0f, 1f), 30f, 27f, PlayPalette.TextWhite, VerifiedTick);
        tick.Bold = true;
        mark.SetActive(false);
        return mark;
    }

    private static void BuildLoading(Transform face, PanelRanking panel)
    {
        var group = Element("Loading", face, Centre, new Vector2(0f, (ListTop + ListBottom) / 2f), new Vector2(140f, 140f));
        var canvasGroup = group.AddComponent<CanvasGroup>();
        canvasGroup.Alpha = 0f;
        canvasGroup.BlocksRaycasts = false;
        var mark = Element("Loading mark", group.Transform, Centre, Vector2.Zero, new Vector2(96f, 96f));
        Picture(mark, RankingArt.LoadingMark, PlayPalette.Accent);
        panel.canvasGroupLoading = canvasGroup;
        panel.loading = mark.Transform;
        group.SetActive(false);
    }

    /// <summary>Left-aligned labels start at <paramref name="left"/> in the row; the label's rect is laid from there.</summary>
    private static void Position(this Text label, float left)
    {
        var rect = label.GameObject.GetComponent<RectTransform>()!;
        rect.AnchoredPosition = new Vector2(left + (rect.SizeDelta.X / 2f), rect.AnchoredPosition.Y);
    }
}
