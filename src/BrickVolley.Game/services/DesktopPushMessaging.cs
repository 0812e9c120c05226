namespace BrickVolley.Game.Services;

/// <summary>A desktop has no push messaging: the dependency check reports its components unavailable and no event ever fires.</summary>
public sealed class DesktopPushMessaging : IPushMessaging
{
    public event EventHandler<string>? TokenReceived
    {
        add { }
        remove { }
    }

    public event EventHandler<PushMessage>? MessageReceived
    {
        add { }
        remove { }
    }

    public bool HasService => false;

    public Task<PushDependencyStatus> CheckAndFixDependenciesAsync() => Task.FromResult(PushDependencyStatus.UnavailableOther);
}
