using System.Globalization;
using BrickVolley.Engine.Timing;

namespace BrickVolley.Engine.Diagnostics;

/// <summary>
/// The engine and game log. Every entry goes to the log file, once the host has called <see cref="OpenFile(string)"/>,
/// and entries from <see cref="ConsoleLevel"/> up to the console (warnings and errors to stderr). Rich-text size and
/// colour tags are left out of the written lines (captures keep the message as given). Safe to call from any thread;
/// a line is formatted into a reused buffer, so logging allocates nothing beyond the caller's message.
/// </summary>
public static class Log
{
    internal const string TimeFormat = "yyyy-MM-dd HH:mm:ss.fff";

    // Longest line kept in the reused buffer; longer messages are written in two pieces instead of growing it.
    private const int MaxBufferedLineChars = 16 * 1024;

    private static readonly Lock s_lock = new();
    private static readonly AsyncLocal<LogCapture?> s_capture = new();
    private static readonly AsyncLocal<bool> s_infoSilenced = new();
    // Distinct repeating warnings counted per run; past this many, new ones are only counted together.
    private const int MaxRepeatingWarnings = 1024;

    private static readonly char[] s_line = new char[MaxBufferedLineChars];
    private static readonly Dictionary<(string Prefix, string Name), int> s_repeats = [];
    private static int s_uncountedRepeats;
    private static LogFileWriter? s_file;
    private static volatile bool s_consoleEnabled = true;
    private static volatile LogLevel s_consoleLevel = LogLevel.Info;

    /// <summary>False silences console output; the log file and captures still receive every entry.</summary>
    public static bool ConsoleEnabled
    {
        get => s_consoleEnabled;
        set => s_consoleEnabled = value;
    }

    /// <summary>The least serious entry the console shows; the log file takes every entry whatever this says.</summary>
    public static LogLevel ConsoleLevel
    {
        get => s_consoleLevel;
        set => s_consoleLevel = value;
    }

    /// <summary>Full path of the open log file, or null while logging to the console only.</summary>
    public static string? FilePath
    {
        get
        {
            lock (s_lock)
            {
                return s_file?.Path;
            }
        }
    }

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>
    /// A warning that may come every frame or every play (a missing sound): <paramref name="prefix"/> +
    /// <paramref name="name"/> is written the first time in a run, later ones are only counted, and the count is
    /// written when the log closes. Repeats allocate nothing. Captures still record every call, so a test sees
    /// what its own code asked for whatever ran before it.
    /// </summary>
    public static void WarningOnce(string prefix, string name)
    {
        ArgumentNullException.ThrowIfNull(prefix);
        ArgumentNullException.ThrowIfNull(name);
        bool first;
        lock (s_lock)
        {
            if (s_repeats.TryGetValue((prefix, name), out var count))
            {
                s_repeats[(prefix, name)] = count + 1;
                first = false;
            }
            else if (s_repeats.Count < MaxRepeatingWarnings)
            {
                s_repeats.Add((prefix, name), 1);
                first = true;
            }
            else
            {
                s_uncountedRepeats++;
                first = false;
            }
        }

        if (first)
        {
            Write(LogLevel.Warning, prefix + name);
        }
        else if (s_capture.Value is not null)
        {
            RecordInCaptures(LogLevel.Warning, prefix + name);
        }
    }

    public static void Write(LogLevel level, string message)
    {
        message ??= string.Empty;
        RecordInCaptures(level, message);
        if (level == LogLevel.Info && s_infoSilenced.Value)
        {
            return;
        }

        string? fileFailure = null;
        string? failedPath = null;
        bool retrying;
        lock (s_lock)
        {
            var prefixLength = FormatPrefix(level);
            // A line that fits the buffer, newline included, reaches each sink in one write call.
            var messageFits = prefixLength + message.Length + 1 <= s_line.Length;
            var lineLength = prefixLength;
            if (messageFits)
            {
                lineLength = LogText.CopyWithoutTags(message, s_line, prefixLength);
                s_line[lineLength++] = '\n';
            }

            if (s_consoleEnabled && level >= s_consoleLevel)
            {
                WriteToConsole(level == LogLevel.Info ? Console.Out : Console.Error, lineLength, messageFits ? null : message);
            }

            // A refused line stays on the console; the file is tried again at the next one and says what it missed.
            if (s_file is not null && !WriteToFile(s_file, lineLength, messageFits ? null : message, out fileFailure))
            {
                failedPath = s_file.Path;
            }
            else if (s_file is not null && s_file.IsFull)
            {
                RotateLocked(out fileFailure, out failedPath);
            }

            retrying = s_file is not null;
        }

        if (fileFailure is not null)
        {
            Warning("Log file " + failedPath + " could not be written, logging to the console " + (retrying ? "until it can be: " : "only: ") + fileFailure);
        }
    }

    /// <summary>
    /// Starts a new log file at <paramref name="path"/> (the folder is created; earlier runs' files are kept as
    /// "&lt;path&gt;.1", ".2", ".3", newest first). The file is set aside the same way whenever it reaches 4 MiB.
    /// If the file can't be opened, one warning is logged and the console carries on.
    /// </summary>
    public static void OpenFile(string path) => OpenFile(path, LogFileLimits.Default);

