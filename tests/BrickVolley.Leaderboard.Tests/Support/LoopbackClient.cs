using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;

namespace BrickVolley.Leaderboard.Tests.Support;

/// <summary>
/// An HTTP client whose connections leave from a loopback address of its own (127.0.0.2, 127.0.0.3, ...), so
/// on one machine each client has its own address, as players behind a proxy do.
/// </summary>
internal sealed class LoopbackClient(IPAddress local) : IDisposable
{
    private readonly HttpClient http = new(new SocketsHttpHandler
    {
        ConnectCallback = async (context, cancellation) =>
        {
            var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
            try
            {
                socket.Bind(new IPEndPoint(local, 0));
                await socket.ConnectAsync(context.DnsEndPoint, cancellation);
                return new NetworkStream(socket, ownsSocket: true);
            }
            catch
            {
                socket.Dispose();
                throw;
            }
        },
    })
    { Timeout = TimeSpan.FromSeconds(30) };

    public IPAddress Local { get; } = local;

    /// <summary>A submission to board 1; the answer's result code and the instance the proxy named (if any).</summary>
    public async Task<(int Code, string? ServedBy)> SubmitAsync(
        string baseAddress, string appKey, string user, int value, string? forwardedFor = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post,
            new Uri($"{baseAddress}leaderboard/v2.0/appkeys/{appKey}//factors/1/users/{user}/score-with-extra"))
        {
            Content = new StringContent($"{{\"extra\":\"kr|{user}\",\"score\":{value},\"transactionId\":{value}}}", Encoding.UTF8, "application/json"),
        };
        if (forwardedFor is not null)
        {
            request.Headers.Add("X-Forwarded-For", forwardedFor);
        }

        using var response = await http.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        using var json = JsonDocument.Parse(text);
        var code = json.RootElement.GetProperty("header").GetProperty("resultCode").GetInt32();
        return (code, response.Headers.TryGetValues("X-Served-By", out var names) ? names.First() : null);
    }

    public void Dispose() => http.Dispose();
}
