using BrickVolley.Engine.Core;
using BrickVolley.Engine.Rendering;
using BrickVolley.Engine.Scenes;
using BrickVolley.Engine.Ui;
using BrickVolley.Game.Look;
using BrickVolley.Game.PlayUi.Scenes;
using BrickVolley.Game.Storage;

namespace BrickVolley.Game.Shell.Scenes;

/// <summary>The result screen: a camera that clears to the play colours and a canvas holding the result panel.</summary>
public sealed class ResultScene : ISceneDescription
{
    public string Name => World.scene_result;

    public void Build(Scene scene)
    {
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>().BackgroundColor = PlayPalette.Background;

        var go = new GameObject("Result");
        go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        go.AddComponent<HudCanvasFit>().canvas = canvas;
        ResultPanelBuilder.Build(go.Transform);
        CommonUIBuilder.Build();
    }
}
