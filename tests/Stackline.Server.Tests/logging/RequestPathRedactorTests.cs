/*
 * Pins what RequestPathRedactor masks in a request path and query, and that the rest stays as
 * written.
 */
using Stackline.Server.Logging;

namespace Stackline.Server.Tests.Logging;

public sealed class RequestPathRedactorTests
{
    /// <summary>
    /// Parameter names match in any case and after percent-decoding (%74oken is token), but are
    /// kept as sent. Under /ws/room/ the segment after the room is masked even when the room is
    /// empty, as in /ws/room//0123abcd/.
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
    public void Credentials_in_paths_and_queries_are_masked_and_the_rest_kept(string path, string query, string expected)
    {
        Assert.Equal(expected, RequestPathRedactor.Redact(path, query));
    }
}
