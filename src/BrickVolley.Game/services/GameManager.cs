using BrickVolley.Engine.Device;
using BrickVolley.Engine.Diagnostics;
using BrickVolley.Game.Shell;
using BrickVolley.Game.Storage;

namespace BrickVolley.Game.Services;

/// <summary>
/// Starts the platform services once per run (the splash asks): sign-in to the game services, push messaging,
/// the local-notification component, a display that never sleeps, and the player's country code.
/// </summary>
public sealed class GameManager : Singleton<GameManager>
{
    public bool isActive;

    /// <summary>Takes effect once per run; later calls change nothing.</summary>
    public void Intialized()
    {
        if (isActive)
        {
            return;
        }

        isActive = true;
        SocialLogin();
        GameObject.AddComponent<Localpush>();

        // Never dim or sleep while the game runs. Only one pointer is ever tracked: the engine reads one.
        Screen.NeverSleep = true;
        IntializedMessaging();
        Data.CountryCode = World.GetSystemLanguageLetter();
    }

    public void SocialLogin() => GameServices.Platform.Activate();

    /// <summary>Signs the local user in if needed; a refusal shows a toast, a device without game services logs one line.</summary>
    public void LogIN()
    {
        var platform = GameServices.Platform;
        if (!platform.IsAvailable)
        {
            // Not a refusal: telling the player "Failed to authenticate" at every start would be false.
            Log.Info("Game services: this device has none; playing without platform sign-in");
            return;
        }

        if (platform.IsSignedIn)
        {
            Log.Info("Success to true");
            return;
        }

        platform.SignIn(success =>
        {
            if (success)
            {
                Log.Info("Success to authenticate");
            }
            else
            {
                ShowAuthenticationFailed();
            }
        });
    }

    /// <summary>Subscribes the token and message handlers once the service reports all its components available.</summary>
    public void IntializedMessaging()
    {
        var push = GameServices.Push;
        push.CheckAndFixDependenciesAsync().ContinueWith(
            check =>
            {
                var status = check.IsCompletedSuccessfully ? check.GetAwaiter().GetResult() : PushDependencyStatus.UnavailableOther;
                if (status == PushDependencyStatus.Available)
                {
                    push.TokenReceived += OnTokenReceived;
                    push.MessageReceived += OnMessageReceived;
                }
                else
                {
                    // On a platform without any push service nothing failed: the same line, as information.
                    var line = "Could not resolve all push messaging dependencies: " + status;
                    if (push.HasService)
                    {
                        Log.Error(line);
                    }
                    else
                    {
                        Log.Info(line);
                    }
                }
            },
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
    }

    /// <summary>The token itself is a credential of the device; only its arrival is logged.</summary>
    public void OnTokenReceived(object? sender, string token) => Log.Info("Received Registration Token");

    public void OnMessageReceived(object? sender, PushMessage e)
    {
        ArgumentNullException.ThrowIfNull(e);
        Log.Info("Received a new message from: " + e.From);
    }

    internal static void ShowAuthenticationFailed() => CommonUI.instance?.SetToast("Failed to authenticate", 1.5f);

    protected override void Start() => LogIN();
}
