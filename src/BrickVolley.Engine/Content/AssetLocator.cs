namespace BrickVolley.Engine.Content;

/// <summary>
/// Maps resource paths such as "Sounds/ball_bounce" or "fonts/DejaVuSans.ttf" to files under one assets folder.
/// Resource paths always use '/' and stay inside the folder: anything rooted or containing ".." is refused.
/// </summary>
public sealed class AssetLocator
{
    /// <summary>Environment variable that overrides where the assets folder is (named after the program).</summary>
    public static string RootVariable => AppIdentity.Current.AssetsVariable;

    private const string FolderName = "assets";

    private static readonly Lazy<AssetLocator> DefaultLocator = new(() => new AssetLocator(FindDefaultRoot()));

    private readonly string rootWithSeparator;

    public AssetLocator(string root)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(root);
        Root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        rootWithSeparator = Root + Path.DirectorySeparatorChar;
    }

    /// <summary>
    /// The process-wide locator: <see cref="RootVariable"/> if set, else the executable's own assets folder or
    /// the one beside the executable's folder (a runtime kept in lib/), else the first assets folder found
    /// walking up from the current directory (tests, <c>dotnet run</c>).
    /// </summary>
    public static AssetLocator Default => DefaultLocator.Value;

    /// <summary>Absolute path of the assets folder (it may not exist).</summary>
    public string Root { get; }

    /// <summary>True when the assets folder exists.</summary>
    public bool RootExists => Directory.Exists(Root);

    /// <summary>
    /// Null when the folder holds <paramref name="probeResource"/>, a file every complete copy has; otherwise one
    /// line saying where the assets were looked for and how to point at them. A program that would only draw
    /// stand-ins without them (no pictures, raylib's bitmap font) stops on this line instead.
    /// </summary>
    public string? Missing(string probeResource)
    {
        if (Resolve(probeResource) is not null)
        {
            return null;
        }

        var what = RootExists ? "has no " + probeResource : "was not found";
        return $"The assets folder {Root} {what}; run from the repository or the unpacked game, or set {RootVariable} to the assets folder";
    }

    /// <summary>The file for <paramref name="resourcePath"/> exactly as named, or null when it is missing or refused.</summary>
    public string? Resolve(string resourcePath) => Resolve(resourcePath, []);

    /// <summary>
    /// The file for <paramref name="resourcePath"/>: the exact name first, then the name with each of
    /// <paramref name="extensions"/> (".wav", ".ogg", ...) appended in order. Null when none exists or the
    /// path is refused; the caller decides what to log.
    /// </summary>
    public string? Resolve(string resourcePath, ReadOnlySpan<string> extensions)
    {
        var full = ToFullPath(resourcePath);
        if (full is null)
        {
            return null;
        }

        if (File.Exists(full))
        {
            return full;
        }

        foreach (var extension in extensions)
        {
            var candidate = full + extension;
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }

    /// <summary>Where the default locator looks, in order; returns the first folder that exists.</summary>
    public static string FindDefaultRoot()
    {
        var fromEnvironment = Environment.GetEnvironmentVariable(RootVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment))
        {
            return fromEnvironment;
        }

        var besideExecutable = Path.Combine(AppContext.BaseDirectory, FolderName);
        if (Directory.Exists(besideExecutable))
        {
            return besideExecutable;
        }

        // An installed build keeps its runtime in a folder of its own (lib/) with the assets beside that folder.
        var besideRuntimeFolder = Path.Combine(AppContext.BaseDirectory, "..", FolderName);
        if (Directory.Exists(besideRuntimeFolder))
        {
            return Path.GetFullPath(besideRuntimeFolder);
        }

        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, FolderName);
            if (Directory.Exists(candidate))
            {
                return candidate;
            }
        }

        // Nothing found: resolve against the executable's folder so every lookup simply misses.
        return besideExecutable;
    }

    private string? ToFullPath(string resourcePath)
    {
        if (string.IsNullOrWhiteSpace(resourcePath)
            || resourcePath.Contains('\0', StringComparison.Ordinal)
            || resourcePath.Contains(':', StringComparison.Ordinal))
        {
            return null;
        }

        var normalized = resourcePath.Replace('\\', '/');
        if (normalized[0] == '/' || Path.IsPathRooted(normalized))
        {
            return null;
        }

        foreach (var segment in normalized.Split('/'))
        {
            if (segment == "..")
            {
                return null;
            }
        }

        var full = Path.GetFullPath(Path.Combine(Root, normalized.Replace('/', Path.DirectorySeparatorChar)));
        return full.StartsWith(rootWithSeparator, StringComparison.Ordinal) ? full : null;
    }
}
