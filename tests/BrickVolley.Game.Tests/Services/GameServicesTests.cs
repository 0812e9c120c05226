/*
 * Checks what the start of the game asks of the game services and push messaging, and what reaches
 * the log, the toast and the leaderboards. Most tests follow one path: Overlay loads a scene with
 * the common UI, a ScriptedPlatform puts itself into the static GameServices, and Log.Capture
 * collects the entries before GameManager is started and frames are stepped. The scripted platform
 * records its calls in order, so the tests compare lists and not just outcomes. Answers have to be
 * queued before the call that uses them. The using declarations unwind in reverse, which brings
 * the desktop adapters back before the host is disposed.
 */
using BrickVolley.Engine.Device;
using BrickVolley.Engine.Diagnostics;
using BrickVolley.Game.Services;
using BrickVolley.Game.Shell;
using BrickVolley.Game.Shell.Scenes;
using BrickVolley.Game.Storage;
using BrickVolley.Game.Tests.Support;

namespace BrickVolley.Game.Tests.Services;

public sealed class GameServicesTests
{
    /// <summary>
    /// The exact toast text expected after a refused sign-in at the start or from ReportTurn.
    /// </summary>
    private const string Failed = "Failed to authenticate";

    [Fact]
    public void Starting_twice_in_a_run_signs_in_once_and_adds_one_notification_component()
    {
        using var app = Overlay();
        using var platform = new ScriptedPlatform();
        // Only one answer is queued. A second sign-in would be held in PendingSignIns, but it
        // would still be added to Calls and break the list below.
        platform.AnswerNextSignIn(true);
        using var log = Log.Capture();
        var manager = GameManager.Instance!;
        manager.Intialized();
        manager.Intialized();
        // Two starts come before any frame and a third after two frames, so a repeat is caught
        // both while the first start is still waiting and after it has finished.
        app.Host.Step(2);
        manager.Intialized();
        app.Host.Step();

        // The whole list is compared, so an extra call fails here just as a changed order does.
        Assert.Equal(["activate", "check push", "sign-in"], platform.Calls);
        var components = new List<Localpush>();
        manager.GameObject.GetComponents(components);
        Assert.Single(components);
        Assert.Equal(("Break the brick with joy!", "Play right now!"), (components[0].title, components[0].contents));
        Assert.True(Screen.NeverSleep);
        Assert.Equal(World.GetSystemLanguageLetter(), Data.CountryCode);
        Assert.True(log.Contains(LogLevel.Info, "Success to authenticate"));
    }

    [Theory]
    [InlineData(true, null, "Success to true", false)]
    [InlineData(false, true, "Success to authenticate", false)]
    [InlineData(false, false, null, true)]
    public void Sign_in_on_the_first_frame_logs_success_or_shows_the_refusal(bool signedIn, bool? answer, string? line, bool toast)
    {
        // In the first row the user is already signed in: no request is made and the line reads
        // "Success to true". In the second, a request answered with true logs "Success to
        // authenticate". In the third, the request is refused, so there is no line to look for and
        // the toast is checked instead.
        using var app = Overlay();
        using var platform = new ScriptedPlatform { IsSignedIn = signedIn };
        if (answer is { } a)
        {
            platform.AnswerNextSignIn(a);
        }

        using var log = Log.Capture();
        GameManager.Instance!.Intialized();
        app.Host.Step();

        Assert.Equal(signedIn ? 0 : 1, platform.Calls.Count(c => c == "sign-in"));
        if (line is not null)
        {
            Assert.True(log.Contains(LogLevel.Info, line));
        }

        Assert.Equal(toast ? Failed : string.Empty, CommonUI.instance!.textToast!.Content);
    }

