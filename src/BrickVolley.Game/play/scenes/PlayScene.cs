/*
 * Assembles a new game's scene in code, delegating most objects to builders and making the camera
 * and the CtrGame object itself. Build seeds the random streams and sets the layer rules before
 * any object exists. The camera comes next because later steps take its parts: the tilt goes to
 * CtrGame, the camera to the HUD builder. The HUD is in turn handed back to the camera's resize
 * component.
 */
using BrickVolley.Engine;
using BrickVolley.Engine.Audio;
using BrickVolley.Engine.Core;
using BrickVolley.Engine.PhysicsComponents;
using BrickVolley.Engine.Rendering;
using BrickVolley.Engine.Scenes;
using BrickVolley.Game.Audio;
using BrickVolley.Game.Look;
using BrickVolley.Game.Play.Record;
using BrickVolley.Game.PlayUi;
using BrickVolley.Game.PlayUi.Art;
using BrickVolley.Game.PlayUi.Scenes;
using BrickVolley.Game.Shell.Scenes;
using BrickVolley.Game.Storage;

namespace BrickVolley.Game.Play.Scenes;

/// <summary>The play scene: field, walls, trigger volumes, launcher, pools, HUD and camera.</summary>
public sealed class PlayScene : ISceneDescription
{
    public string Name => PlayLayout.SceneName;

    public void Build(Engine.Scenes.Scene scene)
    {
        var context = EngineContext.RequireCurrent();

        // A new game: its own seed, and the field stream seeded by it before anything of the field is made.
        GameRandom.BeginGame();
        DefineLayers(context.Layers);

        var camera = BuildCamera(out var tilt, out var fit);
        FieldBuilder.BuildWalls();
        FieldBuilder.BuildTriggers();
        FieldBuilder.BuildBrickField(PlayArt.BlockSprites());
        LauncherBuilder.Build();
        LauncherBuilder.BuildBallSlots();
        TemplateBuilder.Build();
        BuildReferee(context, tilt);
        // Closes a loop: the HUD needs the camera to be built, and the camera's fit component
        // needs the HUD, so this link can only be made here.
        fit.ui = HudBuilder.Build(camera);
        CommonUIBuilder.Build();
    }

    private static void DefineLayers(LayerNames layers)
    {
        layers.Define(PlayLayout.BallLayer, PlayLayout.BallLayerName);
        layers.Define(PlayLayout.BlockLayer, PlayLayout.BlockLayerName);
        layers.Define(PlayLayout.PickupLayer, PlayLayout.PickupLayerName);
        layers.Define(PlayLayout.RayLayerLeftIndex, PlayLayout.RayLayerLeft);
        layers.Define(PlayLayout.RayLayerTopIndex, PlayLayout.RayLayerTop);
        layers.Define(PlayLayout.RayLayerRightIndex, PlayLayout.RayLayerRight);

        // Balls pass through each other. The guide's ray volumes are for rays only: nothing that moves meets them.
        Physics2D.IgnoreLayerCollision(PlayLayout.BallLayer, PlayLayout.BallLayer);
        // Three movers against three ray layers gives nine ignored pairs. With the ball, pickup
        // and brick rules around this loop, the pairs of moving layers left colliding are ball
        // with brick, ball with pickup, and brick with brick.
        Span<int> movers = [PlayLayout.BallLayer, PlayLayout.BlockLayer, PlayLayout.PickupLayer];
        foreach (var mover in movers)
        {
            Physics2D.IgnoreLayerCollision(mover, PlayLayout.RayLayerLeftIndex);
            Physics2D.IgnoreLayerCollision(mover, PlayLayout.RayLayerTopIndex);
            Physics2D.IgnoreLayerCollision(mover, PlayLayout.RayLayerRightIndex);
        }

        // A pickup sits among bricks; the pair never needs to be checked.
        Physics2D.IgnoreLayerCollision(PlayLayout.PickupLayer, PlayLayout.BlockLayer);
        Physics2D.IgnoreLayerCollision(PlayLayout.PickupLayer, PlayLayout.PickupLayer);
    }

    /// <summary>
    /// Returns the camera and passes out two components of the same object that Build must wire
    /// further; fit is incomplete until its ui is set.
    /// </summary>
    private static Camera BuildCamera(out TiltCamera tilt, out CameraFitOnResize fit)
    {
        // The tag marks this as the main camera, which ComboEffect reads through Camera.Main to
        // size its pictures.
        var go = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = go.AddComponent<Camera>();
        camera.BackgroundColor = PlayPalette.Background;
        camera.OrthographicSize = 6.4f;
        tilt = go.AddComponent<TiltCamera>();
        fit = go.AddComponent<CameraFitOnResize>();
        fit.view = camera;
        return camera;
    }

    /// <summary>
    /// Needs the tilt from BuildCamera, since combo effects shake the view through game.tiltCamera.
    /// </summary>
    private static void BuildReferee(EngineContext context, TiltCamera tilt)
    {
        var go = new GameObject("CtrGame");
        var game = go.AddComponent<CtrGame>();
        go.AddComponent<GameRecorder>();
        game.tiltCamera = tilt;
        // The marks are built under the CtrGame object, so they belong to its hierarchy.
        game.crossingMarks = CrossingMarksBuilder.Build(go.Transform);
        game.audio = go.AddComponent<AudioSource>();
        game.clip = context.Audio.LoadClip(World.path_sound + Sound.ball_bounce);
    }
}
