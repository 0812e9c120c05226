/*
 * Checks how AssetLocator turns a resource name into a file path, using real files in a temporary
 * folder. xUnit creates a new instance of the class for each test case, so each case gets its own
 * folder, and Dispose removes it. The tests write files, point a locator at the folder or a
 * subfolder, and compare the path or null that Resolve returns. The last test covers the static
 * default root instead and touches a process-wide environment variable.
 */
using BrickVolley.Engine.Content;

namespace BrickVolley.Engine.Tests.Content;

public sealed class AssetLocatorTests : IDisposable
{
    /// <summary>
    /// The order is part of the test: "Sounds/both" exists with all three extensions and must
    /// resolve to the .wav file because .wav comes first here.
    /// </summary>
    private static readonly string[] SoundExtensions = [".wav", ".ogg", ".mp3"];
    private readonly TempAssetFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Theory]
    [InlineData("fonts/DejaVuSans.ttf", "fonts/DejaVuSans.ttf")]
    [InlineData("Sounds/ball_bounce", "Sounds/ball_bounce.ogg")]
    [InlineData("Sounds/both", "Sounds/both.wav")]
    [InlineData("Sounds/both.mp3", "Sounds/both.mp3")]
    [InlineData("Sounds\\both.mp3", "Sounds/both.mp3")]
    [InlineData("Sounds/./both.mp3", "Sounds/both.mp3")]
    [InlineData("Sounds/missing", null)]
    [InlineData("Sounds", null)]
    public void Resolves_exact_names_first_then_probes_extensions_in_order(string resource, string? expected)
    {
        folder.Write("fonts/DejaVuSans.ttf", [1]);
        folder.Write("Sounds/ball_bounce.ogg", [1]);
        folder.Write("Sounds/both.mp3", [1]);
        // Written after the .mp3, so creation order can't be what makes .wav win.
        folder.Write("Sounds/both.wav", [1]);
        folder.Write("Sounds/both.ogg", [1]);
        var locator = new AssetLocator(folder.Root);

        var found = locator.Resolve(resource, SoundExtensions);

        // Expected names use '/', so they are converted to the platform's separator before the
        // full paths are compared as text.
        Assert.Equal(expected is null ? null : Path.Combine(folder.Root, expected.Replace('/', Path.DirectorySeparatorChar)), found);
    }

    [Theory]
    [InlineData("../secret.txt")]
    [InlineData("Sounds/../../secret.txt")]
    [InlineData("Sounds\\..\\..\\secret.txt")]
    [InlineData("/etc/passwd")]
    [InlineData("\\secret.txt")]
    [InlineData("C:/secret.txt")]
    [InlineData("Sounds/a\0b")]
    [InlineData("")]
    [InlineData("   ")]
    public void Refuses_paths_that_leave_the_root(string resource)
    {
        // The root is a subfolder, so "../secret.txt" names a file that really exists one level
        // up. A null result then means refusal, not a missing file.
        var locator = new AssetLocator(Path.Combine(folder.Root, "inner"));
        // Also creates inner/Sounds, so "Sounds/../../secret.txt" climbs out through a folder that
        // exists.
        folder.Write("inner/Sounds/x.wav", [1]);
        folder.Write("secret.txt", [1]);

        Assert.Null(locator.Resolve(resource, [".txt"]));
        Assert.Null(locator.Resolve(resource));
    }

    [Fact]
    public void A_sibling_folder_sharing_the_root_prefix_is_outside()
    {
        // "/tmp/x/assets-old" starts with "/tmp/x/assets" as text but is not inside it.
        folder.Write("assets/a.txt", [1]);
        folder.Write("assets-old/b.txt", [1]);
        var locator = new AssetLocator(Path.Combine(folder.Root, "assets"));

        // Shows that the root itself works, so the null below can't come from a badly built
        // locator.
        Assert.NotNull(locator.Resolve("a.txt"));
        Assert.Null(locator.Resolve("../assets-old/b.txt"));
    }

    [Fact]
    public void Default_root_comes_from_the_environment_variable_when_set()
    {
        var previous = Environment.GetEnvironmentVariable(AssetLocator.RootVariable);
        try
        {
            Environment.SetEnvironmentVariable(AssetLocator.RootVariable, folder.Root);
            Assert.Equal(folder.Root, AssetLocator.FindDefaultRoot());
        }
        finally
        {
            // Runs even when the assertion fails, so the changed value doesn't leak into later
            // tests. A null previous value removes the variable again.
            Environment.SetEnvironmentVariable(AssetLocator.RootVariable, previous);
        }
    }
}
