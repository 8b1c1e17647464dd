/*
 * Sends anonymous sign-ins with a chosen X-Forwarded-For header to a server that allows a burst of
 * two, and checks whose allowance they use up. The requests reach the server from the same peer in
 * both cases, so only the KnownProxies setting decides whether the header counts.
 */
using System.Net;
using Stackline.Server.Tests.Fixtures;

namespace Stackline.Server.Tests.Hosting;

// Guards against a per-address limit that counts the balancer instead of each client behind it, and against one that
// believes a forwarded address from anybody.
public sealed class ProxyHeadersTests
{
    [Theory]
    [InlineData("127.0.0.1,::1", true)]
    [InlineData("", false)]
    public async Task Sign_in_limits_count_the_forwarded_client_only_when_the_peer_is_a_known_proxy(string knownProxies, bool separate)
    {
        // At 0.01 requests a second a new one is earned only every 100 seconds, so the third
        // sign-in is still refused on a slow machine.
        await using var backend = await Backend.StartAsync("sqlite",
            ("Rooms:RequestsPerSecond", "0.01"), ("Rooms:RequestBurst", "2"), ("Server:KnownProxies", knownProxies));

        Assert.Equal([HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.TooManyRequests],
            [await SignInFromAsync(backend, "203.0.113.7"), await SignInFromAsync(backend, "203.0.113.7"), await SignInFromAsync(backend, "203.0.113.7")]);
        // With a known proxy the second address has an allowance of its own. Otherwise this is a
        // fourth request from the same peer, and is refused too.
        Assert.Equal(separate ? HttpStatusCode.OK : HttpStatusCode.TooManyRequests, await SignInFromAsync(backend, "198.51.100.9"));
    }

    [Fact]
    public async Task A_known_proxy_that_is_not_an_address_is_refused_at_start()
    {
        var error = await Assert.ThrowsAsync<InvalidOperationException>(() => Backend.StartAsync("sqlite", ("Server:KnownProxies", "balancer.local")));
        Assert.Contains("balancer.local", error.Message, StringComparison.Ordinal);
    }

    private static async Task<HttpStatusCode> SignInFromAsync(Backend backend, string client)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "/v1/auth/anonymous") { Content = new StringContent("{}") };
        // Replaces the text/plain type that StringContent sets by default.
        request.Content.Headers.ContentType = new("application/json");
        request.Headers.Add("X-Forwarded-For", client);
        using var response = await backend.Http.SendAsync(request);
        return response.StatusCode;
    }
}
