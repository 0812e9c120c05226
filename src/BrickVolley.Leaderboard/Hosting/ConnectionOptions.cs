namespace BrickVolley.Leaderboard.Hosting;

/// <summary>
/// The connection limits ("Leaderboard:Connections"). Every open connection holds a file descriptor; at the
/// process's limit the server can accept nothing more and spins, so it refuses connections well before it.
/// </summary>
public sealed class ConnectionOptions
{
    /// <summary>
    /// Most connections open at once; 0 (the default) takes the file-descriptor limit less what the process holds
    /// at start and a quarter of the limit (at least 128) kept free. Connections past it are closed as they arrive.
    /// </summary>
    public int Max { get; set; }

    /// <summary>
    /// Most connections open at once from one network address; 0 turns this limit off. Behind a proxy every
    /// connection comes from the proxy's address: the addresses in "Leaderboard:KnownProxies" are not held to
    /// it (set the per-client limit at the proxy).
    /// </summary>
    public int MaxPerAddress { get; set; } = 64;

    /// <summary>How long a keep-alive connection may stay idle, in seconds, before the server closes it.</summary>
    public int KeepAliveSeconds { get; set; } = 20;

    /// <summary>
    /// Whether HTTPS endpoints also offer HTTP/2 (chosen in the TLS handshake). Off, every endpoint speaks
    /// HTTP/1.1 only, as the game does. Cleartext endpoints never speak HTTP/2.
    /// </summary>
    public bool Http2 { get; set; }
}
