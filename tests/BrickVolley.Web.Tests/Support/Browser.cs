using Microsoft.Playwright;

namespace BrickVolley.Web.Tests.Support;

/// <summary>
/// One headless chromium for the whole run: Debian's own (or BRICKVOLLEY_CHROMIUM), driven by Playwright through
/// its executable path, since no browser can be downloaded. Without one the tests skip with the reason; under
/// CI=true they fail, because `.ci/run` installs chromium.
/// </summary>
public sealed class Browser : IAsyncLifetime
{
    public const string ChromiumVariable = "BRICKVOLLEY_CHROMIUM";

    private IPlaywright? playwright;
    private IBrowser? browser;
    private string? missing;

    public async Task InitializeAsync()
    {
        var path = FindChromium();
        if (path is null)
        {
            missing = $"no chromium: install Debian's chromium or set {ChromiumVariable} to a chromium executable";
            return;
        }

        playwright = await Playwright.CreateAsync();
        browser = await playwright.Chromium.LaunchAsync(new BrowserTypeLaunchOptions
        {
            ExecutablePath = path,
            Headless = true,
            // The machine has no network beyond the loopback: keep the browser from calling home.
            Args = ["--disable-gpu", "--disable-background-networking", "--disable-component-update", "--disable-sync", "--no-first-run"],
        });
    }

    /// <summary>A fresh context (no shared cache or history) at the given width.</summary>
    public async Task<IBrowserContext> NewContextAsync(int width = 1280, int height = 900, bool javaScript = true)
    {
        if (browser is null)
        {
            const string prefix = "CI=true but ";
            if (string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase))
            {
                throw new InvalidOperationException(prefix + missing);
            }

            throw new SkipException(missing);
        }

        var context = await browser.NewContextAsync(new BrowserNewContextOptions
        {
            ViewportSize = new ViewportSize { Width = width, Height = height },
            JavaScriptEnabled = javaScript,
        });

        // A machine shared by many builds can be slow to paint; waits are for events, so a long bound costs nothing.
        context.SetDefaultTimeout(120_000);
        context.SetDefaultNavigationTimeout(120_000);
        return context;
    }

    public async Task DisposeAsync()
    {
        if (browser is not null)
        {
            await browser.DisposeAsync();
        }

        playwright?.Dispose();
    }

    private static string? FindChromium()
    {
        var configured = Environment.GetEnvironmentVariable(ChromiumVariable);
        if (!string.IsNullOrWhiteSpace(configured))
        {
            return File.Exists(configured) ? configured : null;
        }

        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            foreach (var name in new[] { "chromium", "chromium-browser" })
            {
                var candidate = Path.Combine(folder, name);
                if (File.Exists(candidate))
                {
                    return candidate;
                }
            }
        }

        return null;
    }
}

[CollectionDefinition(Name)]
public sealed class BrowserCollection : ICollectionFixture<Browser>
{
    public const string Name = "browser";
}
