using BrickVolley.Engine.Net;

namespace BrickVolley.Engine.Tests.Net;

internal static class RequestPolling
{
    // Only keeps a broken build from hanging the run; no test measures how long a request takes.
    private static readonly TimeSpan SafetyNet = TimeSpan.FromSeconds(30);

    /// <summary>Polls <see cref="HttpRequest.IsDone"/> the way the game's routine does each frame.</summary>
    public static void WaitUntilDone(HttpRequest request) =>
        Assert.True(SpinWait.SpinUntil(() => request.IsDone, SafetyNet), "the request never finished");

    public static void WaitFor(Task task, string what) =>
        Assert.True(task.Wait(SafetyNet), what);
}
