using System.Diagnostics;

namespace BrickVolley.Engine.Tests.Storage;

/// <summary>Puts something other than a regular file where the game expects one, the way a tampered or broken data folder would.</summary>
internal static class SpecialFile
{
    public const string Fifo = "FIFO";
    public const string LinkToZero = "link to /dev/zero";
    public const string LinkToNull = "link to /dev/null";
    public const string Folder = "folder";

    public static readonly string[] Kinds = [Fifo, LinkToZero, LinkToNull, Folder];

    public static void Make(string kind, string path)
    {
        switch (kind)
        {
            case Fifo:
                using (var mkfifo = Process.Start("mkfifo", [path]))
                {
                    mkfifo.WaitForExit();
                    Assert.Equal(0, mkfifo.ExitCode);
                }

                break;
            case LinkToZero:
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case LinkToNull:
                File.CreateSymbolicLink(path, "/dev/null");
                break;
            default:
                Directory.CreateDirectory(path);
                break;
        }
    }

    /// <summary>
    /// Runs <paramref name="read"/> and fails if it has not returned after a generous while. A reader stuck on a
    /// FIFO is set free by opening the other end, so a failing test does not leave a thread blocked for ever.
    /// </summary>
    public static T Within<T>(string path, Func<T> read)
    {
        var task = Task.Run(read);
        if (!task.Wait(TimeSpan.FromSeconds(20)))
        {
            try
            {
                using var writer = new FileStream(path, FileMode.Open, FileAccess.Write);
            }
            catch (IOException)
            {
            }

            Assert.Fail("reading " + path + " did not return: it blocked on the special file");
        }

        return task.GetAwaiter().GetResult();
    }
}
