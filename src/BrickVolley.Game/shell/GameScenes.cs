/*
 * Registers the play scene directly and the result scene only when its name is still free.
 */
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
        // A result scene registered earlier is kept; otherwise the name gets a callback that
        // builds nothing.
        if (!context.Scenes.HasScene(Storage.World.scene_result))
        {
            context.Scenes.Register(Storage.World.scene_result, _ => { });
        }
    }
}
