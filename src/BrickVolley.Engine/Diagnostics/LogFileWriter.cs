using System.Text;

namespace BrickVolley.Engine.Diagnostics;

/// <summary>
/// The append-only log file of one run. Opening keeps the previous run's file as "&lt;name&gt;.1"; every line is
/// flushed to the operating system at once so a killed game still leaves its log behind.
/// </summary>
internal sealed class LogFileWriter : IDisposable
{
    private readonly StreamWriter _writer;

    private LogFileWriter(string path, StreamWriter writer)
    {
        Path = path;
        _writer = writer;
    }

    public string Path { get; }

    /// <summary>Rotates and opens the file; on failure returns null and says why in <paramref name="error"/>.</summary>
    public static LogFileWriter? TryOpen(string path, out string? error)
    {
        try
        {
            var fullPath = System.IO.Path.GetFullPath(path);
            var folder = System.IO.Path.GetDirectoryName(fullPath);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            if (File.Exists(fullPath))
            {
                File.Move(fullPath, fullPath + ".1", overwrite: true);
            }

            var stream = new FileStream(fullPath, FileMode.Append, FileAccess.Write, FileShare.Read);
            var writer = new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
            error = null;
            return new LogFileWriter(fullPath, writer);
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
    /// plus a newline, then flushes. Returns false with the reason if the disk refused.
    /// </summary>
    public bool TryWrite(char[] buffer, int length, string? tail, out string? error)
    {
        try
        {
            _writer.Write(buffer, 0, length);
            if (tail is not null)
            {
                _writer.Write(tail);
                _writer.Write('\n');
            }

            _writer.Flush();
            error = null;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException)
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
}
