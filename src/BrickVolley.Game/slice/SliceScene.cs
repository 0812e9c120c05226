/*
 * Assembles the slice scene in code and wires its components to each other through public fields.
 * Build first sets up the ball layer, then creates camera, field, boxes, launcher and HUD in an
 * order set by their references: the launcher takes the finished boxes, the HUD needs the launcher
 * for its aiming surface, and the camera fit gets the HUD canvas last. During play a drag reaches
 * SliceAim, which aims and fires SliceLauncher; the launcher copies the ball template, and the
 * balls report box hits and landings back to it.
 */
using System.Numerics;
using BrickVolley.Engine;
using BrickVolley.Engine.Audio;
using BrickVolley.Engine.Bodies;
using BrickVolley.Engine.Core;
using BrickVolley.Engine.Rendering;
using BrickVolley.Engine.Scenes;
using BrickVolley.Engine.Ui;

namespace BrickVolley.Game.Slice;

/// <summary>
/// A small playable scene that exercises the engine end to end: a walled field with numbered boxes, a
/// launcher that fires a volley where you drag, balls that bounce without losing speed, a bottom line that
/// catches returning balls, a hits counter, a looping sound and a hit effect.
/// </summary>
public sealed class SliceScene : ISceneDescription
{
    /// <summary>
    /// Ties the bottom trigger to SliceBall.CheckBottom, which compares this tag before it lets a
    /// ball land; a trigger without it catches nothing.
    /// </summary>
    public const string BottomTag = "InTrigger";

    public const string SceneName = SliceLayout.SceneName;

    /// <summary>
    /// The columns share the inner width of 5.6, so four give a pitch of 1.4 for boxes 0.7 wide;
    /// eight would leave no gap between them.
    /// </summary>
    private const int Columns = 4;
    private const int Rows = 3;

    public string Name => SceneName;

    public static void Register(EngineContext context) => context.Scenes.Register(new SliceScene());

    public void Build(Scene scene)
    {
        var context = EngineContext.RequireCurrent();
        context.Layers.Define(SliceLayout.BallLayer, "Ball");
        // Balls leave one point in quick succession. If they collided, SliceBall would count that
        // as a touch and set hasTouched, and a ball could then be caught on the bottom line right
        // after its launch.
        Physics2D.IgnoreLayerCollision(SliceLayout.BallLayer, SliceLayout.BallLayer);

        var fit = BuildCamera();
        BuildField();
        var boxes = BuildBoxes();
        var launcher = BuildLauncher(boxes, context);
        // SliceCameraFit uses this canvas in Start and in each LateUpdate, so it must be set
        // before either runs.
        fit.hud = BuildHud(launcher);
        BuildSoundtrack(context);
    }

    private static SliceCameraFit BuildCamera()
    {
        var go = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = go.AddComponent<Camera>();
        camera.BackgroundColor = SliceLayout.Background;
        camera.OrthographicSize = SliceLayout.ViewHalfHeight;
        // With a half height of 5.4 the view runs from -6 to 4.8. The walls reach from -5.568 to
        // 3.6, which leaves 1.2 units above them for the hits counter.
        go.Transform.Position = new Vector3(0f, -0.6f, 0f);
        var fit = go.AddComponent<SliceCameraFit>();
        fit.view = camera;
        return fit;
    }

    private static void BuildField()
    {
        const float hw = SliceLayout.HalfWidth;
        const float t = SliceLayout.WallThickness;
        // The floor lies 0.6 below the landing line, at -5.168, so the trigger, which ends at
        // -5.068, fits above it.
        const float bottom = SliceLayout.BottomLine - 0.6f;
        var height = SliceLayout.Top - bottom;
        var middle = (SliceLayout.Top + bottom) / 2f;

        Look("Field", new Vector2(0f, middle), new Vector2(hw * 2f, height), Sprite.Square, SliceLayout.Field, -20);
        // Each wall's centre sits half a thickness outside the field, so its inner face lies
        // exactly on the field's edge. The extra two thicknesses in length make the walls overlap
        // at the corners and leave no gap for a ball.
        Wall("Wall L", new Vector2(-hw - (t / 2f), middle), new Vector2(t, height + (2f * t)));
        Wall("Wall R", new Vector2(hw + (t / 2f), middle), new Vector2(t, height + (2f * t)));
        Wall("Wall T", new Vector2(0f, SliceLayout.Top + (t / 2f)), new Vector2((hw * 2f) + (2f * t), t));
        Wall("Wall B", new Vector2(0f, bottom - (t / 2f)), new Vector2((hw * 2f) + (2f * t), t));

        // The bottom line: a trigger whose top edge is the line, so a ball is caught when it comes back down to it.
        var line = new GameObject("Bottom line") { Tag = BottomTag };
        // The trigger is 0.5 high, so a centre 0.25 below the line puts its top edge at -4.568;
        // change the two numbers together.
        line.Transform.Position = new Vector3(0f, SliceLayout.BottomLine - 0.25f, 0f);
        var trigger = line.AddComponent<BoxCollider2D>();
        trigger.Size = new Vector2(hw * 2f, 0.5f);
        trigger.IsTrigger = true;
        // Drawn one ball radius below the landing line, because that line marks ball centres: a
        // ball standing on it touches the drawn stripe with its underside.
        Look("Line", new Vector2(0f, SliceLayout.BottomLine - SliceLayout.BallRadius), new Vector2(hw * 2f, 0.03f), Sprite.Square, SliceLayout.Line, -5);
    }

