/*
 * Sends faulty score submissions over a raw socket, so that the headers, chunk sizes and body
 * bytes can be wrong in ways an HTTP client library would refuse to send. Requests supplies
 * complete but malformed requests to the theory, while the second test sends a body that stops
 * short and leaves the connection open. Both expect HTTP 200 with BadParameter in the JSON header.
 * Each run starts its own server, so no row from another case can be in the count.
 */
using System.Text;
using System.Text.Json;
using BrickVolley.Leaderboard.Protocol;
using BrickVolley.Leaderboard.Tests.Support;

namespace BrickVolley.Leaderboard.Tests.Hostile;

/// <summary>Bodies that are the client's fault get the client's code, never the server-error code.</summary>
public sealed class ClientMistakeTests
{
    private const string Submit = "/leaderboard/v2.0/appkeys/" + BoardServer.AppKey + "/factors/1/users/a/score-with-extra";

    private static byte[] Ascii(string text) => Encoding.ASCII.GetBytes(text);

    public static TheoryData<string, byte[]> Requests()
    {
        // Ends after a header line and without the blank line, because each case adds its own
        // length or chunking header before closing the head.
        const string head = "POST " + Submit + " HTTP/1.1\r\nHost: 127.0.0.1\r\nContent-Type: application/json\r\n";
        var notUtf8 = Ascii("{\"extra\":\"kr|\u0001\",\"score\":1,\"transactionId\":3}");
        // The patch has to follow the encoding, since ASCII encoding would turn a character above
        // 127 into a question mark. It swaps one byte for one byte, so the Content-Length taken
        // from the array stays right.
        notUtf8[Array.IndexOf(notUtf8, (byte)1)] = 0xC3; // a lead byte with nothing after it
        var longChunk = new string('x', 80_000);
        // Only one thing is wrong in each case. The third announces 2 bytes and sends the 8 of
        // {"extra". In the last the framing is correct: 80,000 characters plus two quotes make
        // 80,002, written as hex 13882, so only the size can be refused.
        return new TheoryData<string, byte[]>
        {
            { "bytes that are not UTF-8", [.. Ascii(head + $"Content-Length: {notUtf8.Length}\r\n\r\n"), .. notUtf8] },
            { "a chunk size that is not a number", Ascii(head + "Transfer-Encoding: chunked\r\n\r\nzz\r\n{}\r\n0\r\n\r\n") },
            { "a chunk longer than it said", Ascii(head + "Transfer-Encoding: chunked\r\n\r\n2\r\n{\"extra\"\r\n0\r\n\r\n") },
            {
                "a chunked body past the server's cap",
                Ascii(head + $"Transfer-Encoding: chunked\r\n\r\n{longChunk.Length + 2:x}\r\n\"{longChunk}\"\r\n0\r\n\r\n")
            },
        };
    }

    [SkippableTheory]
    [MemberData(nameof(Requests))]
    public async Task A_body_the_client_got_wrong_is_a_bad_parameter(string what, byte[] request)
    {
        await using var server = await BoardServer.StartAsync("sqlite");
        await using var connection = await RawHttpConnection.OpenAsync(server.BaseAddress);
        await connection.WriteAsync(request);
        var (status, body) = await connection.ReadResponseAsync();
        // Assert.True is used for its message, which names the failing case.
        Assert.True(status == 200, what);
        using var answer = JsonDocument.Parse(body);
        Assert.Equal(ResultCode.BadParameter, answer.RootElement.GetProperty("header").GetProperty("resultCode").GetInt32());
        Assert.Equal(0, (await server.CountAsync(1)).TotalCount);
    }

    [SkippableFact]
    public async Task A_body_that_stops_arriving_is_a_bad_parameter_once_the_server_gives_up_on_it()
    {
        await using var server = await BoardServer.StartAsync("sqlite");
        await using var connection = await RawHttpConnection.OpenAsync(server.BaseAddress);
        // Announces 60 bytes and sends 9, then keeps the connection open, so the server sees a
        // stalled body and not an ended one.
        await connection.WriteAsync("POST " + Submit + " HTTP/1.1\r\nHost: 127.0.0.1\r\nContent-Type: application/json\r\nContent-Length: 60\r\n\r\n{\"extra\":");

        // The server's minimum body rate ends the wait (a few seconds); the answer is the client's code.
        var (status, body) = await connection.ReadResponseAsync();
        Assert.Equal(200, status);
        using var answer = JsonDocument.Parse(body);
        Assert.Equal(ResultCode.BadParameter, answer.RootElement.GetProperty("header").GetProperty("resultCode").GetInt32());
    }
}
