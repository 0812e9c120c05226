using BrickVolley.Engine.Diagnostics;
using BrickVolley.TestKit.Storage;

namespace BrickVolley.Engine.Tests.Diagnostics;

/// <summary>The log file on a disk that fills up for a while, on a real full file system.</summary>
[Collection(EngineGlobalStateCollection.Name)]
public sealed class LogFileFullDiskTests : IDisposable
{
    public LogFileFullDiskTests()
    {
        Log.ConsoleEnabled = false;
    }

    public void Dispose()
    {
        Log.CloseFile();
        Log.ConsoleEnabled = true;
    }

    [SkippableFact]
    public void After_a_brief_full_disk_the_file_goes_on_with_a_line_saying_how_many_lines_were_lost()
    {
        Skip.If(SmallDisk.Unavailable is not null, SmallDisk.Unavailable);
        using var disk = new SmallDisk();
        var path = disk.File("logs", "brickvolley.log");
        Log.OpenFile(path);
        Log.Info("before the disk filled");

        // The file's last block still has room; lines go in until one needs a new block.
        disk.Fill();
        using (var capture = Log.Capture())
        {
            bool Refused(LogEntry e) => e.Message.StartsWith("Log file " + path + " could not be written", StringComparison.Ordinal);
            for (var i = 0; i < 1000 && !capture.Entries.Any(Refused); i++)
            {
                Log.Info("filling the last block, line " + i);
            }

            Log.Warning("lost while full");
            Assert.Single(capture.Entries, Refused);
        }

        disk.Free();
        Log.Info("after the space came back");
        Log.Info("and on");
        Log.CloseFile();

        var lines = File.ReadAllLines(path);
        Assert.EndsWith("before the disk filled", lines[0], StringComparison.Ordinal);
        Assert.DoesNotContain(lines, line => line.Contains("lost while full", StringComparison.Ordinal));

        // The line the disk refused, the warning about it and the next line went to the console only.
        var notice = Assert.Single(lines, line => line.Contains("[WARN ] Log file could not be written for a while", StringComparison.Ordinal));
        Assert.Contains("3 lines went to the console only", notice, StringComparison.Ordinal);
        Assert.EndsWith("after the space came back", lines[^2], StringComparison.Ordinal);
        Assert.EndsWith("and on", lines[^1], StringComparison.Ordinal);
    }
}