    private static SliceBox[] BuildBoxes()
    {
        var boxes = new SliceBox[Columns * Rows];
        var spacing = (SliceLayout.HalfWidth * 2f) / Columns;
        for (var row = 0; row < Rows; row++)
        {
            for (var column = 0; column < Columns; column++)
            {
                // Odd rows shift right by 0.25 and all rows left by 0.125, which staggers them
                // evenly about the centre. Column 0 lies at -2.225 in row 0 and at -1.975 in row
                // 1. The outermost box edge is at 2.575, leaving 0.225 to the wall, just more than
                // a ball's width of 0.2.
                var x = -SliceLayout.HalfWidth + (spacing * (column + 0.5f)) + ((row % 2) * 0.25f) - 0.125f;
                var y = SliceLayout.Top - 0.9f - (row * 1.1f);
                boxes[(row * Columns) + column] = Box(new Vector2(x, y), (row * Columns) + column);
            }
        }

        return boxes;
    }

    private static SliceBox Box(Vector2 at, int index)
    {
        var go = new GameObject("Box " + index);
        go.Transform.Position = new Vector3(at, 0f);
        go.AddComponent<BoxCollider2D>().Size = new Vector2(SliceLayout.BoxSize, SliceLayout.BoxSize);

        // The look is a child, so hit animations scale the picture and never the collider.
        var look = new GameObject("Look");
        look.Transform.SetParent(go.Transform, keepWorld: false);
        var body = look.AddComponent<SpriteRenderer>();
        body.Sprite = Sprite.RoundedSquare;
        body.Size = new Vector2(SliceLayout.BoxSize - 0.04f, SliceLayout.BoxSize - 0.04f);
        var label = look.AddComponent<TextRenderer>();
        label.FontSize = 0.3f;
        label.Color = Color.White;
        label.SortingOrder = 2;

        // A root object rather than a child of the box: SliceBox.Hit deactivates the box as it
        // bursts, and a child would be switched off with it. Hit moves the emitter to the box
        // before playing it.
        var effect = new GameObject("Burst " + index);
        var burst = effect.AddComponent<ParticleEmitter>();
        burst.BurstCount = 18;
        burst.Lifetime = 0.45f;
        burst.StartSpeedMin = 1.5f;
        burst.StartSpeedMax = 4f;
        burst.StartSize = 0.14f;
        burst.EndSize = 0.02f;
        burst.Shape = ParticleShape.Rect;
        burst.SortingOrder = 5;

        var box = go.AddComponent<SliceBox>();
        box.body = body;
        box.label = label;
        box.burst = burst;
        // Called after the fields are set, since SetNumber uses body and label. The remainder plus
        // one stays within 1 to 7, so no box starts cleared: indexes 0 to 3 give 1, 6, 4 and 2.
        // The maximum of 7 equals the launcher's 4 + 3 × round for round 1.
        box.SetNumber(1 + ((index * 5) % 7), 7);
        return box;
    }

    private static SliceLauncher BuildLauncher(SliceBox[] boxes, EngineContext context)
    {
        var go = new GameObject("Launcher");
        go.Transform.Position = new Vector3(0f, SliceLayout.BottomLine, 0f);
        var look = go.AddComponent<SpriteRenderer>();
        look.Sprite = Sprite.Circle;
        look.Size = new Vector2(0.26f, 0.26f);
        look.Color = SliceLayout.BallColor;
        look.SortingOrder = 10;

        var guideObject = new GameObject("Guide");
        guideObject.Transform.SetParent(go.Transform, keepWorld: false);
        var guide = guideObject.AddComponent<LineRenderer>();
        // SliceLauncher.ShowGuide writes points 0 and 1, the launcher's position and a point 3.2
        // units along the aim.
        guide.PositionCount = 2;
        guide.Width = 0.05f;
        guide.Color = SliceLayout.BallColor;
        guide.SetAlphaKeys(new AlphaKey(0f, 0.9f), new AlphaKey(1f, 0f));
        guide.SortingOrder = 9;

        var effects = go.AddComponent<AudioSource>();
        var launcher = go.AddComponent<SliceLauncher>();
        launcher.guide = guide;
        launcher.boxes = boxes;
        launcher.effects = effects;
        launcher.hitClip = context.Audio.LoadClip("Sounds/slice_hit");
        launcher.ballTemplate = BallTemplate();
        return launcher;
    }

