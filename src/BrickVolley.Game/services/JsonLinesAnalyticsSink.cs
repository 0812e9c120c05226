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

    private readonly Lock gate = new();
    private readonly TimeProvider clock;
    private readonly ArrayBufferWriter<byte> waiting = new(4096);
    private readonly ITimer timer;

    private Utf8JsonWriter? json;
    private int waitingCount;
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

        if (full)
        {
            Flush();
        }
    }

    /// <summary>Appends the waiting lines to the file; false when they could not be written (they stay waiting).</summary>
    public bool Flush()
    {
        lock (gate)
        {
            if (waitingCount == 0)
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

                RotateIfFull(waiting.WrittenCount);
                using (var stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.Read))
                {
                    stream.Write(waiting.WrittenSpan);
                }

                waiting.ResetWrittenCount();
                waitingCount = 0;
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
