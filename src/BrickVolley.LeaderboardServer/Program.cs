using BrickVolley.Leaderboard;
using BrickVolley.Leaderboard.Hosting;
using BrickVolley.LeaderboardServer;

// The standalone leaderboard server. Settings come the ASP.NET Core way: appsettings.json, then environment
// variables (Leaderboard__Store=redis), then the command line (--Leaderboard:Store=redis, --urls=...).
// The content root is the program's folder, so its appsettings.json is found wherever it is started from.
var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = args, ContentRootPath = AppContext.BaseDirectory });
// Request lines carry the app key in their path: the framework's request and routing logs stay at warnings,
// whatever the configuration says (added last, these rules win over configured ones of the same category).
builder.Services.PostConfigure<LoggerFilterOptions>(filters =>
{
    filters.Rules.Add(new LoggerFilterRule(null, "Microsoft.AspNetCore.Hosting.Diagnostics", LogLevel.Warning, null));
    filters.Rules.Add(new LoggerFilterRule(null, "Microsoft.AspNetCore.Routing", LogLevel.Warning, null));
});
builder.WebHost.ConfigureKestrel(kestrel =>
{
    kestrel.Limits.MaxRequestBodySize = 64 * 1024;
    kestrel.AddServerHeader = false;
});

var options = builder.Configuration.GetSection(LeaderboardOptions.SectionName).Get<LeaderboardOptions>() ?? new LeaderboardOptions();
var problems = ServerSettings.Check(options);
if (problems.Count > 0)
{
    foreach (var problem in problems)
    {
        Console.Error.WriteLine("Leaderboard settings: " + problem);
    }

    return 2;
}

using var loggers = LoggerFactory.Create(logging => logging
    .AddConfiguration(builder.Configuration.GetSection("Logging"))
    .AddSimpleConsole(console => console.SingleLine = true));
var logger = loggers.CreateLogger("BrickVolley.LeaderboardServer");
var keys = ServerSettings.ResolveKeys(options, logger);
await using var store = LeaderboardHost.CreateStore(options, loggers, setAsideCorrupt: false);
await store.InitializeAsync(CancellationToken.None);

LeaderboardHost.AddServices(builder.Services, new LeaderboardRuntime(options, keys.AppKeys, keys.LaunchingAppKeys, store, LeaderboardClock.System));
var app = builder.Build();
LeaderboardHost.UsePipeline(app);
app.Lifetime.ApplicationStarted.Register(() =>
{
    if (logger.IsEnabled(LogLevel.Information))
    {
        var urls = string.Join(' ', app.Urls);
        var masked = string.Join(", ", keys.AppKeys.Select(BrickVolley.Leaderboard.Http.AppKeyMask.Mask));
        ServerLog.Ready(logger, urls, options.Store, keys.AppKeys.Count, masked, string.IsNullOrEmpty(options.AdminKey) ? "off" : "on");
    }
});
await app.RunAsync();
return 0;
