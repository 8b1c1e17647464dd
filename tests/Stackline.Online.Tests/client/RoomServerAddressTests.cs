/*
 * Checks which server addresses RoomServerAddress.Parse accepts and the watch socket address it
 * derives from them, and which it refuses with an ArgumentException whose message gives the
 * reason.
 */
using Stackline.Platform.Online;

namespace Stackline.Online.Tests.Client;

public sealed class RoomServerAddressTests
{
    /// <summary>
    /// Port 80 is the default for ws, so it drops out of the socket's text; a base path such as
    /// /stackline/ stays in front of v1/watch.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:5290", "ws://127.0.0.1:5290/v1/watch")]
    [InlineData("http://127.8.9.10:80/", "ws://127.8.9.10/v1/watch")]
    [InlineData("http://[::1]:6000", "ws://[::1]:6000/v1/watch")]
    [InlineData("http://localhost:5290", "ws://localhost:5290/v1/watch")]
    [InlineData("https://rooms.example.org", "wss://rooms.example.org/v1/watch")]
    [InlineData("https://example.org/stackline/", "wss://example.org/stackline/v1/watch")]
    public void Accepted_addresses_give_their_watch_socket(string text, string socket)
    {
        Assert.Equal(socket, RoomServerAddress.Parse(text).WatchSocket.ToString());
    }

    [Theory]
    [InlineData("http://192.168.1.20:5290", "needs https")]
    [InlineData("http://rooms.example.org", "needs https")]
    [InlineData("http://127.0.0.1.example.org", "needs https")]
    [InlineData("ftp://127.0.0.1", "http:// or https://")]
    [InlineData("127.0.0.1:5290", "http:// or https://")]
    [InlineData("", "http:// or https://")]
    [InlineData("https://example.org/?token=x", "no query")]
    [InlineData("https://user@example.org/", "no query")]
    public void Plain_http_off_this_machine_and_malformed_addresses_are_refused_with_the_reason(string text, string reason)
    {
        var e = Assert.Throws<ArgumentException>(() => RoomServerAddress.Parse(text));
        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
    }
}