    [Fact]
    public void A_sign_in_that_answers_later_is_taken_when_it_comes()
    {
        using var app = Overlay();
        using var platform = new ScriptedPlatform();
        using var log = Log.Capture();
        // No answer is queued, so ScriptedPlatform keeps the callback. Thirty frames without an
        // answer must neither repeat the request nor log success.
        GameManager.Instance!.Intialized();
        app.Host.Step(30);
        Assert.Single(platform.PendingSignIns);
        Assert.False(log.Contains(LogLevel.Info, "Success to authenticate"));

        // Calling the held callback stands for the late answer. No frame is stepped before the
        // next check, so the success line has to be logged inside the callback itself.
        platform.PendingSignIns[0](true);
        Assert.True(log.Contains(LogLevel.Info, "Success to authenticate"));
        Assert.Equal(string.Empty, CommonUI.instance!.textToast!.Content);
    }

    [Fact]
    public void With_no_platform_the_start_logs_one_line_and_shows_no_refusal()
    {
        using var app = Overlay();
        using var platform = new ScriptedPlatform { IsAvailable = false };
        using var log = Log.Capture();
        GameManager.Instance!.Intialized();
        app.Host.Step(3);
        // A score report goes through the same unavailable platform. The single log line checked
        // below therefore covers the start and the report together.
        app.Manager.ReportScore(10);

        Assert.DoesNotContain("sign-in", platform.Calls);
        Assert.Equal(string.Empty, CommonUI.instance!.textToast!.Content);
        Assert.Single(log.Entries, e => e.Message.Contains("this device has none; playing without", StringComparison.Ordinal));
    }

    /// <summary>Reports while signed in go straight to their board; signed out, they ask first and report only on success.</summary>
    [Theory]
    [InlineData(true, null, new[] { "report 57 to " + GameServiceIds.leaderboard_longest_played_turns }, false)]
    [InlineData(false, true, new[] { "sign-in", "report 57 to " + GameServiceIds.leaderboard_longest_played_turns }, false)]
    [InlineData(false, false, new[] { "sign-in" }, true)]
    public void ReportTurn_asks_for_sign_in_only_when_signed_out(bool signedIn, bool? answer, string[] calls, bool toast)
    {
        using var app = Overlay();
        using var platform = new ScriptedPlatform { IsSignedIn = signedIn };
        if (answer is { } a)
        {
            platform.AnswerNextSignIn(a);
        }

        // No frame is stepped, so the request and the report both happen inside this call. In the
        // second row, SignIn takes the queued true, sets IsSignedIn and calls back, and only then
        // is 57 reported.
        app.Manager.ReportTurn(57);
        Assert.Equal(calls, platform.Calls);
        Assert.Equal(toast ? Failed : string.Empty, CommonUI.instance!.textToast!.Content);
    }

    [Theory]
    [InlineData(true, null, new[] { "show boards" })]
    [InlineData(false, true, new[] { "sign-in", "show boards" })]
    [InlineData(false, false, new[] { "sign-in" })]
    public void The_leaderboards_screen_opens_after_sign_in_and_a_refusal_is_silent(bool signedIn, bool? answer, string[] calls)
    {
        using var app = Overlay();
        using var platform = new ScriptedPlatform { IsSignedIn = signedIn };
        if (answer is { } a)
        {
            platform.AnswerNextSignIn(a);
        }

        app.Manager.ShowLeaderboardUI();
        Assert.Equal(calls, platform.Calls);
        // Unlike ReportTurn, a refusal here leaves the toast untouched, also in the third row.
        Assert.Equal(string.Empty, CommonUI.instance!.textToast!.Content);

        // The score report names the other board.
        platform.IsSignedIn = true;
        // Signed in by hand, even the refused row reports without asking again. Only the last call
        // is compared because the earlier ones differ from row to row.
        app.Manager.ReportScore(1200);
        Assert.Equal("report 1200 to " + GameServiceIds.leaderboard_high_score, platform.Calls[^1]);
    }

