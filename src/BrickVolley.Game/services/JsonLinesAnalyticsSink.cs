using System.Buffers;
using System.Globalization;
using System.Text.Json;
using BrickVolley.Engine.Diagnostics;
using BrickVolley.Engine.Storage;
using BrickVolley.Engine.Timing;

namespace BrickVolley.Game.Services;

/// <summary>
/// Keeps analytics events on the desktop: one JSON object per line, <c>{"time":"…Z","event":"…"}</c>, appended to
/// <see cref="FileName"/> in the user data folder. Lines are buffered and written every
/// <see cref="FlushEveryEvents"/> events, every <see cref="FlushInterval"/> while any are waiting, and at
/// <see cref="Dispose"/>. Events stay out of the game's log (a volley breaks dozens of bricks, each an event); the log
/// only hears of trouble with this file. Nothing here throws: a failed write is logged once and retried at the next flush.
/// The file is opened only when it is a regular file of its own (a FIFO in its place would block the open for ever),
/// and the lock that <see cref="Record"/> takes is never held across file I/O: a frame never waits for the disk,
/// and a full batch recorded while another thread is writing is left to that thread's next flush.
/// </summary>
public sealed class JsonLinesAnalyticsSink : IAnalyticsSink, IDisposable
{
    public const string FileName = "analytics.jsonl";

    public const int FlushEveryEvents = 32;

    /// <summary>Waiting lines beyond this many are dropped while the file cannot be written, so memory stays bounded.</summary>
    public const int MaxWaitingEvents = 4096;

    public static readonly TimeSpan FlushInterval = TimeSpan.FromSeconds(5);

    /// <summary>
    /// Size at which the file is set aside as "analytics.jsonl.1" (replacing an older one) and a new one begun:
    /// every brick break is an event, so an unbounded file would grow by megabytes over a few hundred games.
    /// </summary>
    public const long MaxFileBytes = 2 * 1024 * 1024;

    private static readonly JsonWriterOptions WriterOptions = new() { Indented = false };

    // Guards the lines being recorded; held only for memory work.
    private readonly Lock gate = new();

    // Guards the file and the lines taken from the waiting ones for writing; held across the I/O.
    private readonly Lock writeGate = new();
    private readonly TimeProvider clock;
    private readonly ArrayBufferWriter<byte> waiting = new(4096);
    private readonly ArrayBufferWriter<byte> writing = new(4096);
    private readonly ITimer timer;

    private Utf8JsonWriter? json;

    // Lines recorded and not yet on disk, in both buffers (under gate).
    private int waitingCount;

    // Lines in the writing buffer (under writeGate).
    private int writingCount;
    private bool failureLogged;
    private bool disposed;

    /// <param name="filePath">Default: <see cref="FileName"/> in <see cref="UserDataPaths.DataDirectory"/>.</param>
    /// <param name="clock">Where event times come from; the system clock unless a test pins one.</param>
    public JsonLinesAnalyticsSink(string? filePath = null, TimeProvider? clock = null)
    {
        FilePath = filePath ?? Path.Combine(UserDataPaths.DataDirectory, FileName);
        this.clock = clock ?? WallClock.Provider;
        timer = this.clock.CreateTimer(static state => ((JsonLinesAnalyticsSink)state!).Flush(), this, FlushInterval, FlushInterval);
    }

    public string FilePath { get; }

    /// <summary>Events recorded and not yet written.</summary>
    public int WaitingCount
    {
        get
        {
            lock (gate)
            {
                return waitingCount;
            }
        }
    }

    public void Record(string eventName)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        bool full;
        lock (gate)
        {
            if (disposed)
            {
                return;
            }

            if (waitingCount >= MaxWaitingEvents)
            {
                return;
            }

            WriteLine(eventName, clock.GetUtcNow());
            waitingCount++;
            full = waitingCount >= FlushEveryEvents;
        }

        // Never waits: when another thread is writing, its flush or the timer's next one takes these lines too.
        if (full && writeGate.TryEnter())
        {
            try
            {
                FlushLocked();
            }
            finally
            {
                writeGate.Exit();
            }
        }
    }

    /// <summary>Appends the waiting lines to the file; false when they could not be written (they stay waiting).</summary>
    public bool Flush()
    {
        lock (writeGate)
        {
            return FlushLocked();
        }
    }

    private bool FlushLocked()
    {
        lock (gate)
        {
            // Lines that failed last time stay first, so the file keeps the order they were recorded in.
            writing.Write(waiting.WrittenSpan);
            waiting.ResetWrittenCount();
            writingCount = waitingCount;
        }

        if (writingCount == 0)
        {
            return true;
        }

        try
        {
            var folder = Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            RotateIfFull(writing.WrittenCount);
            using (var stream = RegularFile.OpenAppend(FilePath, out var problem) ?? throw new IOException(problem))
            {
                stream.Write(writing.WrittenSpan);
            }

            writing.ResetWrittenCount();
            lock (gate)
            {
                waitingCount -= writingCount;
            }

            writingCount = 0;
            failureLogged = false;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            if (!failureLogged)
            {
                failureLogged = true;
                Log.Warning($"Analytics: events could not be written to {FilePath} ({ex.Message}); they are kept and tried again");
            }

            return false;
        }
    }

    private void RotateIfFull(int adding)
    {
        var file = new FileInfo(FilePath);
        if (file.Exists && file.Length + adding > MaxFileBytes)
        {
            File.Move(FilePath, FilePath + ".1", overwrite: true);
        }
    }

    /// <summary>Writes what is waiting and stops the flush timer; later events are dropped.</summary>
    public void Dispose()
    {
        timer.Dispose();
        Flush();
        lock (gate)
        {
            disposed = true;
            json?.Dispose();
            json = null;
        }
    }

    private void WriteLine(string eventName, DateTimeOffset at)
    {
        if (json is null)
        {
            json = new Utf8JsonWriter(waiting, WriterOptions);
        }
        else
        {
            json.Reset(waiting);
        }

        Span<char> time = stackalloc char[32];
        at.UtcDateTime.TryFormat(time, out var length, "yyyy'-'MM'-'dd'T'HH':'mm':'ss'.'fff'Z'", CultureInfo.InvariantCulture);
        json.WriteStartObject();
        json.WriteString("time", time[..length]);
        json.WriteString("event", eventName);
        json.WriteEndObject();
        json.Flush();
        waiting.Write("\n"u8);
    }
}
