namespace BrickVolley.Game.Services;

/// <summary>
/// The platform services the game talks to. The desktop adapters are installed from the start; tests put a
/// scripted platform in their place and restore these afterwards.
/// </summary>
public static class GameServices
{
    public static IGameServicesPlatform Platform { get; set; } = new DesktopGameServices();

    public static IPushMessaging Push { get; set; } = new DesktopPushMessaging();

    /// <summary>Puts the desktop adapters back.</summary>
    public static void UseDesktop()
    {
        Platform = new DesktopGameServices();
        Push = new DesktopPushMessaging();
    }
}
