using Microsoft.AspNetCore.Http;

namespace BrickVolley.Leaderboard.Http;

/// <summary>
/// The game's client joins its base address (ending in "/") with paths that begin with "/", so three of its
/// addresses carry two slashes in a row. Routing would answer those with 404; runs of slashes are folded into
/// one before routing sees the path.
/// </summary>
public static class PathNormalisation
{
    public static string Collapse(string path)
    {
        if (!path.Contains("//", StringComparison.Ordinal))
        {
            return path;
        }

        var folded = new System.Text.StringBuilder(path.Length);
        foreach (var c in path)
        {
            if (c != '/' || folded.Length == 0 || folded[^1] != '/')
            {
                folded.Append(c);
            }
        }

        return folded.ToString();
    }

    public static Task Middleware(HttpContext context, Func<Task> next)
    {
        var path = context.Request.Path.Value;
        if (path is not null && path.Contains("//", StringComparison.Ordinal))
        {
            context.Request.Path = new PathString(Collapse(path));
        }

        return next();
    }
}
