/*
 * Drives HttpRequest into its unhappy endings over loopback: unusable URLs, a refused connection,
 * broken or oversized answers, aborts and a timeout. Each test creates a request, calls Send,
 * polls until it is done where the outcome depends on the network, then reads Result and the
 * related properties. RawTcpServer runs a script given by the test and writes raw bytes, so an
 * answer can be malformed, cut short or withheld. The theory parameters captured by the script
 * choose what it writes. Some URLs carry key=SECRET so that a test can check that Error does not
 * repeat the query.
 */
using System.Net;
using System.Net.Sockets;
using BrickVolley.Engine.Net;
using BrickVolley.TestKit.Net;

namespace BrickVolley.Engine.Tests.Net;

public sealed class HttpRequestFailureTests
{
    [Theory]
    [InlineData("")]
    [InlineData("not a url")]
    [InlineData("/relative/path?key=SECRET")]
    [InlineData("ftp://127.0.0.1/file?key=SECRET")]
    [InlineData("file:///etc/passwd?key=SECRET")]
    [InlineData("mailto:someone@example.invalid?key=SECRET")]
    [InlineData("http://")]
    [InlineData("http://bad host/?key=SECRET")]
    public void Bad_url_is_a_connection_error_right_at_Send(string url)
    {
        using var request = HttpRequest.Get(url);

        // No polling follows: a URL that cannot be used has to be rejected inside Send, without an
        // exception, so IsDone must already be true when the call returns.
        request.Send();

        Assert.True(request.IsDone);
        Assert.Equal(HttpRequestResult.ConnectionError, request.Result);
        Assert.True(request.IsError);
        Assert.Equal(0, request.StatusCode);
        Assert.DoesNotContain("SECRET", request.Error!, StringComparison.Ordinal);
    }

    [Fact]
    public void Refused_connection_is_a_connection_error()
    {
        // Port 0 lets the system pick a free port. It has to be read between Start and Stop,
        // because LocalEndpoint reports the real number only while the listener is active; after
        // Stop nothing listens there and a connect is refused.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        using var request = HttpRequest.Get("http://127.0.0.1:" + port + "/scores?key=SECRET");

        request.Send();
        RequestPolling.WaitUntilDone(request);

        Assert.Equal(HttpRequestResult.ConnectionError, request.Result);
        Assert.Equal(0, request.StatusCode);
        Assert.False(string.IsNullOrEmpty(request.Error));
        Assert.DoesNotContain("SECRET", request.Error, StringComparison.Ordinal);
        Assert.Equal("", request.Text);
    }

    /// <summary>
    /// "hang up at once" matches no case in the switch below, so its handler returns without
    /// writing a byte.
    /// </summary>
    public static TheoryData<string> BrokenAnswers => ["hang up at once", "garbage", "body cut short", "head cut short"];

    [Theory]
    [MemberData(nameof(BrokenAnswers))]
    public void Broken_answer_is_a_connection_error(string answer)
    {
        using var server = new RawTcpServer(async (stream, self) =>
        {
            await self.ReadRequestHeadAsync(stream);
            switch (answer)
            {
                case "garbage":
                    await RawTcpServer.WriteAsync(stream, "THIS IS NOT HTTP\r\n\r\n");
                    break;
                case "body cut short":
                    // The head promises 100 bytes but only 10 follow. The request must fail
                    // instead of passing off the short body as complete, and the last assertion
                    // checks that those 10 bytes do not show up in Text.
                    await RawTcpServer.WriteAsync(stream, "HTTP/1.1 200 OK\r\nContent-Length: 100\r\n\r\nonly ten..");
                    break;
                case "head cut short":
                    // Stops in the middle of a header name, so the blank line that ends the head
                    // never arrives.
                    await RawTcpServer.WriteAsync(stream, "HTTP/1.1 200 OK\r\nContent-Len");
                    break;
            }
        });
        using var request = HttpRequest.Get(server.Url);

        request.Send();
        RequestPolling.WaitUntilDone(request);

        Assert.Equal(HttpRequestResult.ConnectionError, request.Result);
        Assert.False(string.IsNullOrEmpty(request.Error));
        Assert.Equal("", request.Text);
    }

    /// <summary>
    /// Both framings are tested at the limit and one byte past it. Content-Length announces the
    /// size in the head, while a chunked body reveals it only as the bytes are counted, so the two
    /// can break independently.
    /// </summary>
    public static TheoryData<bool, int, bool> BodySizes => new()
    {
        // chunked, body bytes, accepted
        { false, HttpRequest.DefaultMaxResponseBytes, true },
        { false, HttpRequest.DefaultMaxResponseBytes + 1, false },
        { true, HttpRequest.DefaultMaxResponseBytes, true },
        { true, HttpRequest.DefaultMaxResponseBytes + 1, false },
        { true, 8 * HttpRequest.DefaultMaxResponseBytes, false },
    };

