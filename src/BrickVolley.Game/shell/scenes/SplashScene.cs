/*
 * Builds the opening screen in code: a camera that clears the background, then a canvas whose
 * CtrSplash component receives the mark's image.
 */
using System.Numerics;
using BrickVolley.Engine.Rendering;
using BrickVolley.Engine.Scenes;
using BrickVolley.Game.Shell.Art;
using BrickVolley.Game.Storage;
using static BrickVolley.Game.Look.HudWidgets;

namespace BrickVolley.Game.Shell.Scenes;

/// <summary>The first scene: the maker's mark on the dark background, then the home screen.</summary>
public sealed class SplashScene : ISceneDescription
{
    public const float MarkSize = 420f;

    public string Name => World.scene_splash;

    public void Build(Scene scene)
    {
        ShellCanvas.AddCamera();
        var canvas = ShellCanvas.Add("Splash", 0);
        var mark = Element("Maker mark", canvas, Centre, new Vector2(0f, 40f), new Vector2(MarkSize, MarkSize));
        // The canvas is already active, so this component can wake before imageMirevane is
        // assigned below; its Awake must not rely on it.
        var splash = canvas.GameObject.AddComponent<CtrSplash>();
        splash.imageMirevane = Picture(mark, ShellArt.MakerMark, Color.White);
        CommonUIBuilder.Build();
    }
}
