using System.Globalization;

namespace BrickVolley.Engine.Diagnostics;

/// <summary>
/// The engine and game log. Every entry goes to the console (warnings and errors to stderr) and, once the host
/// has called <see cref="OpenFile"/>, to the log file. Safe to call from any thread; a line is formatted into a
/// reused buffer, so logging allocates nothing beyond the caller's message.
/// </summary>
public static class Log
{
    private const string TimeFormat = "yyyy-MM-dd HH:mm:ss.fff";

    // Longest line kept in the reused buffer; longer messages are written in two pieces instead of growing it.
    private const int MaxBufferedLineChars = 16 * 1024;

    private static readonly Lock s_lock = new();
    private static readonly AsyncLocal<LogCapture?> s_capture = new();
    private static readonly char[] s_line = new char[MaxBufferedLineChars];
    private static LogFileWriter? s_file;
    private static volatile bool s_consoleEnabled = true;

    /// <summary>False silences console output; the log file and captures still receive every entry.</summary>
    public static bool ConsoleEnabled
    {
        get => s_consoleEnabled;
        set => s_consoleEnabled = value;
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

    public static void Write(LogLevel level, string message)
    {
        message ??= string.Empty;

        for (var capture = s_capture.Value; capture is not null; capture = capture.Parent)
        {
            capture.Record(level, message);
        }

        string? fileFailure = null;
        string? failedPath = null;
        lock (s_lock)
        {
            var prefixLength = FormatPrefix(level);
            // A line that fits the buffer, newline included, reaches each sink in one write call.
            var messageFits = prefixLength + message.Length + 1 <= s_line.Length;
            var lineLength = prefixLength;
            if (messageFits)
            {
                message.CopyTo(0, s_line, prefixLength, message.Length);
                lineLength += message.Length;
                s_line[lineLength++] = '\n';
            }

            if (s_consoleEnabled)
            {
                WriteToConsole(level == LogLevel.Info ? Console.Out : Console.Error, lineLength, messageFits ? null : message);
            }

            if (s_file is not null && !WriteToFile(s_file, lineLength, messageFits ? null : message, out fileFailure))
            {
                failedPath = s_file.Path;
                s_file.Dispose();
                s_file = null;
            }
        }

        if (fileFailure is not null)
        {
            Warning("Log file " + failedPath + " could not be written, logging to the console only: " + fileFailure);
        }
    }

    /// <summary>
    /// Starts appending to <paramref name="path"/> (the folder is created; an existing file from the previous run
    /// is kept as "&lt;path&gt;.1"). If the file can't be opened, one warning is logged and the console carries on.
    /// </summary>
    public static void OpenFile(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        CloseFile();

        var file = LogFileWriter.TryOpen(path, out var error);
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

    /// <summary>Closes the log file (on quit, or in tests); later entries go to the console only.</summary>
    public static void CloseFile()
    {
        lock (s_lock)
        {
            s_file?.Dispose();
            s_file = null;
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

    internal static void EndCapture(LogCapture capture)
    {
        if (ReferenceEquals(s_capture.Value, capture))
        {
            s_capture.Value = capture.Parent;
        }
    }

    private static int FormatPrefix(LogLevel level)
    {
        DateTime.Now.TryFormat(s_line, out var length, TimeFormat, CultureInfo.InvariantCulture);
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
