using BrickVolley.Leaderboard;
using BrickVolley.Leaderboard.Hosting;
using BrickVolley.LeaderboardServer;
using Microsoft.Extensions.Options;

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
    // Kestrel writes a warning for every connection turned away at the connection cap: under a flood that
    // would be a line per attacking connection.
    filters.Rules.Add(new LoggerFilterRule(null, "Microsoft.AspNetCore.Server.Kestrel.Connections", LogLevel.Error, null));
});
builder.WebHost.ConfigureKestrel(kestrel =>
{
    kestrel.Limits.MaxRequestBodySize = 64 * 1024;
    kestrel.AddServerHeader = false;
});

using var loggers = LoggerFactory.Create(logging =>
{
    logging.AddConfiguration(builder.Configuration.GetSection("Logging")).AddSimpleConsole(console => console.SingleLine = true);
    KeyMaskingLogs.Apply(logging.Services);
});
var logger = loggers.CreateLogger("BrickVolley.LeaderboardServer");
builder.Services.AddOptions<LeaderboardOptions>().BindConfiguration(LeaderboardOptions.SectionName);
LeaderboardHost.AddServices(
    builder.Services, options => ServerSettings.ResolveKeys(options, logger), LeaderboardClock.System, loggers, setAsideCorrupt: false);
// Last, after every logger provider is in: each line leaves with its keys masked, whatever its level.
KeyMaskingLogs.Apply(builder.Services);
WebApplication app;
LeaderboardOptions checkedOptions;
try
{
    // The same check runs again at start; asked for here, a bad setting stops the server with its own lines.
    app = builder.Build();
    checkedOptions = LeaderboardHost.OptionsOf(app.Services);
}
catch (OptionsValidationException invalid)
{
    foreach (var problem in invalid.Failures)
    {
        Console.Error.WriteLine("Leaderboard settings: " + problem);
    }

    return 2;
}

await using (app)
{
    LeaderboardHost.UsePipeline(app);
    app.Lifetime.ApplicationStarted.Register(() =>
    {
        if (logger.IsEnabled(LogLevel.Information))
        {
            var keys = app.Services.GetRequiredService<ServerKeys>();
            var urls = string.Join(' ', app.Urls);
            var masked = string.Join(", ", keys.AppKeys.Select(BrickVolley.Leaderboard.Http.AppKeyMask.Mask));
            ServerLog.Ready(logger, urls, checkedOptions.Store, keys.AppKeys.Count, masked, string.IsNullOrEmpty(checkedOptions.AdminKey) ? "off" : "on");
        }
    });
    await app.RunAsync();
}

return 0;
