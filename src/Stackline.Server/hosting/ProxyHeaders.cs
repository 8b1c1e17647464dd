using System.Net;
using Microsoft.AspNetCore.HttpOverrides;

namespace Stackline.Server.Hosting;

/// <summary>Behind a balancer every connection comes from the balancer. With Server:KnownProxies set (its
/// addresses, comma-separated), X-Forwarded-For and X-Forwarded-Proto from those addresses, and only those, give
/// the client's own address and scheme, so the per-address limits and the log see the client. Unset, the headers
/// are ignored: anyone could write them.</summary>
public static class ProxyHeaders
{
    public static IReadOnlyList<IPAddress> Parse(string knownProxies)
    {
        var addresses = new List<IPAddress>();
        foreach (var text in knownProxies.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (!IPAddress.TryParse(text, out var address))
            {
                throw new InvalidOperationException($"Server:KnownProxies holds \"{text}\", which is not an IP address.");
            }
            addresses.Add(address);
        }
        return addresses;
    }

    public static void Use(WebApplication app, IReadOnlyList<IPAddress> proxies)
    {
        if (proxies.Count == 0)
        {
            return;
        }
        var options = new ForwardedHeadersOptions
        {
            ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto,
            // One balancer in front: the last address it adds is the client's.
            ForwardLimit = 1,
        };
        options.KnownIPNetworks.Clear();
        options.KnownProxies.Clear();
        foreach (var proxy in proxies)
        {
            options.KnownProxies.Add(proxy);
        }
        app.UseForwardedHeaders(options);
    }
}
