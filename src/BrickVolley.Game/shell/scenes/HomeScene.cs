using System.Numerics;
using BrickVolley.Engine.Scenes;
using BrickVolley.Game.Storage;

namespace BrickVolley.Game.Shell.Scenes;

/// <summary>The home screen: title, the best score on this device and the play button.</summary>
public sealed class HomeScene : ISceneDescription
{
    public string Name => World.scene_home;

    public void Build(Scene scene)
    {
        ShellUi.AddCamera();
        var canvas = ShellUi.AddCanvas("Home");
        ShellUi.Label(canvas, "Title", 340f, 96f, ShellUi.Title, "BRICK VOLLEY").Bold = true;
        ShellUi.Card(canvas, "Best card", 60f, new Vector2(440f, 220f));
        ShellUi.Label(canvas, "Best caption", 120f, 34f, ShellUi.Caption, "BEST");
        var best = ShellUi.Label(canvas, "Best score", 40f, 80f, ShellUi.Value);
        var play = ShellUi.Button(canvas, "Play button", new Vector2(0f, -260f), new Vector2(380f, 130f), ShellUi.PlayButton, "PLAY", 60f);
        CommonUIBuilder.Build();

        var home = canvas.GameObject.AddComponent<HomeScreen>();
        home.bestScore = best;
        home.playButton = play;
    }
}
