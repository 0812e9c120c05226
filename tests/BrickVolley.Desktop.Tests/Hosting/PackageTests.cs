/*
 * Tests the packaging script from the outside. One test builds the Linux archive, unpacks it,
 * checks what the folder holds and starts the game from it in an isolated process; the other only
 * compares the version the script prints with the one in the project file. Both call external
 * programs through Run, which returns the exit code and the combined output. Archive,
 * installation, game data and screenshot share one temporary folder that Dispose deletes.
 */
using System.Diagnostics;
using BrickVolley.Desktop.Tests.Support;

namespace BrickVolley.Desktop.Tests.Hosting;

/// <summary>The installable build: made by scripts/package.sh, unpacked into a clean folder, started as a player would.</summary>
[Collection(RaylibCollection.Name)]
public sealed class PackageTests : IDisposable
{
    /// <summary>
    /// Only a path: nothing is created here. The random part keeps runs from meeting each other's
    /// archives.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "brickvolley-package-" + Guid.NewGuid().ToString("N"));

    [SkippableFact]
    public void The_linux_archive_unpacks_and_starts_without_the_sdk_to_the_home_screens_first_frame()
    {
        // The skip conditions come first, since building the package can take minutes.
        DesktopEnvironment.RequireDisplay();
        if (!OperatingSystem.IsLinux())
        {
            throw new SkipException("the Linux archive is made and started on Linux");
        }

        var archives = Path.Combine(folder, "archives");
        var (exitCode, output) = RunPackageScript(archives);
        Assert.True(exitCode == 0, "scripts/package.sh failed:\n" + output);
        // RunPackageScript asks for linux-x64 alone in a fresh folder, so exactly one archive is
        // expected.
        var archive = Assert.Single(Directory.GetFiles(archives, "brickvolley-*-linux-x64.tar.gz"));

        var install = Path.Combine(folder, "install");
        Directory.CreateDirectory(install);
        Assert.Equal(0, Run("tar", ["-C", install, "-xzf", archive], null).ExitCode);
        var game = Path.Combine(install, "BrickVolley", "BrickVolley");
        foreach (var part in new[] { "BrickVolley", Path.Combine("lib", "BrickVolley"), Path.Combine("lib", "libraylib.so"), "brickvolley.desktop", "brickvolley.png", "install.sh", "README.txt", Path.Combine("assets", "fonts") })
        {
            // Either kind of entry is accepted because the list mixes files with a folder,
            // assets/fonts.
            Assert.True(File.Exists(Path.Combine(install, "BrickVolley", part)) || Directory.Exists(Path.Combine(install, "BrickVolley", part)), part + " is missing from the archive");
        }

        // The runtime is out of the way in lib/: the folder a player opens shows the game, not 350 files.
        var shown = Directory.GetFileSystemEntries(Path.Combine(install, "BrickVolley")).Select(Path.GetFileName).ToList();
        // The parts listed above make seven top-level entries (lib and assets count once each), so
        // the limit leaves room for one more.
        Assert.True(shown.Count <= 8, "the unpacked folder holds " + shown.Count + " entries: " + string.Join(", ", shown));
        Assert.DoesNotContain(shown, name => name!.EndsWith(".dll", StringComparison.Ordinal));
        // RunPackageScript passes "test" as the version, so the word shows that the version
        // reached the readme.
        Assert.Contains("test", File.ReadAllText(Path.Combine(install, "BrickVolley", "README.txt")), StringComparison.Ordinal);

        // Started from elsewhere, with no .NET on PATH and no SDK variables: the build brings its own runtime.
        var shot = Path.Combine(folder, "home.png");
        // The game is told to stop after two frames, so it ends by itself and the test waits for
        // exit code 0 instead of stopping it.
        using var run = GameProcess.StartIsolated(game, Path.Combine(folder, "data"), "--scene", "2_Home", "--frames", "2", "--screenshot", shot);
        Assert.Equal(0, run.WaitForExit(TimeSpan.FromSeconds(60)));
        var log = run.ReadLog();
        Assert.Contains("Scene loaded: 2_Home", log, StringComparison.Ordinal);
        Assert.DoesNotContain("[ERROR]", log, StringComparison.Ordinal);

        // The packaged raylib still lets the button queue in: quick clicks are not lost in the installed game.
        Assert.DoesNotContain("may be missed", log, StringComparison.Ordinal);
        // The size floor rejects an empty or cut-off image. A missing file fails here too, because
        // Length throws for it.
        Assert.True(new FileInfo(shot).Length > 5_000, "the home screen's frame was not saved:\n" + log);
    }

    [Fact]
    public void Archives_are_named_after_the_games_version_with_the_commit_as_build_metadata()
    {
        var project = File.ReadAllText(Path.Combine(GameProcess.RepoRoot(), "src", "BrickVolley", "BrickVolley.csproj"));
        // Takes the first Version element. Without a match the group is an empty string, which the
        // next assertion catches.
        var version = System.Text.RegularExpressions.Regex.Match(project, "<Version>(.+?)</Version>").Groups[1].Value;
        Assert.NotEmpty(version);
        var (exitCode, output) = Run("bash", [Path.Combine(GameProcess.RepoRoot(), "scripts", "package.sh"), "--print-version"], null);
        Assert.Equal(0, exitCode);
        // For version 1.2.3 this accepts 1.2.3+0a1b2c3 and 1.2.3+0a1b2c3.dirty. Escaping makes the
        // dots of the version match only dots.
        Assert.Matches("^" + System.Text.RegularExpressions.Regex.Escape(version) + @"\+[0-9a-f]{7,}(\.dirty)?$", output.Trim());
    }

    /// <summary>
    /// The version test never creates the folder; deleting it then throws
    /// DirectoryNotFoundException, which is an IOException and is swallowed below.
    /// </summary>
    public void Dispose()
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }

    private static (int ExitCode, string Output) RunPackageScript(string archives)
    {
        var script = Path.Combine(GameProcess.RepoRoot(), "scripts", "package.sh");
        var environment = new Dictionary<string, string> { ["PACKAGE_RIDS"] = "linux-x64" };
        // A full package build gets ten minutes in place of Run's default of one.
        return Run("bash", [script, "--version", "test", "--out", archives], environment, TimeSpan.FromMinutes(10));
    }

    /// <summary>
    /// Runs a program to its end and returns its exit code with standard output followed by
    /// standard error. A run past the timeout is killed and reported as -1, with whatever it had
    /// printed.
    /// </summary>
    private static (int ExitCode, string Output) Run(string program, string[] arguments, Dictionary<string, string>? environment, TimeSpan? timeout = null)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in arguments)
        {
            // Passing arguments one by one keeps a path with spaces in it as a single argument.
            start.ArgumentList.Add(argument);
        }

        foreach (var (key, value) in environment ?? [])
        {
            // These values are added to the inherited environment, replacing entries of the same
            // name.
            start.Environment[key] = value;
        }

        using var process = Process.Start(start)!;
        // Both reads start before the wait: a program that fills an unread pipe blocks and would
        // never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout ?? TimeSpan.FromMinutes(1)))
        {
            // Child processes can hold the output pipes open, so the whole tree is killed to let
            // the reads below finish.
            process.Kill(entireProcessTree: true);
            return (-1, "timed out\n" + output.GetAwaiter().GetResult() + error.GetAwaiter().GetResult());
        }

        return (process.ExitCode, output.GetAwaiter().GetResult() + error.GetAwaiter().GetResult());
    }
}
