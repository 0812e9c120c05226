/*
 * Checks Log.Capture, which records log entries until it is disposed. The tests cover single
 * entries, parallel flows that each open their own capture, worker tasks that write into a capture
 * opened by their parent, and nesting. Together they pin the scope of a capture: it follows the
 * flow that opened it and the work started from there, and isn't shared across the process.
 */
using BrickVolley.Engine.Diagnostics;

namespace BrickVolley.Engine.Tests.Diagnostics;

public sealed class LogCaptureTests
{
    [Theory]
    [InlineData(LogLevel.Info, "GameOver")]
    [InlineData(LogLevel.Warning, "Null Sound : sound_play_bgm")]
    [InlineData(LogLevel.Error, "")]
    public void Capture_records_level_and_message_of_each_entry(LogLevel level, string message)
    {
        using var capture = Log.Capture();

        switch (level)
        {
            case LogLevel.Info:
                Log.Info(message);
                break;
            case LogLevel.Warning:
                Log.Warning(message);
                break;
            default:
                Log.Error(message);
                break;
        }

        // Compares the whole list, so an extra entry would fail too, and relies on LogEntry being
        // compared by value.
        Assert.Equal([new LogEntry(level, message)], capture.Entries);
    }

    [Fact]
    public async Task Captures_in_concurrent_flows_see_only_their_own_entries()
    {
        const int Flows = 4;
        const int EntriesPerFlow = 200;
        // Used twice by each flow: first to wait until all four captures are open, then until all
        // entries are written. Without it the flows could run one after another and prove nothing
        // about overlap.
        using var barrier = new Barrier(Flows);

        var captured = await Task.WhenAll(Enumerable.Range(0, Flows).Select(flow => Task.Run(() =>
        {
            using var capture = Log.Capture();
            barrier.SignalAndWait();
            for (var i = 0; i < EntriesPerFlow; i++)
            {
                Log.Info("flow " + flow + " entry " + i);
            }

            barrier.SignalAndWait();
            // Read before the using declaration disposes the capture at the end of the lambda.
            return (flow, entries: capture.Entries);
        })));

        foreach (var (flow, entries) in captured)
        {
            Assert.Equal(EntriesPerFlow, entries.Count);
            Assert.All(entries, entry => Assert.StartsWith("flow " + flow + " ", entry.Message, StringComparison.Ordinal));
        }
    }

    [Fact]
    public async Task Capture_receives_entries_from_pool_threads_it_started_concurrently()
    {
        // Opened before the tasks start, so they inherit it from this flow. A capture opened
        // inside a task belongs to that task's flow, as in the test above.
        using var capture = Log.Capture();

        await Task.WhenAll(Enumerable.Range(0, 8).Select(worker => Task.Run(() =>
        {
            for (var i = 0; i < 100; i++)
            {
                Log.Warning("worker " + worker);
            }
        })));

        // Eight workers with 100 entries each; a lower count would mean that simultaneous writes
        // were lost.
        Assert.Equal(800, capture.Entries.Count);
        Assert.All(capture.Entries, entry => Assert.Equal(LogLevel.Warning, entry.Level));
    }

    [Fact]
    public void Nested_capture_also_feeds_the_outer_one_and_disposal_restores_it()
    {
        using var outer = Log.Capture();
        Log.Info("before");
        // Disposed by hand below rather than with using, because the test needs to log again after
        // it ends.
        var inner = Log.Capture();
        Log.Info("during");
        inner.Dispose();
        Log.Info("after");

        // The entries stay readable after disposal.
        Assert.Equal(["during"], inner.Entries.Select(entry => entry.Message));
        Assert.Equal(["before", "during", "after"], outer.Entries.Select(entry => entry.Message));
        // Contains matches part of a message, here "dur" in "during", but the level has to match
        // as well.
        Assert.True(outer.Contains(LogLevel.Info, "dur"));
        Assert.False(outer.Contains(LogLevel.Warning, "dur"));
    }

    [Fact]
    public void Disposed_capture_stops_recording()
    {
        var capture = Log.Capture();
        Log.Info("kept");
        capture.Dispose();
        // No capture is active in this flow any more, and the disposed one must not grow.
        Log.Info("not kept");

        Assert.Equal(["kept"], capture.Entries.Select(entry => entry.Message));
    }
}
