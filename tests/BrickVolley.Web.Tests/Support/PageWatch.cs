using Microsoft.Playwright;

namespace BrickVolley.Web.Tests.Support;

/// <summary>
/// Everything a page did that a visitor would call broken: console errors (a blocked inline script or style
/// shows up here too), script errors, failed requests, answers of 400 and up, and any dialog that opened.
/// </summary>
public sealed class PageWatch
{
    private readonly List<string> problems = [];

    private PageWatch(IPage page)
    {
        page.Console += (_, message) =>
        {
            if (message.Type is "error" or "warning")
            {
                Add($"console {message.Type}: {message.Text}");
            }
        };
        page.PageError += (_, error) => Add("script error: " + error);
        page.RequestFailed += (_, request) => Add($"request failed: {request.Url} ({request.Failure})");
        page.Response += (_, response) =>
        {
            if (response.Status >= 400)
            {
                Add($"answer {response.Status}: {response.Url}");
            }
        };
        page.Dialog += async (_, dialog) =>
        {
            Add($"dialog opened: {dialog.Type} \"{dialog.Message}\"");
            await dialog.DismissAsync();
        };
    }

    public static PageWatch On(IPage page) => new(page);

    public IReadOnlyList<string> Problems
    {
        get
        {
            lock (problems)
            {
                return [.. problems];
            }
        }
    }

    private void Add(string problem)
    {
        lock (problems)
        {
            problems.Add(problem);
        }
    }
}
