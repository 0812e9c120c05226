using System.Globalization;
using System.Text;
using BrickVolley.Engine.Storage;
using BrickVolley.Engine.Timing;
using Microsoft.Win32.SafeHandles;

namespace BrickVolley.Engine.Diagnostics;

/// <summary>
/// The log file of one run, with a size limit. Opening shifts earlier files along ("&lt;name&gt;.1" is the newest,
/// up to "&lt;name&gt;.<see cref="LogFileLimits.KeptFiles"/>"; older ones are deleted), and so does a file that reaches
/// <see cref="LogFileLimits.MaxFileBytes"/> during the run, so however long the game runs its logs stay bounded.
/// Every line is flushed to the operating system at once so a killed game still leaves its log behind.
/// A write the disk refuses (a disk full for a moment) does not end the file: the lines are counted as lost, and
/// the next line tries again, so once there is room the file goes on after a line saying how many were lost.
/// </summary>
internal sealed class LogFileWriter : IDisposable
{
    private readonly LogFileLimits _limits;
    private FileStream _stream;
    private StreamWriter _writer;

    // Set while the disk refuses writes: the lines lost since, and why the first was.
    private bool _failing;
    private int _lostLines;
    private string? _lostBecause;

    // Bytes the file held when it was reopened after a failure; the stream's position counts only what came after.
    private long _bytesBeforeReopen;

    private LogFileWriter(string path, LogFileLimits limits, FileStream stream, StreamWriter writer)
    {
        Path = path;
        _limits = limits;
        _stream = stream;
        _writer = writer;
    }

    public string Path { get; }

    /// <summary>True once the file has reached its size limit; the caller then calls <see cref="TryRotate"/>.</summary>
    public bool IsFull => !_failing && _bytesBeforeReopen + _stream.Position >= _limits.MaxFileBytes;

    /// <summary>Shifts the files and opens; on failure returns null and says why in <paramref name="error"/>.</summary>
    public static LogFileWriter? TryOpen(string path, LogFileLimits limits, out string? error) => TryOpen(path, limits, shift: true, out error);

    /// <summary>Opens for appending; with <paramref name="shift"/> false nothing is set aside first.</summary>
    public static LogFileWriter? TryOpen(string path, LogFileLimits limits, bool shift, out string? error)
    {
        try
        {
            var fullPath = System.IO.Path.GetFullPath(path);
            var folder = System.IO.Path.GetDirectoryName(fullPath);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            var (stream, writer) = shift ? OpenShifted(fullPath, limits) : OpenAppending(fullPath);
            error = null;
            return new LogFileWriter(fullPath, limits, stream, writer);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException
                                       or NotSupportedException)
        {
            error = ex.Message;
            return null;
        }
    }

    /// <summary>
    /// Writes <paramref name="length"/> chars of <paramref name="buffer"/> and, if given, <paramref name="tail"/>
    /// plus a newline, then flushes. Returns false if the line was lost; <paramref name="error"/> gives the reason
    /// on the first loss only, so the caller's warning about it is not a loss to report again. While writes fail,
    /// every call tries the file again.
    /// </summary>
    public bool TryWrite(char[] buffer, int length, string? tail, out string? error)
    {
        error = null;
        if (_failing && !TryResume())
        {
            _lostLines++;
            return false;
        }

        try
        {
            _writer.Write(buffer, 0, length);
            if (tail is not null)
            {
                _writer.Write(tail);
                _writer.Write('\n');
            }

            _writer.Flush();
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            if (!_failing)
            {
                error = ex.Message;
                _lostBecause = ex.Message;
            }

            Fail();
            _lostLines++;
            return false;
        }
    }

    /// <summary>Drops the stream and what it held unwritten; the next line reopens the file.</summary>
    private void Fail()
    {
        _failing = true;
        try
        {
            _writer.Dispose();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Its buffer is what the disk refused; those lines are counted as lost.
        }
    }

