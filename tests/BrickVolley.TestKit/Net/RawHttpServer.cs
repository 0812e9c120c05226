using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace BrickVolley.TestKit.Net;

/// <summary>What <see cref="RawHttpServer"/> does with a request.</summary>
public abstract record RawReply
{
    /// <summary>An HTTP answer with the body sent whole.</summary>
    public static RawReply Answer(string body, int status = 200, string contentType = "application/json") =>
        new Bytes(Encoding.UTF8.GetBytes(
            $"HTTP/1.1 {status} X\r\nContent-Type: {contentType}\r\nContent-Length: {Encoding.UTF8.GetByteCount(body)}\r\nConnection: close\r\n\r\n{body}"));

    /// <summary>Headers that promise more body than is sent before the connection closes.</summary>
    public static RawReply CutShort(string bodyStart, int declaredLength) =>
        new Bytes(Encoding.UTF8.GetBytes(
            $"HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: {declaredLength}\r\nConnection: close\r\n\r\n{bodyStart}"));

    /// <summary>The connection is torn down (TCP reset) without an answer.</summary>
    public static RawReply Reset { get; } = new ResetReply();

    /// <summary>The connection is held open and nothing is ever sent.</summary>
    public static RawReply Silence { get; } = new SilenceReply();

    public sealed record Bytes(byte[] Data) : RawReply;

    public sealed record ResetReply : RawReply;

    public sealed record SilenceReply : RawReply;
}

/// <summary>
/// A tiny HTTP/1.1 server on 127.0.0.1 that records every request and replies as the test says: well-formed or
/// hostile answers, a reset, or silence. One request per connection; the connections are <see cref="RawTcpServer"/>'s.
/// </summary>
public sealed class RawHttpServer : IDisposable
{
    private readonly ConcurrentQueue<RecordedRequest> requests = new();
    private readonly Func<RecordedRequest, RawReply> reply;
    private readonly RawTcpServer connections;

    public RawHttpServer(Func<RecordedRequest, RawReply> reply)
    {
        this.reply = reply;
        connections = new RawTcpServer(ServeAsync);
    }

    public RawHttpServer(RawReply always)
        : this(_ => always)
    {
    }

    public int Port => connections.Port;

    /// <summary>"http://127.0.0.1:port/".</summary>
    public string BaseAddress => $"http://127.0.0.1:{Port}/";

    public IReadOnlyList<RecordedRequest> Requests => [.. requests];

    /// <summary>A loopback port with nothing listening on it.</summary>
    public static int ClosedPort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    /// <summary>Stops listening and closes every connection, the silent ones among them.</summary>
    public void Dispose() => connections.Dispose();

    private async Task ServeAsync(NetworkStream stream, RawTcpServer server)
    {
        var request = await ReadRequestAsync(stream, server.Stopping).ConfigureAwait(false);
        if (request is null)
        {
            return;
        }

        requests.Enqueue(request);
        switch (reply(request))
        {
            case RawReply.Bytes bytes:
                await stream.WriteAsync(bytes.Data, server.Stopping).ConfigureAwait(false);
                await stream.FlushAsync(server.Stopping).ConfigureAwait(false);
                stream.Socket.Shutdown(SocketShutdown.Send);
                break;
            case RawReply.ResetReply:
                // Closing with a zero linger sends a reset instead of the orderly goodbye.
                stream.Socket.LingerState = new LingerOption(true, 0);
                break;
            default:
                // Held open, saying nothing, until the server stops.
                await Task.Delay(Timeout.Infinite, server.Stopping).ConfigureAwait(false);
                break;
        }
    }

    private static async Task<RecordedRequest?> ReadRequestAsync(NetworkStream stream, CancellationToken stopping)
    {
        var buffer = new List<byte>(4096);
        var chunk = new byte[4096];
        var headEnd = -1;
        while (headEnd < 0)
        {
            var read = await stream.ReadAsync(chunk, stopping).ConfigureAwait(false);
            if (read == 0)
            {
                return null;
            }

            buffer.AddRange(chunk.AsSpan(0, read));
            headEnd = IndexOfHeadEnd(buffer);
        }

        var head = Encoding.ASCII.GetString([.. buffer.GetRange(0, headEnd)]).Split("\r\n");
        var requestLine = head[0].Split(' ');
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var line in head.Skip(1))
        {
            var colon = line.IndexOf(':', StringComparison.Ordinal);
            if (colon > 0)
            {
                headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
            }
        }

        var length = headers.TryGetValue("Content-Length", out var text) ? int.Parse(text, System.Globalization.CultureInfo.InvariantCulture) : 0;
        var bodyStart = headEnd + 4;
        while (buffer.Count - bodyStart < length)
        {
            var read = await stream.ReadAsync(chunk, stopping).ConfigureAwait(false);
            if (read == 0)
            {
                break;
            }

            buffer.AddRange(chunk.AsSpan(0, read));
        }

        byte[] body = [.. buffer.GetRange(bodyStart, Math.Min(length, buffer.Count - bodyStart))];
        return new RecordedRequest(requestLine[0], requestLine[1], headers, body);
    }

    private static int IndexOfHeadEnd(List<byte> buffer)
    {
        for (var i = 0; i + 3 < buffer.Count; i++)
        {
            if (buffer[i] == '\r' && buffer[i + 1] == '\n' && buffer[i + 2] == '\r' && buffer[i + 3] == '\n')
            {
                return i;
            }
        }

        return -1;
    }
}