    /// <summary>
    /// Appends to <paramref name="path"/> without setting anything aside: a start that finds the game already
    /// running adds its line to that game's log and leaves the earlier files alone.
    /// </summary>
    public static void AppendToFile(string path) => OpenFile(path, LogFileLimits.Default, shift: false);

    internal static void OpenFile(string path, LogFileLimits limits, bool shift = true)
    {
        ArgumentNullException.ThrowIfNull(path);
        CloseFile();

        var file = LogFileWriter.TryOpen(path, limits, shift, out var error);
        if (file is null)
        {
            Warning("Log file " + path + " could not be opened, logging to the console only: " + error);
            return;
        }

        lock (s_lock)
        {
            s_file?.Dispose();
            s_file = file;
        }
    }

    /// <summary>
    /// Writes how often each repeating warning came (see <see cref="WarningOnce"/>), then closes the log file (on
    /// quit, or in tests); later entries go to the console only.
    /// </summary>
    public static void CloseFile()
    {
        WriteRepeatCounts();
        lock (s_lock)
        {
            s_file?.Dispose();
            s_file = null;
        }
    }

    private static void WriteRepeatCounts()
    {
        List<string>? lines = null;
        lock (s_lock)
        {
            foreach (var ((prefix, name), count) in s_repeats)
            {
                if (count > 1)
                {
                    (lines ??= []).Add(prefix + name + " (" + count.ToString(CultureInfo.InvariantCulture) + " times in this run)");
                }
            }

            if (s_uncountedRepeats > 0)
            {
                (lines ??= []).Add(s_uncountedRepeats.ToString(CultureInfo.InvariantCulture) + " more repeating warnings in this run were not written");
            }

            s_repeats.Clear();
            s_uncountedRepeats = 0;
        }

        foreach (var line in lines ?? [])
        {
            Write(LogLevel.Warning, line);
        }
    }

    private static void RotateLocked(out string? failure, out string? failedPath)
    {
        failure = null;
        failedPath = null;
        var file = s_file!;
        if (!file.TryRotate(out var error))
        {
            failure = "it reached its size limit and could not be set aside (" + error + ")";
            failedPath = file.Path;
            file.Dispose();
            s_file = null;
            return;
        }

        var length = FormatPrefix(LogLevel.Info);
        const string continued = "Log continued after reaching its size limit; earlier lines are in the file ending .1";
        continued.CopyTo(0, s_line, length, continued.Length);
        length += continued.Length;
        s_line[length++] = '\n';
        _ = WriteToFile(file, length, null, out _);
    }

    private static void RecordInCaptures(LogLevel level, string message)
    {
        for (var capture = s_capture.Value; capture is not null; capture = capture.Parent)
        {
            capture.Record(level, message);
        }
    }

    /// <summary>
    /// Records the entries logged from the calling async flow until the returned capture is disposed:
    /// <c>using var capture = Log.Capture();</c>. Captures opened by tests running in parallel don't see each other.
    /// </summary>
    public static LogCapture Capture()
    {
        var capture = new LogCapture(s_capture.Value);
        s_capture.Value = capture;
        return capture;
    }

    /// <summary>
    /// Keeps the calling async flow's info entries out of the console and the log file until the returned scope is
    /// disposed (captures still record them): a game played headless to check it, many at once on a server, would
    /// otherwise write its play lines into the log of whatever hosts it. Warnings and errors still go through.
    /// </summary>
    public static IDisposable SilenceInfo()
    {
        var before = s_infoSilenced.Value;
        s_infoSilenced.Value = true;
        return new InfoSilence(before);
    }

    private sealed class InfoSilence(bool before) : IDisposable
    {
        public void Dispose() => s_infoSilenced.Value = before;
    }

    internal static void EndCapture(LogCapture capture)
    {
        if (ReferenceEquals(s_capture.Value, capture))
        {
            s_capture.Value = capture.Parent;
        }
    }

    private static int FormatPrefix(LogLevel level)
    {
        WallClock.Provider.GetLocalNow().DateTime.TryFormat(s_line, out var length, TimeFormat, CultureInfo.InvariantCulture);
        var tag = level switch
        {
            LogLevel.Warning => " [WARN ] ",
            LogLevel.Error => " [ERROR] ",
            _ => " [INFO ] ",
        };
        tag.CopyTo(0, s_line, length, tag.Length);
        return length + tag.Length;
    }

    private static void WriteToConsole(TextWriter console, int lineLength, string? overflow)
    {
        try
        {
            console.Write(s_line, 0, lineLength);
            if (overflow is not null)
            {
                console.Write(overflow);
                console.Write('\n');
            }
        }
        catch (IOException)
        {
            // A closed terminal or pipe must not take the game down; the file still gets the line.
        }
    }

    private static bool WriteToFile(LogFileWriter file, int lineLength, string? overflow, out string? error) =>
        file.TryWrite(s_line, lineLength, overflow, out error);
}
