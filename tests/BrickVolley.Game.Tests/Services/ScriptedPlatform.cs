using BrickVolley.Game.Services;

namespace BrickVolley.Game.Tests.Services;

/// <summary>
/// Game services and push messaging as the test scripts them: whether a user is signed in, what the next
/// sign-ins answer (immediately, or held until the test answers), and a log of every call in order.
/// Installed while alive; the desktop adapters come back on dispose.
/// </summary>
internal sealed class ScriptedPlatform : IGameServicesPlatform, IPushMessaging, IDisposable
{
    private readonly Queue<bool> answers = new();
    private readonly TaskCompletionSource<PushDependencyStatus> dependencies = new();

    public ScriptedPlatform()
    {
        GameServices.Platform = this;
        GameServices.Push = this;
    }

    public event EventHandler<string>? TokenReceived;

    public event EventHandler<PushMessage>? MessageReceived;

    public bool IsAvailable { get; set; } = true;

    public bool IsSignedIn { get; set; }

    /// <summary>Sign-ins asked but not answered yet (when no answer was queued).</summary>
    public List<Action<bool>> PendingSignIns { get; } = [];

    public List<string> Calls { get; } = [];

    public int Subscribers => (TokenReceived?.GetInvocationList().Length ?? 0) + (MessageReceived?.GetInvocationList().Length ?? 0);

    /// <summary>The next sign-in answers this at once; with none queued it waits in <see cref="PendingSignIns"/>.</summary>
    public void AnswerNextSignIn(bool success) => answers.Enqueue(success);

    public void FinishDependencyCheck(PushDependencyStatus status) => dependencies.SetResult(status);

    public void SendToken(string token) => TokenReceived?.Invoke(this, token);

    public void SendMessage(string from) => MessageReceived?.Invoke(this, new PushMessage(from));

    public void Activate() => Calls.Add("activate");

    public void SignIn(Action<bool> done)
    {
        Calls.Add("sign-in");
        if (answers.TryDequeue(out var success))
        {
            IsSignedIn |= success;
            done(success);
            return;
        }

        PendingSignIns.Add(done);
    }

    public void ReportScore(long value, string boardId, Action<bool> done)
    {
        Calls.Add($"report {value} to {boardId}");
        done(true);
    }

    public void ShowLeaderboardUI() => Calls.Add("show boards");

    public Task<PushDependencyStatus> CheckAndFixDependenciesAsync()
    {
        Calls.Add("check push");
        return dependencies.Task;
    }

    public void Dispose() => GameServices.UseDesktop();
}
