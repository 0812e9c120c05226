using System.Text.RegularExpressions;
using BrickVolley.Engine.Diagnostics;

namespace BrickVolley.Engine.Tests.Diagnostics;

[Collection(EngineGlobalStateCollection.Name)]
public sealed partial class LogFileTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public LogFileTests()
    {
        Log.ConsoleEnabled = false;
    }

    public void Dispose()
    {
        Log.CloseFile();
        Log.ConsoleEnabled = true;
        _folder.Dispose();
    }

    [Fact]
    public void Open_creates_the_folder_and_each_line_is_on_disk_before_the_file_is_closed()
    {
        var path = _folder.File("logs", "nested", "brickvolley.log");

        Log.OpenFile(path);
        Log.Info("GameOver");
        Log.Warning("Null Sound : hit");
        Log.Error("boom");

        // Read while the game still holds the file: a killed process leaves exactly this behind.
        var lines = ReadShared(path);
        Assert.Equal(3, lines.Length);
        Assert.Matches(LinePattern("INFO ", "GameOver"), lines[0]);
        Assert.Matches(LinePattern("WARN ", "Null Sound : hit"), lines[1]);
        Assert.Matches(LinePattern("ERROR", "boom"), lines[2]);
        Assert.Equal(Path.GetFullPath(path), Log.FilePath);
    }

    [Fact]
    public void Opening_keeps_the_previous_run_as_dot_1_and_replaces_an_older_one()
    {
        var path = _folder.File("brickvolley.log");

        Log.OpenFile(path);
        Log.Info("run 1");
        Log.OpenFile(path);
        Log.Info("run 2");
        Log.OpenFile(path);
        Log.Info("run 3");
        Log.CloseFile();

        Assert.Equal(["brickvolley.log", "brickvolley.log.1"], _folder.List());
        Assert.EndsWith("run 3", Assert.Single(File.ReadAllLines(path)), StringComparison.Ordinal);
        Assert.EndsWith("run 2", Assert.Single(File.ReadAllLines(path + ".1")), StringComparison.Ordinal);
    }

    [Fact]
    public void A_file_that_cannot_be_opened_gives_one_warning_and_logging_goes_on()
    {
        var blocker = _folder.File("not-a-folder");
        File.WriteAllText(blocker, "a file where the log folder should be");
        using var capture = Log.Capture();

        Log.OpenFile(Path.Combine(blocker, "brickvolley.log"));
        Log.Info("still logging");

        Assert.Null(Log.FilePath);
        Assert.Collection(
            capture.Entries,
            warning =>
            {
                Assert.Equal(LogLevel.Warning, warning.Level);
                Assert.Contains("could not be opened", warning.Message, StringComparison.Ordinal);
            },
            info => Assert.Equal(new LogEntry(LogLevel.Info, "still logging"), info));
    }

    [Fact]
    public void A_message_longer_than_the_line_buffer_reaches_the_file_whole()
    {
        var path = _folder.File("brickvolley.log");
        var message = new string('x', 40_000) + "end";

        Log.OpenFile(path);
        Log.Info(message);
        Log.Info("next");

        var lines = ReadShared(path);
        Assert.Equal(2, lines.Length);
        Assert.EndsWith(" [INFO ] " + message, lines[0], StringComparison.Ordinal);
        Assert.EndsWith(" [INFO ] next", lines[1], StringComparison.Ordinal);
    }

    [Fact]
    public void Console_gets_info_on_stdout_and_warnings_and_errors_on_stderr_unless_silenced()
    {
        var originalOut = Console.Out;
        var originalError = Console.Error;
        using var stdout = new StringWriter();
        using var stderr = new StringWriter();
        try
        {
            Console.SetOut(stdout);
            Console.SetError(stderr);
            Log.ConsoleEnabled = true;
            Log.Info("to stdout");
            Log.Warning("warn to stderr");
            Log.Error("error to stderr");
            Log.ConsoleEnabled = false;
            Log.Error("silenced");
        }
        finally
        {
            Console.SetOut(originalOut);
            Console.SetError(originalError);
        }

        Assert.Matches(LinePattern("INFO ", "to stdout"), Assert.Single(Lines(stdout.ToString())));
        var errorLines = Lines(stderr.ToString());
        Assert.Equal(2, errorLines.Length);
        Assert.Matches(LinePattern("WARN ", "warn to stderr"), errorLines[0]);
        Assert.Matches(LinePattern("ERROR", "error to stderr"), errorLines[1]);
    }

    private static Regex LinePattern(string level, string message) =>
        new("^" + TimeStamp() + Regex.Escape(" [" + level + "] " + message) + "$");

    private static string[] ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        return Lines(reader.ReadToEnd());
    }

    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries);

    private static string TimeStamp() => TimeStampRegex().ToString();

    [GeneratedRegex(@"\d{4}-\d{2}-\d{2} \d{2}:\d{2}:\d{2}\.\d{3}")]
    private static partial Regex TimeStampRegex();
}
