/*
 * Checks the sink that collects analytics events in memory and appends them to a file as one JSON
 * object per line. Record adds to the waiting events, a full batch is written by the Record call
 * that completes it, and Flush or Dispose writes what is left. A failed write keeps the events
 * waiting for a later attempt. The tests read their sizes from the sink's own constants and check
 * the result through WaitingCount, the log and the file on disk. Each works in a temporary folder
 * of its own that Dispose removes.
 */
using System.Text.Json;
using BrickVolley.Engine.Diagnostics;
using BrickVolley.Engine.Hosting;
using BrickVolley.Game.Services;
using BrickVolley.Game.Storage;

namespace BrickVolley.Game.Tests.Services;

public sealed class JsonLinesAnalyticsSinkTests : IDisposable
{
    /// <summary>
    /// The offset of two hours makes local and UTC time differ: 12:30:15.250 here must be written
    /// as 10:30:15.250Z.
    /// </summary>
    private static readonly DateTimeOffset Noon = new(2026, 3, 14, 12, 30, 15, 250, TimeSpan.FromHours(2));

    /// <summary>
    /// The test framework creates a new instance for each test case, so the random name keeps cases
    /// from seeing each other's files.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "brickvolley-analytics-" + Guid.NewGuid().ToString("N"));

    // The engine whose run the sink is installed in.
    private readonly HeadlessHost host = new();

