namespace BrickVolley.Engine.Diagnostics;

/// <summary>
/// Records the entries logged from the async flow that opened it (and from tasks that flow starts), so tests
/// running in parallel each see only their own messages. Dispose to stop recording.
/// </summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<LogEntry> _entries = [];
    private bool _disposed;

    internal LogCapture(LogCapture? parent)
    {
        Parent = parent;
    }

    /// <summary>The capture that was active when this one opened; it keeps receiving entries too.</summary>
    internal LogCapture? Parent { get; }

    /// <summary>A snapshot of the entries recorded so far, oldest first.</summary>
    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (_entries)
            {
                return _entries.ToArray();
            }
        }
    }

    /// <summary>True if any recorded entry has this level and contains <paramref name="text"/> (ordinal).</summary>
    public bool Contains(LogLevel level, string text)
    {
        lock (_entries)
        {
            foreach (var entry in _entries)
            {
                if (entry.Level == level && entry.Message.Contains(text, StringComparison.Ordinal))
                {
                    return true;
                }
            }
        }

        return false;
    }

    internal void Record(LogLevel level, string message)
    {
        lock (_entries)
        {
            if (!_disposed)
            {
                _entries.Add(new LogEntry(level, message));
            }
        }
    }

    public void Dispose()
    {
        lock (_entries)
        {
            _disposed = true;
        }

        Log.EndCapture(this);
    }
}
