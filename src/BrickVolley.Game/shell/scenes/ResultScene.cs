using System.Numerics;
using BrickVolley.Engine.Scenes;
using BrickVolley.Game.Storage;

namespace BrickVolley.Game.Shell.Scenes;

/// <summary>The result screen: the last game's score and turns, the records, and the ways back.</summary>
public sealed class ResultScene : ISceneDescription
{
    public string Name => World.scene_result;

    public void Build(Scene scene)
    {
        ShellUi.AddCamera();
        var canvas = ShellUi.AddCanvas("Result");
        ShellUi.Label(canvas, "Title", 420f, 88f, ShellUi.Title, "GAME OVER").Bold = true;
        ShellUi.Card(canvas, "Score card", 130f, new Vector2(560f, 380f));
        ShellUi.Label(canvas, "Score caption", 270f, 34f, ShellUi.Caption, "SCORE");
        var score = ShellUi.Label(canvas, "Score", 200f, 96f, ShellUi.Value);
        var turn = ShellUi.Label(canvas, "Turn", 110f, 40f, ShellUi.Value);
        var best = ShellUi.Label(canvas, "Best", 30f, 32f, ShellUi.Caption);
        var newBest = ShellUi.Label(canvas, "New best", -110f, 48f, ShellUi.Title, "NEW BEST!");
        var home = ShellUi.Button(canvas, "Home button", new Vector2(-150f, -330f), new Vector2(260f, 120f), ShellUi.QuietButton, "HOME", 48f);
        var play = ShellUi.Button(canvas, "Play button", new Vector2(150f, -330f), new Vector2(260f, 120f), ShellUi.PlayButton, "PLAY", 48f);
        CommonUIBuilder.Build();

        var result = canvas.GameObject.AddComponent<ResultScreen>();
        result.scoreText = score;
        result.turnText = turn;
        result.bestText = best;
        result.newBestText = newBest;
        result.homeButton = home;
        result.playButton = play;
    }
}
