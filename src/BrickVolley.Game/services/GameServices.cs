using BrickVolley.Engine;

namespace BrickVolley.Game.Services;

/// <summary>
/// The platform services the game talks to, per run: the desktop adapters unless the run has others installed
/// (tests put a scripted platform in their host's run).
/// </summary>
public static class GameServices
{
    // The desktop adapters keep no state, so every run can share them.
    private static readonly IGameServicesPlatform DesktopPlatform = new DesktopGameServices();
    private static readonly IPushMessaging DesktopPush = new DesktopPushMessaging();

    public static IGameServicesPlatform Platform
    {
        get => EngineContext.Current?.Services.Get<IGameServicesPlatform>() ?? DesktopPlatform;
        set => EngineContext.RequireCurrent().Services.Set(value);
    }

    public static IPushMessaging Push
    {
        get => EngineContext.Current?.Services.Get<IPushMessaging>() ?? DesktopPush;
        set => EngineContext.RequireCurrent().Services.Set(value);
    }

    /// <summary>Puts the desktop adapters back in the running engine's run.</summary>
    public static void UseDesktop()
    {
        var services = EngineContext.RequireCurrent().Services;
        services.Set<IGameServicesPlatform>(null);
        services.Set<IPushMessaging>(null);
    }
}
