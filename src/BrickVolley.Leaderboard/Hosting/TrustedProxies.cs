using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Options;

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

    /// <summary>Configures the forwarded-headers step from the checked settings (read at the first request).</summary>
    public static void AddServices(IServiceCollection services)
    {
        services.AddOptions<ForwardedHeadersOptions>().Configure<IOptions<LeaderboardOptions>>((forwarded, configured) =>
        {
            // The framework trusts the loopback by default; only what the operator named is trusted here, and
            // with nothing named the step changes nothing.
            forwarded.KnownProxies.Clear();
            forwarded.KnownIPNetworks.Clear();
            var knownProxies = configured.Value.KnownProxies;
            if (knownProxies.Count == 0)
            {
                forwarded.ForwardedHeaders = ForwardedHeaders.None;
                return;
            }

            forwarded.ForwardedHeaders = ForwardedHeaders.XForwardedFor;
            forwarded.ForwardLimit = 1;
            var (proxies, networks) = Parse(knownProxies);
            foreach (var proxy in proxies)
            {
                forwarded.KnownProxies.Add(proxy);
            }

            foreach (var network in networks)
            {
                forwarded.KnownIPNetworks.Add(network);
            }
        });
    }

    /// <summary>The step itself, first in the pipeline so the rate limit and the log lines see its address.</summary>
    public static void Use(IApplicationBuilder app) => app.UseForwardedHeaders();
}
