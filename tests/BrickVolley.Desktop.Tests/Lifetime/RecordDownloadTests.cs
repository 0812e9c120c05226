/*
 * Serves one autoplayed record from a real leaderboard server and oversized answers from a second
 * loopback server, then runs the built game against an address on one of them or on a port where
 * nothing is expected to listen. InitializeAsync starts both servers before each case, because
 * xUnit builds a new instance per case. The test maps the case's name to an address and compares
 * exit code and output. Cleanup is split: Dispose stops the second server, while DisposeAsync
 * stops the first and deletes the folder.
 */
using BrickVolley.Desktop.Tests.Support;
using BrickVolley.Game.Play.Autoplay;
using BrickVolley.Game.Play.Record;
using BrickVolley.TestKit.Net;

namespace BrickVolley.Desktop.Tests.Lifetime;

/// <summary>
/// The built executable's --verify and --replay of a record's address: the real leaderboard server on 127.0.0.1 serves
/// a kept record (by its protocol route and by the pages' link); every bad answer is one line and its exit code.
/// </summary>
public sealed class RecordDownloadTests : IAsyncLifetime, IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "brickvolley-download-" + Guid.NewGuid().ToString("N"));
    private readonly GameRecord record = Assert.Single(AutoPlayReport.Run(1, 17, takeContinue: false)).Record!;
    private ServedRecord? served;
    private LoopbackHttpServer? hostile;

    public static TheoryData<string, string, int> Cases => new()
    {
        { "--verify", "the protocol's record route", 0 },
        { "--verify", "the pages' record link", 0 },
        { "--verify", "a user with no record", 11 },
        { "--verify", "a wrong app key", 8 },
        { "--verify", "nothing listening", 11 },
        { "--verify", "an answer larger than a record", 7 },
        { "--verify", "a declared length larger than a record", 7 },
        { "--replay", "a user with no record", 11 },
    };

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(folder);
        served = await ServedRecord.StartAsync(record);
        // Two kinds of oversized answer, chosen by the request's path. The declared one can be
        // refused from its Content-Length header; the other is chunked and so announces no length,
        // which means its size shows only while the body is being read.
        hostile = new LoopbackHttpServer(async (request, response) =>
        {
            if (request.Target.Contains("declared", StringComparison.Ordinal))
            {
                // Says it is large and sends nothing: refused on the header, before anything is read.
                response.StatusCode = 200;
                response.ContentLength64 = 10_000_000;
                response.Abort();
                return;
            }

            response.StatusCode = 200;
            response.SendChunked = true;
            var chunk = new byte[16 * 1024];
            // Eight chunks of 16 KiB make 131,072 bytes, which the case expects to be refused as
            // too large with exit code 7.
            for (var i = 0; i < 8; i++)
            {
                await response.OutputStream.WriteAsync(chunk);
            }

            response.Close();
        });
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_record_s_address_is_fetched_with_bounds_and_checked_like_a_file(string option, string kind, int code)
    {
        // The default arm serves "an answer larger than a record"; its path must not contain
        // "declared", or the handler would take the other branch.
        var address = kind switch
        {
            "the protocol's record route" => served!.ProtocolAddress(served.PublicId),
            "the pages' record link" => served!.PageAddress,
            "a user with no record" => served!.ProtocolAddress("bob"),
            "a wrong app key" => served!.BaseAddress + "leaderboard/v2.0/appkeys/WrongKey00000001/factors/1/users/ann/record",
            "nothing listening" => "http://127.0.0.1:9/record",
            "a declared length larger than a record" => hostile!.BaseUrl + "declared",
            _ => hostile!.BaseUrl + "large",
        };

        var (exit, output) = ToolRun.Run("dotnet", new Dictionary<string, string> { ["BRICKVOLLEY_DATA_DIR"] = folder }, GameProcess.BuiltGame(), option, address);

        Assert.True(exit == code, $"exit {exit}, expected {code}: {output}");
        Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        if (code == 0)
        {
            Assert.StartsWith($"score {record.FinalScore}, turns {record.FinalTurns}: match", output, StringComparison.Ordinal);
        }
        else if (code != 8)
        {
            Assert.StartsWith("The record could not be downloaded: ", output, StringComparison.Ordinal);
        }

        Assert.False(Directory.Exists(Path.Combine(folder, "games")));
    }

    public void Dispose() => hostile?.Dispose();

    public async Task DisposeAsync()
    {
        // Null when InitializeAsync failed before the server had started; the folder is still
        // deleted then.
        if (served is not null)
        {
            await served.DisposeAsync();
        }

        Directory.Delete(folder, recursive: true);
    }
}