    [Theory]
    [MemberData(nameof(BodySizes))]
    public void Body_over_the_size_limit_is_a_protocol_error(bool chunked, int bodyBytes, bool accepted)
    {
        using var server = new RawTcpServer(async (stream, self) =>
        {
            await self.ReadRequestHeadAsync(stream);
            await RawTcpServer.WriteAsync(stream, chunked
                ? "HTTP/1.1 200 OK\r\nTransfer-Encoding: chunked\r\n\r\n"
                : "HTTP/1.1 200 OK\r\nContent-Length: " + bodyBytes + "\r\n\r\n");
            var block = new byte[64 * 1024];
            Array.Fill(block, (byte)'a');
            // Sends 64 KiB blocks with the remainder last: 1,048,576 bytes make 16 full blocks,
            // and one byte more adds a seventeenth block of size 1.
            for (var sent = 0; sent < bodyBytes; sent += block.Length)
            {
                var size = Math.Min(block.Length, bodyBytes - sent);
                if (chunked)
                {
                    // A chunk starts with its size in hexadecimal, so a full block is announced as
                    // "10000" and a single byte as "1".
                    await RawTcpServer.WriteAsync(stream, size.ToString("x") + "\r\n");
                }

                await stream.WriteAsync(block.AsMemory(0, size), self.Stopping);
                if (chunked)
                {
                    await RawTcpServer.WriteAsync(stream, "\r\n");
                }
            }

            if (chunked)
            {
                // The zero-length chunk marks the end of the body; without it even an accepted
                // body would look cut short.
                await RawTcpServer.WriteAsync(stream, "0\r\n\r\n");
            }
        });
        using var request = HttpRequest.Get(server.Url);

        request.Send();
        RequestPolling.WaitUntilDone(request);

        if (accepted)
        {
            Assert.Equal(HttpRequestResult.Success, request.Result);
            // The body is all ASCII, one byte per character, so the text length equals the byte
            // count.
            Assert.Equal(bodyBytes, request.Text.Length);
        }
        else
        {
            Assert.Equal(HttpRequestResult.ProtocolError, request.Result);
            // The status stays readable although the body was refused, which sets this apart from
            // a connection error with status 0. Nothing of the partial body is handed out.
            Assert.Equal(200, request.StatusCode);
            Assert.Contains("larger than 1048576 bytes", request.Error, StringComparison.Ordinal);
            Assert.Equal("", request.Text);
        }
    }

    public static TheoryData<bool, bool> AbortCases => new()
    {
        // by Dispose, after the response head
        { false, false },
        { true, false },
        { false, true },
        { true, true },
    };

    [Theory]
    [MemberData(nameof(AbortCases))]
    public void Abort_of_a_request_the_server_holds_open_ends_it_at_once_and_closes_the_socket(bool byDispose, bool afterHead)
    {
        using var server = new RawTcpServer(async (stream, self) =>
        {
            await self.ReadRequestHeadAsync(stream);
            if (afterHead)
            {
                // Only 7 of the promised 1000 bytes are sent, so the client is still reading the
                // body when the abort comes.
                await RawTcpServer.WriteAsync(stream, "HTTP/1.1 200 OK\r\nContent-Length: 1000\r\n\r\npartial");
            }

            await self.WaitForClientToCloseAsync(stream);
        });
        var request = HttpRequest.PostJson(server.Url, "{\"score\":1}");
        request.Send();
        // Waiting until the server has the request makes sure the abort hits one in flight, not
        // one still waiting to connect.
        RequestPolling.WaitFor(server.RequestReceived.Task, "the server never saw the request");
        Assert.False(request.IsDone);

        if (byDispose)
        {
            request.Dispose();
        }
        else
        {
            request.Abort();
        }

        // Done on the very same frame the game gave up, with no wait for the pool thread.
        Assert.True(request.IsDone);
        Assert.Equal(HttpRequestResult.Aborted, request.Result);
        Assert.True(request.IsError);
        Assert.Equal("", request.Text);
        RequestPolling.WaitFor(server.ClientClosed.Task, "the socket stayed open after the abort");
        // Checked again once the socket has closed: the failure that closing causes in the
        // background must not overwrite Aborted.
        Assert.Equal(HttpRequestResult.Aborted, request.Result);
    }

    [Fact]
    public void Abort_before_Send_means_nothing_is_sent()
    {
        using var server = new LoopbackHttpServer((_, response) => LoopbackHttpServer.RespondAsync(response, 200, "ok"));
        using var abandoned = HttpRequest.Get(server.BaseUrl + "abandoned");
        using var later = HttpRequest.Get(server.BaseUrl + "later");

        abandoned.Abort();
        abandoned.Send();
        // The second request gives the test something to wait for. Once it is answered, the
        // server's log must hold it alone, which shows that Send after Abort did nothing.
        later.Send();
        RequestPolling.WaitUntilDone(later);

        Assert.Equal(HttpRequestResult.Aborted, abandoned.Result);
        Assert.Equal("/later", Assert.Single(server.Requests).Target);
    }

    [Fact]
    public void Own_deadline_ends_a_silent_server_as_a_connection_error()
    {
        using var server = new RawTcpServer(async (stream, self) =>
        {
            await self.ReadRequestHeadAsync(stream);
            await self.WaitForClientToCloseAsync(stream);
        });
        using var request = HttpRequest.Get(server.Url);
        // Far below the 30 seconds the polling helper allows, so the request's own deadline ends
        // the wait. It is reported as ConnectionError, not as Aborted, which is kept for the
        // caller giving up.
        request.Timeout = TimeSpan.FromMilliseconds(200);

        request.Send();
        RequestPolling.WaitUntilDone(request);

        Assert.Equal(HttpRequestResult.ConnectionError, request.Result);
        Assert.StartsWith("No answer within", request.Error, StringComparison.Ordinal);
        RequestPolling.WaitFor(server.ClientClosed.Task, "the socket stayed open after the deadline");
    }
}
