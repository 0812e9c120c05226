namespace BrickVolley.TestKit.Processes;

/// <summary>Where the tests find the repository and the game executable built beside them.</summary>
public static class BuiltGame
{
    /// <summary>The folder holding BrickVolley.slnx, above the running test assembly.</summary>
    public static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "BrickVolley.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException("the repository root was not found above " + AppContext.BaseDirectory);
    }

    /// <summary>The game's BrickVolley.dll from the same build configuration as the running test assembly.</summary>
    public static string Executable()
    {
        // A test assembly sits in bin/<configuration>/net10.0, and so does the game's.
        var configuration = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar)).Parent?.Name ?? "Debug";
        var path = Path.Combine(RepoRoot(), "src", "BrickVolley", "bin", configuration, "net10.0", "BrickVolley.dll");
        return File.Exists(path) ? path : throw new InvalidOperationException("the game is not built: " + path);
    }
}
