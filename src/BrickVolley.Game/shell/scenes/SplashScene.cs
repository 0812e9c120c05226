using BrickVolley.Engine.Scenes;
using BrickVolley.Game.Storage;

namespace BrickVolley.Game.Shell.Scenes;

/// <summary>The first scene: the game's title for a moment, then the home screen.</summary>
public sealed class SplashScene : ISceneDescription
{
    public string Name => World.scene_splash;

    public void Build(Scene scene)
    {
        ShellUi.AddCamera();
        var canvas = ShellUi.AddCanvas("Splash");
        ShellUi.Label(canvas, "Title", 60f, 96f, ShellUi.Title, "BRICK VOLLEY").Bold = true;
        ShellUi.Label(canvas, "Tagline", -40f, 32f, ShellUi.Caption, "aim · release · break");
        canvas.GameObject.AddComponent<SplashScreen>();
        CommonUIBuilder.Build();
    }
}
