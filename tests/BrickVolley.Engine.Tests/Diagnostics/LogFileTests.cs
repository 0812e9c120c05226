/*
 * Checks the log file from opening to closing: line format, immediate writes, rotation between and
 * during runs, counted repeats and failure to open. Tests drive the static Log and then read the
 * files back, through ReadShared while the log is still open or with plain File calls once it is
 * closed. LinePattern builds the expected shape of a whole line. Because Log is process-wide, the
 * class runs in the global state collection and Dispose closes the file and turns the console on
 * again.
 */
using System.Text.RegularExpressions;
using BrickVolley.Engine.Diagnostics;
using BrickVolley.TestKit;

namespace BrickVolley.Engine.Tests.Diagnostics;

[Collection(EngineGlobalStateCollection.Name)]
public sealed partial class LogFileTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public LogFileTests()
    {
        // Keeps the test lines off the console; the one test about console output turns it back on
        // itself.
        Log.ConsoleEnabled = false;
    }

    public void Dispose()
    {
        // Closing comes before the folder is deleted, as an open file can block the deletion on
        // some systems.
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
        // FilePath is expected in its full form, whatever form was passed to OpenFile.
        Assert.Equal(Path.GetFullPath(path), Log.FilePath);
    }

    [Fact]
    public void A_silenced_flow_keeps_its_info_lines_out_of_the_file_but_not_its_warnings_or_its_captures()
    {
        var path = _folder.File("brickvolley.log");
        Log.OpenFile(path);
        using var capture = Log.Capture();

        // Silencing lasts until the end of this block and affects info lines only, so the warning
        // inside it and the info line after it both reach the file.
        using (Log.SilenceInfo())
        {
            Log.Info("GameOver");
            Log.Warning("replay warning");
        }

        Log.Info("after");

        var lines = ReadShared(path);
        Assert.Equal(2, lines.Length);
        Assert.Matches(LinePattern("WARN ", "replay warning"), lines[0]);
        Assert.Matches(LinePattern("INFO ", "after"), lines[1]);
        Assert.Contains(capture.Entries, e => e.Message == "GameOver");
    }

    [Fact]
    public void Opening_keeps_the_three_previous_runs_newest_first_and_drops_older_ones()
    {
        var path = _folder.File("brickvolley.log");

        // Opening again without closing must itself end the earlier run and shift its file along.
        // After five runs the plain name holds run 5, .1 holds run 4, .2 run 3 and .3 run 2; run 1
        // is gone.
        for (var run = 1; run <= 5; run++)
        {
            Log.OpenFile(path);
            Log.Info("run " + run);
        }

        Log.CloseFile();

        Assert.Equal(["brickvolley.log", "brickvolley.log.1", "brickvolley.log.2", "brickvolley.log.3"], _folder.List());
        string[] files = [path, path + ".1", path + ".2", path + ".3"];
        for (var i = 0; i < files.Length; i++)
        {
            // Index 0 expects run 5 and index 3 expects run 2, each with a single line, so no run
            // has leaked into another's file.
            Assert.EndsWith("run " + (5 - i), Assert.Single(File.ReadAllLines(files[i])), StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_file_that_reaches_its_limit_during_the_run_is_set_aside_and_the_total_stays_bounded()
    {
        var path = _folder.File("brickvolley.log");
        Log.OpenFile(path, new LogFileLimits(MaxFileBytes: 2000, KeptFiles: 2));

        // A line here is about 60 bytes: 23 for the time, 9 for the level with its spaces, 27 for
        // the message and the line end. 500 of them make some 30,000 bytes, many times the 2000
        // limit, so files must be dropped and not just set aside.
        for (var i = 0; i < 500; i++)
        {
            Log.Info("volley " + i.ToString("D4", System.Globalization.CultureInfo.InvariantCulture) + " missing a sound");
        }

        Assert.Equal(["brickvolley.log", "brickvolley.log.1", "brickvolley.log.2"], _folder.List());
        // The extra 200 bytes leave room for the one line that crosses the limit.
        foreach (var file in _folder.List())
        {
            // A file is set aside after the line that takes it over the limit.
            Assert.InRange(new FileInfo(_folder.File(file)).Length, 1, 2000 + 200);
        }

        // The log is still open, so the current file needs the shared read. Its first line is the
        // notice about continuing, which makes index 1 the first volley line.
        var current = ReadShared(path);
        Assert.Contains("Log continued after reaching its size limit", current[0], StringComparison.Ordinal);
        Assert.EndsWith("volley 0499 missing a sound", current[^1], StringComparison.Ordinal);

        // Nothing is lost at the seam: the set-aside file ends with the line just before the new file's first.
        Assert.Equal(VolleyNumber(current[1]) - 1, VolleyNumber(File.ReadAllLines(path + ".1")[^1]));
    }

    /// <summary>
    /// The count adds up to 1 first call, 99 warm-up calls and 900 measured ones, which gives the
    /// 1000 in the closing line.
    /// </summary>
    [Fact]
    public void A_repeating_warning_is_written_once_per_name_and_counted_when_the_log_closes()
    {
        var path = _folder.File("brickvolley.log");
        using var capture = Log.Capture();
        Log.OpenFile(path);

        Log.WarningOnce("Null Sound : ", "sound_play_sfx_hit");
        // Ended before the loops, because a capture stores what is logged and would allocate
        // during the measurement.
        capture.Dispose();

        // Repeats come every frame or play, so once the first is written they cost no garbage.
        for (var warm = 1; warm < 100; warm++)
        {
            Log.WarningOnce("Null Sound : ", "sound_play_sfx_hit");
        }

        // Counts this thread's allocations only, so work on other threads cannot upset the zero.
        // The warm-up calls come first so that one-time costs are already paid.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var play = 100; play < 1000; play++)
        {
            Log.WarningOnce("Null Sound : ", "sound_play_sfx_hit");
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        using var later = Log.Capture();

        // A second name gets its own first line. It occurs once before the close, so no counted
        // line is expected for it.
        Log.WarningOnce("Null Sound : ", "sound_play_bgm3");
        Log.Info("GameOver");
        // Closing writes the count for the repeated name, which is why that line comes last, after
        // GameOver.
        Log.CloseFile();

        var lines = File.ReadAllLines(path);
        Assert.Collection(
            lines,
            line => Assert.Matches(LinePattern("WARN ", "Null Sound : sound_play_sfx_hit"), line),
            line => Assert.Matches(LinePattern("WARN ", "Null Sound : sound_play_bgm3"), line),
            line => Assert.Matches(LinePattern("INFO ", "GameOver"), line),
            line => Assert.Matches(LinePattern("WARN ", "Null Sound : sound_play_sfx_hit (1000 times in this run)"), line));

        // What the code asked for still reaches a capture in full, and the next run starts counting afresh.
        Assert.Equal(["Null Sound : sound_play_bgm3"], later.Entries.Where(entry => entry.Level == LogLevel.Warning && !entry.Message.EndsWith(" run)", StringComparison.Ordinal)).Select(entry => entry.Message));
        // With the file closed the call still reaches the capture, making two entries for this
        // name: one from before the close and one from after.
        Log.WarningOnce("Null Sound : ", "sound_play_bgm3");
        Assert.Equal(2, later.Entries.Count(entry => entry.Message == "Null Sound : sound_play_bgm3"));
        // Opening moves the earlier run's file aside and starts the counts again. The name is
        // written as if new, and with a single occurrence closing adds no count, so the file holds
        // one line.
        Log.OpenFile(path);
        Log.WarningOnce("Null Sound : ", "sound_play_sfx_hit");
        Log.CloseFile();
        Assert.Matches(LinePattern("WARN ", "Null Sound : sound_play_sfx_hit"), Assert.Single(File.ReadAllLines(path)));
    }

    [Fact]
    public void A_file_that_cannot_be_opened_gives_one_warning_and_logging_goes_on()
    {
        // A plain file where a folder is needed makes opening fail whatever rights the user
        // running the test has.
        var blocker = _folder.File("not-a-folder");
        File.WriteAllText(blocker, "a file where the log folder should be");
        // The capture starts before OpenFile so that it sees the warning raised there.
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
        // The distinct ending shows that the tail is not cut off, and the short line logged next
        // shows that the long one ended with a proper line break.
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
            // From here nothing may be printed; the "silenced" error would otherwise be a third
            // line on stderr.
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

    /// <summary>
    /// Needs a line with a four-digit volley number; with no match the group is empty and int.Parse
    /// throws.
    /// </summary>
    private static int VolleyNumber(string line) =>
        int.Parse(Regex.Match(line, @"volley (\d{4})").Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Matches the whole line, so extra text on either side fails. The level must come padded to
    /// five characters, as in "INFO " or "ERROR", and the message is escaped so that signs such as
    /// the brackets in "(1000 times in this run)" count as plain text.
    /// </summary>
    private static Regex LinePattern(string level, string message) =>
        new("^" + TimeStamp() + Regex.Escape(" [" + level + "] " + message) + "$");

    /// <summary>
    /// Allows for a writer that has the file open. File.ReadAllLines shares for reading only and
    /// can be refused while the log holds the file.
    /// </summary>
    private static string[] ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        return Lines(reader.ReadToEnd());
    }

    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// A Regex returns its pattern from ToString, which lets the generated expression be built into
    /// the larger one in LinePattern.
    /// </summary>
    private static string TimeStamp() => TimeStampRegex().ToString();

    [GeneratedRegex(@"\d{4}-\d{2}-\d{2} \d{2}:\d{2}:\d{2}\.\d{3}")]
    private static partial Regex TimeStampRegex();
}
