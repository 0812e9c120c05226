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
/// hostile answers, a reset, or silence. One request per connection.
/// </summary>
public sealed class RawHttpServer : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private readonly ConcurrentQueue<RecordedRequest> requests = new();
    private readonly ConcurrentBag<TcpClient> held = [];
    private readonly Func<RecordedRequest, RawReply> reply;

    public RawHttpServer(Func<RecordedRequest, RawReply> reply)
    {
        this.reply = reply;
        listener.Start();
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        _ = Task.Run(AcceptAsync);
    }

    public RawHttpServer(RawReply always)
        : this(_ => always)
    {
    }

    public int Port { get; }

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

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        foreach (var client in held)
        {
            client.Dispose();
        }

        stop.Dispose();
    }

    private async Task AcceptAsync()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stop.Token).ConfigureAwait(false);
            }
            catch (Exception ex) when (ex is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                return;
            }

            _ = Task.Run(() => ServeAsync(client));
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        try
        {
            var stream = client.GetStream();
            var request = await ReadRequestAsync(stream).ConfigureAwait(false);
            if (request is null)
            {
                client.Dispose();
                return;
            }

            requests.Enqueue(request);
            switch (reply(request))
            {
                case RawReply.Bytes bytes:
                    await stream.WriteAsync(bytes.Data, stop.Token).ConfigureAwait(false);
                    await stream.FlushAsync(stop.Token).ConfigureAwait(false);
                    client.Client.Shutdown(SocketShutdown.Send);
                    client.Dispose();
                    break;
                case RawReply.ResetReply:
                    client.Client.LingerState = new LingerOption(true, 0);
                    client.Dispose();
                    break;
                default:
                    held.Add(client);
                    break;
            }
        }
        catch (Exception ex) when (ex is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
        {
            client.Dispose();
        }
    }

    private async Task<RecordedRequest?> ReadRequestAsync(NetworkStream stream)
    {
        var buffer = new List<byte>(4096);
        var chunk = new byte[4096];
        var headEnd = -1;
        while (headEnd < 0)
        {
            var read = await stream.ReadAsync(chunk, stop.Token).ConfigureAwait(false);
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
            var read = await stream.ReadAsync(chunk, stop.Token).ConfigureAwait(false);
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
