/*
 * Fills the scene manager that PlayManager later loads from by name, on the same engine context.
 */
using BrickVolley.Engine;
using BrickVolley.Game.Play.Scenes;
using BrickVolley.Game.Shell.Scenes;

namespace BrickVolley.Game.Shell;

/// <summary>Registers the game's four scenes with an engine.</summary>
public static class GameScenes
{
    /// <summary>
    /// Call before the first LoadScene: an unknown name yields no load operation, and PlayManager
    /// drops the request.
    /// </summary>
    public static void Register(EngineContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        context.Scenes.Register(new SplashScene());
        context.Scenes.Register(new HomeScene());
        context.Scenes.Register(new PlayScene());
        context.Scenes.Register(new ResultScene());
    }
}