    public void Dispose()
    {
        host.Dispose();
        // The constructor does not create the folder, so a case that was skipped or wrote nothing
        // may have none, and deleting a missing folder would throw.
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Recording_a_brick_break_between_flushes_allocates_nothing()
    {
        // A brick break is recorded on every break of a volley, so the record path must not make garbage.
        var path = Path.Combine(folder, JsonLinesAnalyticsSink.FileName);
        using var sink = new JsonLinesAnalyticsSink(path, new PinnedClock(Noon));
        // One full batch goes first, so one-time costs such as compiling the methods and growing
        // buffers fall outside the measurement. It ends with a flush, which leaves nothing
        // waiting.
        for (var i = 0; i < JsonLinesAnalyticsSink.FlushEveryEvents; i++)
        {
            sink.Record(World.Key_Play_DestroyBricks);
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        // One event short of a batch: the last one would start a file write, and only the
        // recording between writes has to be free of allocations.
        for (var i = 0; i < JsonLinesAnalyticsSink.FlushEveryEvents - 1; i++)
        {
            sink.Record(World.Key_Play_DestroyBricks);
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(JsonLinesAnalyticsSink.FlushEveryEvents - 1, sink.WaitingCount);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Events_stay_out_of_the_log_and_are_written_as_one_json_object_per_line_when_flushed()
    {
        // The "nested" folder does not exist, nor does its parent, so the sink has to create the
        // path itself.
        var path = Path.Combine(folder, "nested", JsonLinesAnalyticsSink.FileName);
        using var sink = new JsonLinesAnalyticsSink(path, new PinnedClock(Noon));
        // World.SetEvent reaches the sink through this static property, so it must be set before
        // the first event.
        Analytics.Sink = sink;
        using var log = Log.Capture();

        World.SetEvent(World.Key_Home_ClickPlay);
        // A quote and a line break would damage the format if written raw. Unescaped, the break
        // alone would turn three lines into four.
        World.SetEvent("odd \"name\"\n");

        Assert.Empty(log.Entries);
        Assert.False(File.Exists(path));
        Assert.Equal(2, sink.WaitingCount);

        Assert.True(sink.Flush());
        World.SetEvent(World.Key_Result_ClickHome);
        // Disposing writes the third event, which was never flushed. The using declaration
        // disposes the sink again at the end, so a second call must do no harm.
        sink.Dispose();

        var lines = File.ReadAllLines(path);
        Assert.Equal(3, lines.Length);
        string[] names = [World.Key_Home_ClickPlay, "odd \"name\"\n", World.Key_Result_ClickHome];
        for (var i = 0; i < lines.Length; i++)
        {
            using var line = JsonDocument.Parse(lines[i]);
            Assert.Equal("2026-03-14T10:30:15.250Z", line.RootElement.GetProperty("time").GetString());
            Assert.Equal(names[i], line.RootElement.GetProperty("event").GetString());
        }
    }

    [Fact]
    public void A_full_batch_is_written_without_waiting_and_later_runs_append()
    {
        var path = Path.Combine(folder, JsonLinesAnalyticsSink.FileName);
        using (var first = new JsonLinesAnalyticsSink(path))
        {
            for (var i = 0; i < JsonLinesAnalyticsSink.FlushEveryEvents; i++)
            {
                first.Record(World.Key_Play_LaunchBall);
            }

            // The file is read while the sink is still open and before any Flush or Dispose, so
            // the batch can only have been written by the last Record.
            Assert.Equal(0, first.WaitingCount);
            Assert.Equal(JsonLinesAnalyticsSink.FlushEveryEvents, File.ReadAllLines(path).Length);
        }

        using (var second = new JsonLinesAnalyticsSink(path))
        {
            second.Record(World.Key_Play_ClickPause);
        }

        // The second sink's one event is written on its Dispose and lands behind the first batch,
        // which shows that opening an existing file does not empty it.
        Assert.Equal(JsonLinesAnalyticsSink.FlushEveryEvents + 1, File.ReadAllLines(path).Length);
    }

    [Fact]
    public void A_full_file_is_set_aside_once_and_a_new_one_begun()
    {
        var path = Path.Combine(folder, JsonLinesAnalyticsSink.FileName);
        Directory.CreateDirectory(folder);
        File.WriteAllText(path + ".1", "oldest\n");
        // Ten bytes short of the limit plus a line break leaves room for nine more, fewer than one
        // event line needs, so the next write has to set the file aside.
        File.WriteAllText(path, new string('x', (int)JsonLinesAnalyticsSink.MaxFileBytes - 10) + "\n");

        using (var sink = new JsonLinesAnalyticsSink(path))
        {
            sink.Record(World.Key_Play_ClickPause);
        }

        // The former main file has replaced "oldest": one set-aside file is kept, not a growing
        // series.
        Assert.StartsWith("xxxx", File.ReadAllText(path + ".1"), StringComparison.Ordinal);
        var lines = File.ReadAllLines(path);
        Assert.Single(lines);
        Assert.Contains(World.Key_Play_ClickPause, lines[0], StringComparison.Ordinal);
    }

    [Fact]
    public void A_file_that_cannot_be_written_is_logged_once_and_the_events_are_kept_for_later()
    {
        // A folder where the file should be: every append fails.
        var path = Path.Combine(folder, JsonLinesAnalyticsSink.FileName);
        Directory.CreateDirectory(path);
        using var sink = new JsonLinesAnalyticsSink(path);
        using var log = Log.Capture();

        sink.Record(World.Key_Play_ClickCollect);
        Assert.False(sink.Flush());
        sink.Record(World.Key_Play_ClickCollect);
        Assert.False(sink.Flush());

        // Two flushes failed but only one warning is allowed, so a lasting fault cannot fill the
        // log.
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("Analytics: events could not be written", StringComparison.Ordinal));
        Assert.Equal(2, sink.WaitingCount);

        // With the folder gone the path can be written again, and the next flush must deliver both
        // events kept from the failed attempts.
        Directory.Delete(path);
        Assert.True(sink.Flush());
        Assert.Equal(2, File.ReadAllLines(path).Length);
    }

    [SkippableTheory]
    [InlineData("FIFO")]
    [InlineData("link to the settings")]
    public void A_special_file_in_the_file_s_place_is_refused_without_blocking_a_frame_or_touching_what_it_points_to(string kind)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "FIFOs and links are Unix files");
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, JsonLinesAnalyticsSink.FileName);
        var settings = Path.Combine(folder, "settings.json");
        File.WriteAllText(settings, "{}");
        if (kind == "FIFO")
        {
            // Opening a FIFO for writing normally blocks until someone opens it for reading, and
            // here nobody does.
            using var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path]);
            mkfifo.WaitForExit();
            Assert.Equal(0, mkfifo.ExitCode);
        }
        else
        {
            // Appending through the link would change the settings file, which is why its content
            // is compared at the end.
            File.CreateSymbolicLink(path, settings);
        }

        using var sink = new JsonLinesAnalyticsSink(path);
        using var log = Log.Capture();

        // A full batch is written from the recording thread, which is the frame's: it must come back.
        var recording = Task.Run(() =>
        {
            for (var i = 0; i < JsonLinesAnalyticsSink.FlushEveryEvents; i++)
            {
                sink.Record(World.Key_Play_DestroyBricks);
            }

            return sink.Flush();
        });
        // The recording runs in a task so that a blocked open shows up as a timeout and does not
        // hang the whole test run.
        if (!recording.Wait(TimeSpan.FromSeconds(20)))
        {
            // Sets the stuck open free, so the failing test does not leave a thread blocked for ever.
            using var reader = new FileStream(path, FileMode.Open, FileAccess.Read);
            Assert.Fail("recording an event blocked on the " + kind);
        }

        Assert.False(recording.GetAwaiter().GetResult());
        Assert.Equal("{}", File.ReadAllText(settings));
        // Both the Record that fills the batch and the Flush after it meet the special file, yet
        // one warning is all that may appear.
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("not a regular file", StringComparison.Ordinal));
        Assert.Equal(JsonLinesAnalyticsSink.FlushEveryEvents, sink.WaitingCount);
    }

    private sealed class PinnedClock(DateTimeOffset now) : TimeProvider
    {
        /// <summary>
        /// A TimeProvider must answer in UTC, so the pinned time is converted and not returned with
        /// its own offset.
        /// </summary>
        public override DateTimeOffset GetUtcNow() => now.ToUniversalTime();
    }
}
