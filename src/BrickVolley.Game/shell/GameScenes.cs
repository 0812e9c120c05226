using BrickVolley.Engine;
using BrickVolley.Game.Play.Scene;

namespace BrickVolley.Game.Shell;

/// <summary>Registers the game's four scenes with an engine.</summary>
public static class GameScenes
{
    public static void Register(EngineContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        context.Scenes.Register(new PlayScene());
    }
}
