using System.Net;
using System.Net.Sockets;
using System.Text;

namespace BrickVolley.TestKit.Net;

/// <summary>
/// A loopback TCP server that plays a scripted, possibly broken, HTTP answer: for servers that stall,
/// lie about lengths, send garbage or hang up.
/// </summary>
public sealed class RawTcpServer : IDisposable
{
    private readonly TcpListener _listener;
    private readonly Func<NetworkStream, RawTcpServer, Task> _script;
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _acceptLoop;

    public RawTcpServer(Func<NetworkStream, RawTcpServer, Task> script)
    {
        _script = script;
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        Url = "http://127.0.0.1:" + Port + "/game?key=SECRET";
        _acceptLoop = Task.Run(AcceptLoopAsync);
    }

    public int Port { get; }

    public string Url { get; }

    /// <summary>Set once a request's head has been read.</summary>
    public TaskCompletionSource RequestReceived { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>Set when the client closed the connection while the script waited for it.</summary>
    public TaskCompletionSource ClientClosed { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public CancellationToken Stopping => _stop.Token;

    /// <summary>Reads up to the blank line that ends the request head.</summary>
    public async Task ReadRequestHeadAsync(NetworkStream stream)
    {
        var seen = new StringBuilder();
        var one = new byte[1];
        while (!seen.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
        {
            if (await stream.ReadAsync(one, Stopping) == 0)
            {
                return;
            }

            seen.Append((char)one[0]);
        }

        RequestReceived.TrySetResult();
    }

    /// <summary>Waits until the client hangs up (read returns 0 or the socket resets).</summary>
    public async Task WaitForClientToCloseAsync(NetworkStream stream)
    {
        var buffer = new byte[256];
        try
        {
            while (await stream.ReadAsync(buffer, Stopping) > 0)
            {
            }
        }
        catch (IOException)
        {
        }

        ClientClosed.TrySetResult();
    }

    public static Task WriteAsync(NetworkStream stream, string text) =>
        stream.WriteAsync(Encoding.ASCII.GetBytes(text)).AsTask();

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        _acceptLoop.Wait(TimeSpan.FromSeconds(10));
        _stop.Dispose();
    }

    private async Task AcceptLoopAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception ex) when (ex is SocketException or OperationCanceledException or ObjectDisposedException)
            {
                return;
            }

            _ = Task.Run(async () =>
            {
                using (client)
                {
                    try
                    {
                        await _script(client.GetStream(), this);
                    }
                    catch (Exception ex) when (ex is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
                    {
                        // Broken pipes are the point of these servers.
                    }
                }
            });
        }
    }
}
