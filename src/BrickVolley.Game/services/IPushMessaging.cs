namespace BrickVolley.Game.Services;

/// <summary>What a check of the push-messaging service's dependencies found.</summary>
public enum PushDependencyStatus
{
    Available,
    UnavailableDisabled,
    UnavailableInvalid,
    UnavailableMissing,
    UnavailablePermission,
    UnavailableUpdateRequired,
    UnavailableUpdating,
    UnavailableOther,
}

/// <summary>A push message as the game reads it.</summary>
public sealed record PushMessage(string From);

/// <summary>
/// The push-messaging service: an asynchronous check (and where possible fix) of the components it depends
/// on, then events for the registration token and for received messages. The check may complete off the main loop.
/// </summary>
public interface IPushMessaging
{
    event EventHandler<string>? TokenReceived;

    event EventHandler<PushMessage>? MessageReceived;

    /// <summary>
    /// False where the platform has no push service at all (a desktop): its unavailable components are then how
    /// things are, not a failure.
    /// </summary>
    bool HasService => true;

    Task<PushDependencyStatus> CheckAndFixDependenciesAsync();
}
