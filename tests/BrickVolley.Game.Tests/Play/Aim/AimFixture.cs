using System.Numerics;
using BrickVolley.Engine;
using BrickVolley.Engine.Core;
using BrickVolley.Engine.Hosting;
using BrickVolley.Engine.PhysicsComponents;
using BrickVolley.Engine.Rendering;
using BrickVolley.Game.Play;
using BrickVolley.Game.Play.Scenes;

namespace BrickVolley.Game.Tests.Play.Aim;

/// <summary>
/// A tiny play field for aiming: a camera, the left, top and right wall volumes on the ray layers, an open
/// turn controller, a launcher with its guide and aiming surface, and a player holding that guide.
/// </summary>
internal sealed class AimFixture : IDisposable
{
    public const float TopEdge = PlayLayout.TopWall;
    public const float SideEdge = PlayLayout.HalfWidth;

    private const string SceneName = "Aim fixture";
    private const float WallThickness = 1f;

    private AimFixture()
    {
        Host = new HeadlessHost();
        Host.Context.Scenes.Register(SceneName, _ => BuildField());
        Host.Context.Scenes.LoadSceneImmediate(SceneName);
        Game = Host.Context.Scenes.FindObjectOfType<CtrGame>()!;

        // The referee starts locked until its start routine has run; these tests aim at once.
        Game.isLock = false;
        Player = Host.Context.Scenes.FindObjectOfType<Player>()!;
        Guide = Player.guideLine!;
        Drag = Host.Context.Scenes.FindObjectOfType<DragRotation>()!;
        if (CtrGame.instance != Game || Player.instance != Player)
        {
            throw new InvalidOperationException("The scene controllers resolve to objects of another engine.");
        }
    }

    public HeadlessHost Host { get; }

    public CtrGame Game { get; }

    public Player Player { get; }

    public GuideLine Guide { get; }

    public DragRotation Drag { get; }

    public Transform Launcher => Guide.Transform;

    public GameObject GuideHolder => Launcher.GetChild(0).GameObject;

    public bool GuideShown => GuideHolder.ActiveSelf;

    public static AimFixture Create()
    {
        var fixture = new AimFixture();
        fixture.Host.Step();
        return fixture;
    }

    /// <summary>Puts the launcher at a world point with a rotation (degrees) and lets one physics step run.</summary>
    public void Aim(float x, float y, float rotation)
    {
        Launcher.Position = new Vector3(x, y, 0f);
        Launcher.Rotation = rotation;
        Host.Step();
    }

    public static Vector2 ScreenOf(float worldX, float worldY) => Camera.Main!.WorldToScreenPoint(new Vector2(worldX, worldY));

    public void Dispose() => Host.Dispose();

    private static void BuildField()
    {
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.OrthographicSize = 6.4f;

        var layers = EngineContext.RequireCurrent().Layers;
        AimBuilder.EnsureRayLayers(layers);
        const float half = WallThickness / 2f;
        Volume("TriggerReal L", PlayLayout.RayLayerLeft, new Vector2(-SideEdge - half, 0f), new Vector2(WallThickness, 16f), layers);
        Volume("TriggerReal R", PlayLayout.RayLayerRight, new Vector2(SideEdge + half, 0f), new Vector2(WallThickness, 16f), layers);
        Volume(PlayLayout.TopTriggerName, PlayLayout.RayLayerTop, new Vector2(0f, TopEdge + half), new Vector2(SideEdge * 2f, WallThickness), layers);

        // A brick on no ray layer: the guide must look through it.
        new GameObject("Brick") { Tag = PlayLayout.BlockTag }.AddComponent<BoxCollider2D>().Size = new Vector2(1f, 1f);

        new GameObject("CtrGame").AddComponent<CtrGame>().isStart = true;
        var guide = AimBuilder.Build(new Vector3(0f, PlayLayout.BottomLine, 0f));
        new GameObject("Player").AddComponent<Player>().guideLine = guide;
    }

    private static void Volume(string name, string layer, Vector2 centre, Vector2 size, LayerNames layers)
    {
        var go = new GameObject(name) { Layer = layers.NameToLayer(layer) };
        go.Transform.Position = new Vector3(centre, 0f);
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = size;
        box.IsTrigger = true;
    }
}