    [Fact]
    public void Push_handlers_are_subscribed_only_when_every_dependency_is_available_and_never_log_the_token()
    {
        using var app = Overlay();
        using var platform = new ScriptedPlatform();
        using var log = Log.Capture();
        GameManager.Instance!.Intialized();
        // The dependency check has been asked for but its task is still open, so no handler may be
        // attached yet.
        Assert.Equal(0, platform.Subscribers);

        // The check may finish on another thread; all it does there is subscribe.
        var other = new Thread(() => platform.FinishDependencyCheck(PushDependencyStatus.Available));
        other.Start();
        // Joining makes sure the check has been completed on the other thread before the handlers
        // are counted. No frame is stepped, so subscribing cannot wait for one.
        other.Join();
        // Subscribers adds up the handlers of both events. The message sent below then shows that
        // its handler works.
        Assert.Equal(2, platform.Subscribers);
        platform.SendToken("secret-token-123");
        platform.SendMessage("sender-7");
        Assert.True(log.Contains(LogLevel.Info, "Received a new message from: sender-7"));
        // The search covers the whole captured log at each level, so the token may not appear even
        // as part of a longer message.
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains("secret-token-123", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(PushDependencyStatus.UnavailableOther)]
    [InlineData(PushDependencyStatus.UnavailableUpdateRequired)]
    public void Unavailable_push_components_give_one_error_line_naming_the_status_and_no_handlers(PushDependencyStatus status)
    {
        using var app = Overlay();
        using var platform = new ScriptedPlatform();
        using var log = Log.Capture();
        GameManager.Instance!.Intialized();
        platform.FinishDependencyCheck(status);
        Assert.Equal(0, platform.Subscribers);
        // Exactly one error entry may contain the status name, such as "UnavailableOther".
        Assert.Single(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains(status.ToString(), StringComparison.Ordinal));
    }

    [Fact]
    public void The_desktop_adapters_report_push_unavailable_once_as_information_since_nothing_failed()
    {
        using var app = Overlay();
        // Chosen explicitly in place of a ScriptedPlatform, because GameServices is static and
        // this test is about the real desktop adapters.
        GameServices.UseDesktop();
        using var log = Log.Capture();
        GameManager.Instance!.Intialized();
        app.Host.Step(2);
        Assert.Single(log.Entries, e => e.Level == LogLevel.Info && e.Message == "Could not resolve all push messaging dependencies: UnavailableOther");
        // The desktop start may log nothing but information, so a warning or error from any step
        // of it fails the test.
        Assert.DoesNotContain(log.Entries, e => e.Level != LogLevel.Info);
        Assert.Equal(string.Empty, CommonUI.instance!.textToast!.Content);
    }

    [Theory]
    [InlineData("2027-01-31T22:00:00", 2, 0)]
    [InlineData("2027-03-01T00:00:00", 24, 0)]
    [InlineData("2027-12-31T23:59:30", 0, 30)]
    public void The_time_left_in_the_day_runs_to_the_next_utc_midnight(string now, int hours, int seconds)
    {
        // Parsing text without an offset gives an unspecified kind. SpecifyKind marks it as UTC
        // without moving the clock, so the result does not depend on the machine's time zone.
        var utc = DateTime.SpecifyKind(DateTime.Parse(now, System.Globalization.CultureInfo.InvariantCulture), DateTimeKind.Utc);
        // Midnight itself counts as the start of a full day: 00:00:00 gives 24 hours, not zero.
        // 23:59:30 gives 30 seconds, and 22:00 on the last day of January gives 2 hours across the
        // month's end.
        Assert.Equal(new TimeSpan(hours, 0, seconds), Localpush.GetLeftTimeDay(utc));
    }

    private static AppHost Overlay()
    {
        var app = new AppHost();
        // The scene holds just what CommonUIBuilder makes. It has to be loaded before a test reads
        // CommonUI.instance or its toast.
        app.Host.Context.Scenes.Register("Services test", _ => CommonUIBuilder.Build());
        app.LoadNow("Services test");
        return app;
    }
}
