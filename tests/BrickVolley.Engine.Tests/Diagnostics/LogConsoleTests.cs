/*
 * Checks which log lines reach standard output and standard error, and how rich text tags are
 * treated on the console, in the file and in a capture. Log is static, so each test changes state
 * shared by the whole process; the collection keeps these tests apart from others, and Dispose
 * puts the settings back. ConsoleOf swaps the console writers around a piece of logging and
 * returns what each received.
 */
using BrickVolley.Engine.Diagnostics;
using BrickVolley.TestKit;

namespace BrickVolley.Engine.Tests.Diagnostics;

/// <summary>What the console shows of the log, and how lines read in both the console and the file.</summary>
[Collection(EngineGlobalStateCollection.Name)]
public sealed class LogConsoleTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose()
    {
        // The file is closed before its folder is deleted, and the console settings return to the
        // values other tests start from.
        Log.CloseFile();
        Log.ConsoleLevel = LogLevel.Info;
        Log.ConsoleEnabled = true;
        _folder.Dispose();
    }

    [Fact]
    public void A_console_set_to_warnings_shows_warnings_and_errors_only_while_the_file_keeps_every_line()
    {
        var path = _folder.File("logs", "brickvolley.log");
        Log.OpenFile(path);
        var (stdout, stderr) = ConsoleOf(() =>
        {
            Log.ConsoleLevel = LogLevel.Warning;
            Log.Info("boards loaded: {\"rank\":1}");
            Log.Warning("Null Sound : hit");
            Log.Error("boom");
        });
        // Closed first, since File.ReadAllText does not share the file with a writer that still
        // has it open.
        Log.CloseFile();

        // The info line would have gone to stdout, so an empty stdout shows the level at work; the
        // two lines on stderr are the warning and the error.
        Assert.Equal(string.Empty, stdout);
        Assert.Equal(2, Lines(stderr).Length);
        var file = Lines(File.ReadAllText(path));
        Assert.Equal(3, file.Length);
        Assert.EndsWith("boards loaded: {\"rank\":1}", file[0], StringComparison.Ordinal);
    }

    /// <summary>
    /// Color and size tags go, in either letter case and with quoted values. Other tags, a tag
    /// without a value, a value with a space in it and a tag that never closes stay as text.
    /// </summary>
    [Theory]
    [InlineData("<color=red>9:16</color> : 0.5625", "9:16 : 0.5625")]
    [InlineData("<size=18>TURN</size> 25 <SIZE=50%>SCORE</SIZE> 499", "TURN 25 SCORE 499")]
    [InlineData("<color=#404252>Nickname length is short</color>", "Nickname length is short")]
    [InlineData("<color=\"#FF000080\">quoted</color>", "quoted")]
    [InlineData("x<5 and y>3, <b>kept</b>, a <color> without value, <size=1 2>", "x<5 and y>3, <b>kept</b>, a <color> without value, <size=1 2>")]
    [InlineData("unclosed <color=red", "unclosed <color=red")]
    public void Rich_text_tags_are_left_out_of_the_console_and_the_file_but_other_brackets_stay(string message, string written)
    {
        var path = _folder.File("tags.log");
        Log.OpenFile(path);
        var (stdout, _) = ConsoleOf(() => Log.Info(message));
        Log.CloseFile();

        // The "] " that ends the level mark is part of the comparison, so nothing extra may stand
        // between it and the message.
        Assert.EndsWith("] " + written, Assert.Single(Lines(stdout)), StringComparison.Ordinal);
        Assert.EndsWith("] " + written, Assert.Single(Lines(File.ReadAllText(path))), StringComparison.Ordinal);
    }

    [Fact]
    public void A_capture_keeps_the_message_as_it_was_given()
    {
        Log.ConsoleEnabled = false;
        using var capture = Log.Capture();
        Log.Info("<color=red>9:16</color> : 0.5625");
        Assert.Equal("<color=red>9:16</color> : 0.5625", Assert.Single(capture.Entries).Message);
    }

    /// <summary>
    /// Leaves ConsoleEnabled on for Dispose to settle, but restores the writers even when the
    /// logging throws, as later tests would otherwise write to a disposed StringWriter.
    /// </summary>
    private static (string Out, string Error) ConsoleOf(Action log)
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
            log();
        }
        finally
        {
            Console.SetOut(originalOut);
            Console.SetError(originalError);
        }

        return (stdout.ToString(), stderr.ToString());
    }

    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
}
