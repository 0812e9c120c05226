using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.HttpOverrides;

namespace BrickVolley.Leaderboard.Hosting;

/// <summary>
/// Behind a proxy every connection comes from the proxy. The proxy names the client in X-Forwarded-For; that
/// header is believed only on connections from the configured proxies, and only its last entry (the one the
/// proxy itself added), so a client cannot choose its own address by sending the header.
/// </summary>
public static class TrustedProxies
{
    /// <summary>Parses "address" or "network/prefix" entries; throws FormatException naming a bad one.</summary>
    public static (List<IPAddress> Proxies, List<System.Net.IPNetwork> Networks) Parse(IEnumerable<string> entries)
    {
        var proxies = new List<IPAddress>();
        var networks = new List<System.Net.IPNetwork>();
        foreach (var entry in entries)
        {
            var text = entry.Trim();
            if (text.Contains('/', StringComparison.Ordinal) && System.Net.IPNetwork.TryParse(text, out var network))
            {
                networks.Add(network);
            }
            else if (IPAddress.TryParse(text, out var address))
            {
                proxies.Add(address);
            }
            else
            {
                throw new FormatException($"Leaderboard:KnownProxies entry \"{entry}\" is neither an address nor a network");
            }
        }

        return (proxies, networks);
    }

    /// <summary>Puts the forwarded-headers step first in the pipeline when proxies are configured.</summary>
    public static void Use(IApplicationBuilder app, IReadOnlyCollection<string> knownProxies)
    {
        if (knownProxies.Count == 0)
        {
            return;
        }

        var (proxies, networks) = Parse(knownProxies);
        var options = new ForwardedHeadersOptions
        {
            ForwardedHeaders = ForwardedHeaders.XForwardedFor,
            ForwardLimit = 1,
        };
        // The framework trusts the loopback by default; only what the operator named is trusted here.
        options.KnownProxies.Clear();
        options.KnownIPNetworks.Clear();
        foreach (var proxy in proxies)
        {
            options.KnownProxies.Add(proxy);
        }

        foreach (var network in networks)
        {
            options.KnownIPNetworks.Add(network);
        }

        app.UseForwardedHeaders(options);
    }
}
