/*
 * Runs the built game through dotnet with its data and assets folders both pointed into a
 * temporary directory, then judges it by exit code, printed output and what is left on disk. The
 * constructor makes an empty data folder, the test sets up the assets state and command line its
 * case names, and Dispose deletes the lot. xUnit creates a new instance per case, so no case sees
 * another's files.
 */
using BrickVolley.Desktop.Tests.Support;
using BrickVolley.Game.Play.Autoplay;
using BrickVolley.Game.Play.Record;

namespace BrickVolley.Desktop.Tests.Lifetime;

/// <summary>
/// The built executable without its assets folder stops on one line naming where it looked, with exit code 66,
/// before it opens a window or writes anything: the window would only show stand-ins (no pictures, a bitmap font).
/// </summary>
public sealed class MissingAssetsTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "brickvolley-noassets-" + Guid.NewGuid().ToString("N"));

    public MissingAssetsTests() => Directory.CreateDirectory(Path.Combine(folder, "data"));

    public static TheoryData<string, string> Cases => new()
    {
        { "no folder", "play" },
        { "a folder without the font", "play" },
        { "no folder", "replay" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Without_its_assets_the_game_stops_on_one_line_and_writes_nothing(string assets, string command)
    {
        var root = Path.Combine(folder, "assets");
        // For "no folder" the root is never created; here it exists but holds only an empty Images
        // folder.
        if (assets == "a folder without the font")
        {
            Directory.CreateDirectory(Path.Combine(root, "Images"));
        }

        string[] arguments = command == "play" ? ["--frames", "1"] : ["--replay", Record()];
        var environment = new Dictionary<string, string>
        {
            ["BRICKVOLLEY_DATA_DIR"] = Path.Combine(folder, "data"),
            ["BRICKVOLLEY_ASSETS"] = root,
        };

        var (exit, output) = ToolRun.Run("dotnet", environment, [GameProcess.BuiltGame(), .. arguments]);

        Assert.True(exit == 66, $"exit {exit}: {output}");
        var line = Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(root, line, StringComparison.Ordinal);
        Assert.Contains("BRICKVOLLEY_ASSETS", line, StringComparison.Ordinal);
        Assert.Empty(Directory.GetFileSystemEntries(Path.Combine(folder, "data")));
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// The record goes beside the data folder, not into it, because the test asserts that data
    /// stays empty. It encodes a real autoplayed game, so a bad file is not what stops the replay
    /// case.
    /// </summary>
    private string Record()
    {
        var path = Path.Combine(folder, "game.bvr");
        File.WriteAllBytes(path, GameRecordWriter.Encode(Assert.Single(AutoPlayReport.Run(1, 3, takeContinue: false)).Record!));
        return path;
    }
}
