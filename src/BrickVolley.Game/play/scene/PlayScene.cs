using BrickVolley.Engine.Scenes;

namespace BrickVolley.Game.Play.Scene;

/// <summary>The play scene: field, walls, trigger volumes, launcher, pools, HUD and camera.</summary>
public sealed class PlayScene : ISceneDescription
{
    public string Name => PlayLayout.SceneName;

    public void Build(Engine.Scenes.Scene scene)
    {
    }
}
