namespace BrickVolley.Engine.Net;

/// <summary>
/// The one <see cref="HttpClient"/> every request goes through, so connections are pooled and sockets aren't
/// exhausted. It never retries and never times out by itself beyond the connect phase: each request owns its
/// deadline and cancellation.
/// </summary>
internal static class SharedHttpClient
{
    public static readonly TimeSpan ConnectTimeout = TimeSpan.FromSeconds(10);

    public static HttpClient Instance { get; } = Create();

    private static HttpClient Create()
    {
        var handler = new SocketsHttpHandler
        {
            ConnectTimeout = ConnectTimeout,
            // Re-resolve DNS now and then; a long play session shouldn't stick to a retired server address.
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            PooledConnectionIdleTimeout = TimeSpan.FromMinutes(1),
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = 5,
            UseCookies = false,
            MaxResponseHeadersLength = 64, // KiB
            // A body left unread (aborted, or over the size limit) closes its connection instead of being drained
            // for reuse: draining would keep an aborted socket open for seconds and read a hostile body anyway.
            MaxResponseDrainSize = 0,
        };

        var client = new HttpClient(handler, disposeHandler: true)
        {
            Timeout = Timeout.InfiniteTimeSpan,
        };
        client.DefaultRequestHeaders.UserAgent.ParseAdd(AppIdentity.Current.UserAgent);
        return client;
    }
}