    /// <summary>
    /// Reopens the file and writes the line about what was lost, first ending the line the failure cut short.
    /// False (still failing) when the disk refuses again.
    /// </summary>
    private bool TryResume()
    {
        try
        {
            (_stream, _writer) = OpenAppending(Path);
            _bytesBeforeReopen = new FileInfo(Path).Length;
            var cutShort = !EndsWithNewline(Path, _bytesBeforeReopen);
            if (cutShort)
            {
                _writer.Write('\n');
            }

            var lost = _lostLines.ToString(CultureInfo.InvariantCulture) + (_lostLines == 1 ? " line" : " lines");
            _writer.Write(WallClock.Provider.GetLocalNow().DateTime.ToString(Log.TimeFormat, CultureInfo.InvariantCulture));
            _writer.Write(" [WARN ] Log file could not be written for a while (" + _lostBecause + "); " + lost
                + " went to the console only" + (cutShort ? ", and the line above was cut short" : string.Empty) + "\n");
            _writer.Flush();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Fail();
            return false;
        }

        _failing = false;
        _lostLines = 0;
        _lostBecause = null;
        return true;
    }

    private static bool EndsWithNewline(string path, long length)
    {
        if (length == 0)
        {
            return true;
        }

        using var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        Span<byte> last = stackalloc byte[1];
        return RandomAccess.Read(handle, last, length - 1) == 1 && last[0] == (byte)'\n';
    }

    /// <summary>Closes the full file, shifts it to "&lt;name&gt;.1" and starts an empty one; false with the reason on failure.</summary>
    public bool TryRotate(out string? error)
    {
        try
        {
            _writer.Dispose();
            (_stream, _writer) = OpenShifted(Path, _limits);
            _bytesBeforeReopen = 0;
            error = null;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error = ex.Message;
            return false;
        }
    }

    public void Dispose()
    {
        try
        {
            _writer.Dispose();
        }
        catch (IOException)
        {
            // The last line was already flushed or already reported; nothing more to save here.
        }
    }

    private static (FileStream Stream, StreamWriter Writer) OpenShifted(string fullPath, LogFileLimits limits)
    {
        var oldest = Numbered(fullPath, limits.KeptFiles);
        if (File.Exists(oldest))
        {
            File.Delete(oldest);
        }

        for (var n = limits.KeptFiles - 1; n >= 1; n--)
        {
            var older = Numbered(fullPath, n);
            if (File.Exists(older))
            {
                File.Move(older, Numbered(fullPath, n + 1), overwrite: true);
            }
        }

        if (File.Exists(fullPath))
        {
            if (limits.KeptFiles > 0)
            {
                File.Move(fullPath, Numbered(fullPath, 1), overwrite: true);
            }
            else
            {
                File.Delete(fullPath);
            }
        }

        return OpenAppending(fullPath);
    }

    private static (FileStream Stream, StreamWriter Writer) OpenAppending(string fullPath)
    {
        var stream = Posix.IsSupported ? OpenAppendOnly(fullPath) : new FileStream(fullPath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        return (stream, new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false)));
    }

    /// <summary>
    /// Opens with O_APPEND, so every write lands at the end of the file whoever else writes to it: a second start
    /// that finds the game running adds its line to this file, and the running game's next line goes after it
    /// instead of over it (.NET's append mode only seeks to the end once, at open). The stream's position then
    /// counts the bytes this writer wrote, which is what the size limit needs.
    /// </summary>
    private static FileStream OpenAppendOnly(string fullPath)
    {
        new FileStream(fullPath, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite).Dispose();
        var fd = Posix.Open(fullPath, Posix.O_WRONLY | Posix.O_APPEND | Posix.O_CLOEXEC, out var errno);
        if (fd < 0)
        {
            throw new IOException("the log file could not be opened for appending (error " + errno.ToString(CultureInfo.InvariantCulture) + ")");
        }

        return new FileStream(new SafeFileHandle(fd, ownsHandle: true), FileAccess.Write);
    }

    private static string Numbered(string fullPath, int n) => fullPath + "." + n.ToString(CultureInfo.InvariantCulture);
}

/// <summary>How big one log file may grow and how many earlier ones are kept beside it.</summary>
internal readonly record struct LogFileLimits(long MaxFileBytes, int KeptFiles)
{
    /// <summary>4 MiB a file and three kept: at most 16 MiB of logs, thousands of games of ordinary logging.</summary>
    public static LogFileLimits Default => new(4 * 1024 * 1024, 3);
}
