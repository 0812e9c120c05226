/*
 * Speaks HTTP/1.1 by hand over one TCP connection, so the test decides which bytes leave in which
 * write. Writes go straight to the stream, while answers are read through one buffer that
 * ReadUntilAsync and ReadExactlyAsync fill and Take empties. ReadResponseAsync takes a head up to
 * its blank line, then a body by length or by chunks, and leaves later bytes buffered for the next
 * answer. Reads share that buffer, so they must run one at a time, in the order of the requests.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace BrickVolley.Leaderboard.Tests.Support;

/// <summary>
/// One keep-alive HTTP/1.1 connection over a plain socket, for what a framework client would smooth over:
/// headers and body in separate writes, hand-made chunked bodies, bodies that never finish.
/// </summary>
internal sealed class RawHttpConnection : IAsyncDisposable
{
    private readonly TcpClient client;
    private readonly NetworkStream stream;
    /// <summary>
    /// The bytes received but not yet taken are at 0 to buffered - 1. The buffer does not grow, so
    /// a head, a Content-Length body or a chunk with its line end must fit in 16384 bytes.
    /// </summary>
    private readonly byte[] buffer = new byte[16 * 1024];
    private int buffered;

    private RawHttpConnection(TcpClient client)
    {
        this.client = client;
        stream = client.GetStream();
    }

    /// <summary>Connects to the server, from <paramref name="from"/> (another loopback address, say) when given.</summary>
    public static async Task<RawHttpConnection> OpenAsync(string baseAddress, IPAddress? from = null)
    {
        var address = new Uri(baseAddress);
        // Port 0 fixes only the source address and leaves the source port to the system.
        var client = from is null ? new TcpClient() : new TcpClient(new IPEndPoint(from, 0));
        // Without this, Nagle's algorithm could hold back a small second write and merge it with
        // later ones, and the separate writes would be lost.
        client.NoDelay = true;
        // The host must be an IP address: Parse throws on a name such as localhost.
        await client.ConnectAsync(IPAddress.Parse(address.Host), address.Port);
        return new RawHttpConnection(client);
    }

    /// <summary>A GET on this connection.</summary>
    public async Task<(int Status, string Body)> GetAsync(string path)
    {
        await WriteAsync($"GET {path} HTTP/1.1\r\nHost: 127.0.0.1\r\n\r\n");
        return await ReadResponseAsync();
    }

    /// <summary>Sends raw bytes as one write.</summary>
    public async Task WriteAsync(string text)
    {
        await stream.WriteAsync(Encoding.UTF8.GetBytes(text));
        await stream.FlushAsync();
    }

    /// <summary>Sends raw bytes as one write.</summary>
    public async Task WriteAsync(byte[] bytes)
    {
        await stream.WriteAsync(bytes);
        await stream.FlushAsync();
    }

    /// <summary>A POST whose headers and body leave in two writes, as many HTTP clients send them.</summary>
    public async Task<(int Status, string Body)> PostInTwoWritesAsync(string path, string body)
    {
        // Content-Length counts bytes, not characters: "é" is one character but 2 bytes in UTF-8.
        var bytes = Encoding.UTF8.GetBytes(body);
        await WriteAsync($"POST {path} HTTP/1.1\r\nHost: 127.0.0.1\r\nContent-Type: application/json\r\nContent-Length: {bytes.Length}\r\n\r\n");
        await WriteAsync(bytes);
        return await ReadResponseAsync();
    }

    /// <summary>Reads one answer with a Content-Length or chunked body.</summary>
    public async Task<(int Status, string Body)> ReadResponseAsync()
    {
        var head = await ReadUntilAsync("\r\n\r\n"u8.ToArray());
        var lines = Encoding.ASCII.GetString(head).Split("\r\n");
        // "HTTP/1.1 200 OK" splits at the spaces, and index 1 holds "200".
        var status = int.Parse(lines[0].Split(' ')[1], CultureInfo.InvariantCulture);
        // Stays -1 without a Content-Length header, which is later read as an empty body.
        var length = -1;
        var chunked = false;
        foreach (var line in lines.Skip(1))
        {
            var colon = line.IndexOf(':', StringComparison.Ordinal);
            if (colon < 0)
            {
                continue;
            }

            var name = line[..colon].Trim();
            var value = line[(colon + 1)..].Trim();
            if (name.Equals("Content-Length", StringComparison.OrdinalIgnoreCase))
            {
                length = int.Parse(value, CultureInfo.InvariantCulture);
            }
            else if (name.Equals("Transfer-Encoding", StringComparison.OrdinalIgnoreCase) && value.Contains("chunked", StringComparison.OrdinalIgnoreCase))
            {
                chunked = true;
            }
        }

        // Chunked wins when both headers are present, as HTTP/1.1 requires.
        if (!chunked)
        {
            return (status, Encoding.UTF8.GetString(await ReadExactlyAsync(Math.Max(0, length))));
        }

        var body = new List<byte>();
        while (true)
        {
            var sizeLine = Encoding.ASCII.GetString(await ReadUntilAsync("\r\n"u8.ToArray())).Trim();
            // The size line must be a bare hexadecimal number: "1a" means 26 bytes of data, so 28
            // are read with the line end. After size 0, the two extra bytes are the blank line
            // that ends the body.
            var size = int.Parse(sizeLine, NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            var chunk = await ReadExactlyAsync(size + 2);
            if (size == 0)
            {
                return (status, Encoding.UTF8.GetString([.. body]));
            }

            body.AddRange(chunk.AsSpan(0, size).ToArray());
        }
    }

    /// <summary>Whether the server has closed the connection (a read ends), waiting at most <paramref name="wait"/>.</summary>
    public async Task<bool> IsClosedAsync(TimeSpan wait)
    {
        using var timeout = new CancellationTokenSource(wait);
        try
        {
            // Arriving bytes give false and are not kept for a later read, so ask only when no
            // answer is due. A reset connection surfaces as IOException and counts as closed.
            return await stream.ReadAsync(buffer.AsMemory(buffered), timeout.Token) == 0;
        }
        catch (OperationCanceledException)
        {
            return false;
        }
        catch (IOException)
        {
            return true;
        }
    }

    private async Task<byte[]> ReadUntilAsync(byte[] end)
    {
        while (true)
        {
            // The search covers all buffered bytes again after each fill, so an end marker split
            // over two reads is still found.
            var at = buffer.AsSpan(0, buffered).IndexOf(end);
            if (at >= 0)
            {
                // The marker is consumed but not returned: found at 2 with a length of 4, it takes
                // 6 bytes and returns 2.
                return Take(at + end.Length)[..at];
            }

            await FillAsync();
        }
    }

    private async Task<byte[]> ReadExactlyAsync(int count)
    {
        // A count of 0 returns an empty array without touching the socket.
        while (buffered < count)
        {
            await FillAsync();
        }

        return Take(count);
    }

    private async Task FillAsync()
    {
        var read = await stream.ReadAsync(buffer.AsMemory(buffered));
        if (read == 0)
        {
            throw new IOException("the server closed the connection");
        }

        buffered += read;
    }

    private byte[] Take(int count)
    {
        var taken = buffer.AsSpan(0, count).ToArray();
        // Moves the rest to the front, which CopyTo does correctly even when the ranges overlap:
        // with 10 buffered and 4 taken, 6 bytes move to index 0.
        buffer.AsSpan(count, buffered - count).CopyTo(buffer);
        buffered -= count;
        return taken;
    }

    public ValueTask DisposeAsync()
    {
        client.Dispose();
        return ValueTask.CompletedTask;
    }
}
