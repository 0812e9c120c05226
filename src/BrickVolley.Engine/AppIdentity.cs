using System.Reflection;

namespace BrickVolley.Engine;

/// <summary>
/// The program the engine runs in, by name: the window's title and the short name that its data folder, log and
/// lock files, web requests and device identifier are made from. The executable names itself once at start
/// (<see cref="Use"/>); the names must then stay the same from release to release, because players' records are
/// found by them. A program that does not name itself (a test run, a benchmark) goes by its entry assembly's name.
/// </summary>
public sealed record AppIdentity
{
    private static readonly Lazy<AppIdentity> Fallback = new(FromEntryAssembly);
    private static AppIdentity? current;

    /// <param name="name">Letters and digits in their own capitals, for example "MyGame".</param>
    /// <param name="title">The name as players read it, for example "My Game".</param>
    public AppIdentity(string name, string title)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentException.ThrowIfNullOrWhiteSpace(title);
        if (!name.All(char.IsAsciiLetterOrDigit))
        {
            throw new ArgumentException("An application name is letters and digits only: " + name, nameof(name));
        }

        Name = name;
        Title = title;
    }

    /// <summary>The identity of this process: the one given to <see cref="Use"/>, else one from the entry assembly.</summary>
    public static AppIdentity Current => Volatile.Read(ref current) ?? Fallback.Value;

    /// <summary>The short name: the data folder's name on Windows and macOS, and the user agent's product.</summary>
    public string Name { get; }

    /// <summary>The window's title.</summary>
    public string Title { get; }

    /// <summary>The short name in lower case: the data folder's name on Linux, and the log and lock files' names.</summary>
    public string LowerName => Name.ToLowerInvariant();

    /// <summary>The environment variable that moves the data folder, e.g. "MYGAME_DATA_DIR".</summary>
    public string DataDirectoryVariable => Name.ToUpperInvariant() + "_DATA_DIR";

    /// <summary>The environment variable that points at another assets folder, e.g. "MYGAME_ASSETS".</summary>
    public string AssetsVariable => Name.ToUpperInvariant() + "_ASSETS";

    /// <summary>
    /// The environment variable a launcher sets to the Unix time it started the program at, in nanoseconds
    /// (<c>date +%s%N</c>), so start-up marks count from the launch, e.g. "MYGAME_LAUNCHED_AT".
    /// </summary>
    public string LaunchedAtVariable => Name.ToUpperInvariant() + "_LAUNCHED_AT";

    public string LogFileName => LowerName + ".log";

    public string LockFileName => LowerName + ".lock";

    /// <summary>What web requests say they come from.</summary>
    public string UserAgent => Name + "/1.0";

    /// <summary>The key a machine's id is hashed with into this program's device identifier, so other programs' ids differ.</summary>
    public string DeviceIdKey => Name + " device id";

    /// <summary>Names this process; call once at start, before anything reads a data path.</summary>
    public static void Use(AppIdentity identity)
    {
        ArgumentNullException.ThrowIfNull(identity);
        Volatile.Write(ref current, identity);
    }

    private static AppIdentity FromEntryAssembly()
    {
        var assembly = Assembly.GetEntryAssembly()?.GetName().Name ?? "App";
        var name = new string(assembly.Where(char.IsAsciiLetterOrDigit).ToArray());
        return name.Length > 0 ? new AppIdentity(name, assembly) : new AppIdentity("App", "App");
    }
}