    private static GameObject BallTemplate()
    {
        var go = new GameObject("Ball") { Tag = "Ball", Layer = SliceLayout.BallLayer };
        // The template stays inactive so that it never takes part in play itself; the launcher
        // activates each copy when it fires it. Its launcher field is left unset here, because
        // SliceLauncher.Take fills it in on the copy.
        go.SetActive(false);
        var body = go.AddComponent<Rigidbody2D>();
        body.Mass = SliceLayout.BallMass;
        // Without gravity a ball flies straight between contacts and comes back down only by
        // bouncing.
        body.GravityScale = 0f;
        var circle = go.AddComponent<CircleCollider2D>();
        circle.Radius = SliceLayout.BallRadius;
        var look = go.AddComponent<SpriteRenderer>();
        look.Sprite = Sprite.Circle;
        look.Size = new Vector2(SliceLayout.BallRadius * 2f, SliceLayout.BallRadius * 2f);
        look.Color = SliceLayout.BallColor;
        look.SortingOrder = 8;
        var ball = go.AddComponent<SliceBall>();
        ball.body = body;
        ball.circle = circle;
        return go;
    }

    private static Canvas BuildHud(SliceLauncher launcher)
    {
        var canvasObject = new GameObject("HUD");
        canvasObject.AddComponent<RectTransform>();
        var canvas = canvasObject.AddComponent<Canvas>();

        var surface = UiObject("Aim surface", canvasObject.Transform);
        surface.GetComponent<RectTransform>()!.Stretch();
        var image = surface.AddComponent<Image>();
        // Invisible, yet it gives pointer events a target across the whole canvas.
        image.Color = Color.Clear;
        surface.AddComponent<SliceAim>().launcher = launcher;

        var caption = Label("Hits caption", canvasObject.Transform, new Vector2(0f, -40f), 26f, SliceLayout.Line);
        caption.Content = "HITS";
        var hits = Label("Hits", canvasObject.Transform, new Vector2(0f, -82f), 56f, Color.White);
        var round = Label("Round", canvasObject.Transform, new Vector2(0f, -124f), 24f, SliceLayout.Palette[0]);

        var hud = canvasObject.AddComponent<SliceHud>();
        // SliceHud.Awake writes the first texts into both labels, so they must be assigned before
        // it runs.
        hud.hitsLabel = hits;
        hud.roundLabel = round;
        launcher.hud = hud;
        return canvas;
    }

    private static void BuildSoundtrack(EngineContext context)
    {
        var go = new GameObject("Soundtrack");
        var source = go.AddComponent<AudioSource>();
        source.Clip = context.Audio.LoadClip("Sounds/slice_loop");
        source.Loop = true;
        source.Volume = 0.5f;
        go.AddComponent<SliceSoundtrack>().source = source;
    }

    private static GameObject UiObject(string name, Transform parent)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, keepWorld: false);
        go.AddComponent<RectTransform>();
        return go;
    }

    private static Text Label(string name, Transform parent, Vector2 fromTop, float size, Color color)
    {
        var go = UiObject(name, parent);
        var rect = go.GetComponent<RectTransform>()!;
        // Anchored to the top centre of the canvas, so a negative y in fromTop moves the label
        // down from the upper edge, whatever the canvas height.
        rect.SetAnchors(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
        rect.AnchoredPosition = fromTop;
        rect.SizeDelta = new Vector2(600f, size * 1.4f);
        var text = go.AddComponent<Text>();
        text.FontSize = size;
        text.Color = color;
        text.Shadow = true;
        return text;
    }

    private static GameObject Look(string name, Vector2 at, Vector2 size, Sprite sprite, Color color, int order)
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(at, 0f);
        var look = go.AddComponent<SpriteRenderer>();
        look.Sprite = sprite;
        look.Size = size;
        look.Color = color;
        look.SortingOrder = order;
        return go;
    }

    private static void Wall(string name, Vector2 at, Vector2 size)
    {
        var go = Look(name, at, size, Sprite.Square, SliceLayout.Wall, -10);
        // The collider takes the same size as the picture, so balls bounce exactly where the wall
        // is seen.
        go.AddComponent<BoxCollider2D>().Size = size;
    }
}
