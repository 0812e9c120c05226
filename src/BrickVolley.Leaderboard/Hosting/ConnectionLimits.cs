using System.Globalization;
using System.Net;
using Microsoft.AspNetCore.Connections;

namespace BrickVolley.Leaderboard.Hosting;

/// <summary>The connection limits in force, worked out once at start from the settings and the descriptor limit.</summary>
public sealed class ConnectionLimits
{
    private readonly Dictionary<IPAddress, int> openByAddress = [];
    private readonly List<IPAddress> proxies;
    private readonly List<System.Net.IPNetwork> proxyNetworks;

    /// <param name="knownProxies">The "Leaderboard:KnownProxies" entries: every client behind a proxy arrives
    /// from the proxy's address, so connections from those addresses are not held to the per-address share.</param>
    public ConnectionLimits(ConnectionOptions options, long? descriptorLimit, int openDescriptors, IEnumerable<string>? knownProxies = null)
    {
        (proxies, proxyNetworks) = TrustedProxies.Parse(knownProxies ?? []);
        DescriptorLimit = descriptorLimit;
        Max = options.Max > 0 ? options.Max : descriptorLimit is { } limit ? CapFor(limit, openDescriptors) : null;
        MaxPerAddress = options.MaxPerAddress;
        KeepAlive = TimeSpan.FromSeconds(options.KeepAliveSeconds);
    }

    /// <summary>The process's open-file limit, when the system tells it.</summary>
    public long? DescriptorLimit { get; }

    /// <summary>Most connections open at once; null when neither configured nor derivable.</summary>
    public long? Max { get; }

    /// <summary>Most connections from one address (a known proxy excepted); 0 for no limit.</summary>
    public int MaxPerAddress { get; }

    public TimeSpan KeepAlive { get; }

    /// <summary>
    /// The cap below a descriptor limit: what the process already holds when the server is set up (the runtime,
    /// the logs) stays, and a quarter of the limit (at least 128) is kept free for the store's files, for
    /// connections that arrive past the cap (each holds a descriptor until it is turned away) and for files
    /// opened later.
    /// </summary>
    public static long CapFor(long descriptorLimit, int openDescriptors) =>
        Math.Max(16, descriptorLimit - openDescriptors - Math.Max(128, descriptorLimit / 4));

    /// <summary>How many descriptors this process holds now (Linux: /proc/self/fd); 0 when the system does not tell.</summary>
    public static int CountOpenDescriptors()
    {
        try
        {
            return Directory.Exists("/proc/self/fd") ? Directory.EnumerateFileSystemEntries("/proc/self/fd").Count() : 0;
        }
        catch (IOException)
        {
            return 0;
        }
        catch (UnauthorizedAccessException)
        {
            return 0;
        }
    }

    /// <summary>The soft open-file limit of this process (Linux: /proc/self/limits); null elsewhere or when unreadable.</summary>
    public static long? ReadDescriptorLimit()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/limits"))
            {
                if (line.StartsWith("Max open files", StringComparison.Ordinal))
                {
                    var fields = line["Max open files".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
                    return long.TryParse(fields[0], NumberStyles.None, CultureInfo.InvariantCulture, out var soft) ? soft : null;
                }
            }
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }

        return null;
    }

    /// <summary>Connection middleware: closes a connection at once when its address already holds its share.</summary>
    public ConnectionDelegate LimitPerAddress(ConnectionDelegate next) => async connection =>
    {
        if (MaxPerAddress <= 0 || connection.RemoteEndPoint is not IPEndPoint remote)
        {
            await next(connection).ConfigureAwait(false);
            return;
        }

        var address = remote.Address.IsIPv4MappedToIPv6 ? remote.Address.MapToIPv4() : remote.Address;
        if (IsKnownProxy(address))
        {
            await next(connection).ConfigureAwait(false);
            return;
        }

        lock (openByAddress)
        {
            openByAddress.TryGetValue(address, out var open);
            if (open >= MaxPerAddress)
            {
                return; // ending the delegate closes the connection
            }

            openByAddress[address] = open + 1;
        }

        try
        {
            await next(connection).ConfigureAwait(false);
        }
        finally
        {
            lock (openByAddress)
            {
                var open = openByAddress[address] - 1;
                if (open == 0)
                {
                    openByAddress.Remove(address);
                }
                else
                {
                    openByAddress[address] = open;
                }
            }
        }
    };

    private bool IsKnownProxy(IPAddress address)
    {
        foreach (var proxy in proxies)
        {
            if (proxy.Equals(address) || (proxy.IsIPv4MappedToIPv6 && proxy.MapToIPv4().Equals(address)))
            {
                return true;
            }
        }

        foreach (var network in proxyNetworks)
        {
            if (network.Contains(address))
            {
                return true;
            }
        }

        return false;
    }
}
