/*
 * Feeds a path and a query to RequestPathRedactor.Redact and compares the single string it
 * returns. Each row holds path, query and expected result, and the masked rows also pin what must
 * survive, such as a room name, a page number or a trailing slash.
 */
using Stackline.Server.Logging;

namespace Stackline.Server.Tests.Logging;

public sealed class RequestPathRedactorTests
{
    /// <summary>
    /// The name %74oken unescapes to "token", so its value is masked while the name stays as it
    /// came; an escaped slash in a path comes out plain. An empty segment keeps its place, so
    /// /ws/room//0123abcd/ still has its last segment masked.
    /// </summary>
    [Theory]
    [InlineData("/v1/docs/RoomIDs/ABCD", "", "/v1/docs/RoomIDs/ABCD")]
    [InlineData("/realtime", "?channel=match_1&token=abc.def", "/realtime?channel=match_1&token=[redacted]")]
    [InlineData("/x", "?access_token=abc&Refresh=zzz&page=2", "/x?access_token=[redacted]&Refresh=[redacted]&page=2")]
    [InlineData("/ws/token/abc123/match_1", "", "/ws/token/[redacted]/match_1")]
    [InlineData("/x", "?%74oken=abc", "/x?%74oken=[redacted]")]
    [InlineData("/ws/room/match_12/0123abcd/", "", "/ws/room/match_12/[redacted]/")]
    [InlineData("/WS/Room/lobby_300/0123abcd/extra", "", "/WS/Room/lobby_300/[redacted]/[redacted]")]
    [InlineData("/ws/room//0123abcd/", "", "/ws/room//[redacted]/")]
    // Paths that route nowhere logged the token as it came: an escaped "/", a ";" parameter, anything token-shaped.
    [InlineData("/ws%2Froom/match_1/0123abcd/", "", "/ws/room/match_1/[redacted]/")]
    [InlineData("/ws%2froom%2Fmatch_1%2F0123abcd", "", "/ws/room/match_1/[redacted]")]
    [InlineData("/ws/room/match_1;token=0123abcd", "", "/ws/room/match_1;token=[redacted]")]
    [InlineData("/api/test;Token=0123abcd;page=2/", "", "/api/test;Token=[redacted];page=2/")]
    [InlineData("/nothing/0123456789abcdef0123456789abcdef0123456789abcdef0123456789abcdef/here", "", "/nothing/[redacted]/here")]
    [InlineData("/x/v1.uid_24_characters_here.1767000000.c2lnbmF0dXJl", "?q=1", "/x/[redacted]?q=1")]
    [InlineData("/api/friends/send-invite/ana%40example.test/", "", "/api/friends/send-invite/[redacted]/")]
    public void Credentials_in_paths_and_queries_are_masked_and_the_rest_kept(string path, string query, string expected)
    {
        Assert.Equal(expected, RequestPathRedactor.Redact(path, query));
    }
}
