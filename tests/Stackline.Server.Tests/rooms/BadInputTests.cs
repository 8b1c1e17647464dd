/*
 * Sends malformed, oversized and misaddressed requests to a server of each backend kind and checks
 * that they are answered with a fitting client error. The tests first store a valid room where
 * they need one, then send the bad input, and finally use the same server again to show that
 * nothing was stored and that it still works. Versions carry much of the proof: the creating write
 * gives 1, so the next accepted write must give 2. Another test writes the largest sizes that fit,
 * which pins the limits from the other side.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using Stackline.Server.Tests.Fixtures;

namespace Stackline.Server.Tests.Rooms;

public sealed class BadInputTests
{
    public static IEnumerable<object[]> Kinds() => Backend.Kinds();

    [Theory]
    [MemberData(nameof(Kinds))]
    public async Task Bad_bodies_get_an_error_status_with_a_reason_store_nothing_and_the_server_keeps_serving(string kind)
    {
        await using var backend = await Backend.StartAsync(kind);
        var creator = await backend.SignInAsync();
        const string room = "RoomIDs/BDNP";
        await creator.WriteOkAsync(room, creator.NewRoomFields());

        // One character and, below, one entry more than the 1024 and 256 that the test of the
        // largest texts and arrays stores successfully.
        var longText = new string('x', 1025);
        var manyEntries = JsonSerializer.Serialize(Enumerable.Range(0, 257).Select(i => "B0_0"));
        // The error code tells the layers apart: bad_request for a broken body or envelope, such
        // as a missing "merge", bad_field for a wrong name or value inside "fields", and
        // too_large, with status 413, for size.
        var cases = new (string Body, HttpStatusCode Status, string Error)[]
        {
            ("{\"merge\":true,\"fields\":{\"actions\":[\"B0_4\"]", HttpStatusCode.BadRequest, "bad_request"),
            ("[1,2]", HttpStatusCode.BadRequest, "bad_request"),
            ("{\"fields\":{\"hasStarted\":true}}", HttpStatusCode.BadRequest, "bad_request"),
            ("{\"merge\":\"yes\",\"fields\":{}}", HttpStatusCode.BadRequest, "bad_request"),
            ("{\"merge\":true,\"fields\":[]}", HttpStatusCode.BadRequest, "bad_request"),
            ("{\"merge\":true,\"fields\":{\"hasStarted\":1}}", HttpStatusCode.BadRequest, "bad_field"),
            ("{\"merge\":true,\"fields\":{\"hasStarted\":null}}", HttpStatusCode.BadRequest, "bad_field"),
            ("{\"merge\":true,\"fields\":{\"actions\":[\"B0_4\",4]}}", HttpStatusCode.BadRequest, "bad_field"),
            ("{\"merge\":true,\"fields\":{\"blueChoice\":{\"name\":\"Rock\"}}}", HttpStatusCode.BadRequest, "bad_field"),
            ("{\"merge\":true,\"fields\":{\"DateTime\":{\"$timestamp\":\"yesterday\"}}}", HttpStatusCode.BadRequest, "bad_field"),
            ("{\"merge\":true,\"fields\":{\"Players\":\"everyone\"}}", HttpStatusCode.BadRequest, "bad_field"),
            ("{\"merge\":true,\"fields\":{\"$where\":true}}", HttpStatusCode.BadRequest, "bad_field"),
            ("{\"merge\":false,\"fields\":{\"hostIsBlue\":{\"$delete\":true}}}", HttpStatusCode.BadRequest, "bad_field"),
            ("{\"merge\":true,\"fields\":{},\"precondition\":{\"version\":\"7\"}}", HttpStatusCode.BadRequest, "bad_request"),
            ($"{{\"merge\":true,\"fields\":{{\"blueChoice\":\"{longText}\"}}}}", HttpStatusCode.RequestEntityTooLarge, "too_large"),
            ($"{{\"merge\":true,\"fields\":{{\"actions\":{manyEntries}}}}}", HttpStatusCode.RequestEntityTooLarge, "too_large"),
            ($"{{\"merge\":true,\"fields\":{{\"pad\":\"{new string('y', 70 * 1024)}\"}}}}", HttpStatusCode.RequestEntityTooLarge, "too_large"),
            (DocumentOver32KiB(), HttpStatusCode.RequestEntityTooLarge, "too_large"),
        };
        foreach (var (body, status, error) in cases)
        {
            var (answered, reply) = await creator.PostRawAsync(room, body);
            // Cuts the body to 80 characters, as some cases run to tens of thousands; Math.Min
            // keeps the range valid for shorter ones.
            var shown = $"{body[..Math.Min(body.Length, 80)]}: {answered} {reply.RootElement}";
            Assert.True(status == answered, shown);
            Assert.Equal(error, reply.RootElement.GetProperty("error").GetString());
            Assert.False(string.IsNullOrWhiteSpace(reply.RootElement.GetProperty("reason").GetString()), shown);
        }

        // Version 1 and an empty "actions" show that no refused body was stored, not even the
        // cut-off first one that carried a move. The last write returning 2 shows that none of
        // them used up a version.
        var (exists, version, fields) = await creator.ReadOkAsync(room);
        Assert.True(exists);
        Assert.Equal(1, version);
        Assert.Empty(fields.GetProperty("actions").EnumerateArray());
        Assert.Equal(HttpStatusCode.OK, (await backend.Http.GetAsync("/health")).StatusCode);
        Assert.Equal(2, await creator.WriteOkAsync(room, "{\"actions\":[\"B0_4\"]}"));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public async Task Lone_surrogates_and_bytes_that_are_not_utf8_are_bad_input_not_a_server_failure(string kind)
    {
        // An escaped lone surrogate in a text or a field name, or invalid UTF-8, used to be HTTP 500 with an ERROR line,
        // and on a watch connection to drop the connection and every watch on it.
        await using var backend = await Backend.StartAsync(kind);
        var creator = await backend.SignInAsync();
        const string room = "RoomIDs/LNSR";
        await creator.WriteOkAsync(room, creator.NewRoomFields());
        // The doubled backslash puts the six characters of the escape into the body, so the
        // request itself is plain ASCII. The lone surrogate appears only once the JSON string is
        // decoded.
        foreach (var body in new[]
        {
            "{\"merge\":true,\"fields\":{\"blueChoice\":\"\\ud800\"}}",
            "{\"merge\":true,\"fields\":{\"actions\":[\"B0_4\",\"\\udc00x\"]}}",
            "{\"merge\":true,\"fields\":{\"a\\ud800\":true}}",
        })
        {
            var (answered, reply) = await creator.PostRawAsync(room, body);
            Assert.True(answered == HttpStatusCode.BadRequest, $"{body}: {answered} {reply.RootElement}");
            Assert.Equal("bad_field", reply.RootElement.GetProperty("error").GetString());
        }

        foreach (var path in new[] { "/v1/docs/" + room, "/v1/auth/anonymous" })
        {
            // 0xC3 opens a two-byte UTF-8 sequence and must be followed by a byte from 0x80 to
            // 0xBF, which 0x28 is not. ByteArrayContent sends the bytes as they are, where a
            // string would be encoded into valid UTF-8.
            using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = new ByteArrayContent([(byte)'{', 0xC3, 0x28, (byte)'}']) };
            request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", creator.Token);
            using var response = await backend.Http.SendAsync(request);
            Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
            Assert.Contains("\"error\":\"bad_request\"", await response.Content.ReadAsStringAsync());
        }

        var (refreshStatus, refreshReply) = await RoomsClient.SendAsync(backend.Http, HttpMethod.Post, "/v1/auth/anonymous",
            "{\"refresh\":\"\\ud800\"}", null);
        Assert.Equal((HttpStatusCode.BadRequest, "bad_request"), (refreshStatus, refreshReply.RootElement.GetProperty("error").GetString()));

        // The first snapshot at version 1 also confirms that the refused posts above stored
        // nothing.
        await using var watch = await backend.WatchAsync(creator);
        await watch.WatchAsync("w1", "RoomIDs", "LNSR");
        Assert.Equal(1, (await watch.SnapshotAsync()).GetProperty("version").GetInt64());
        await watch.SendAsync("{\"op\":\"watch\",\"watchId\":\"\\ud800\",\"collection\":\"RoomIDs\",\"id\":\"LNSR\"}");
        // The error is read before the next write, so it cannot be mistaken for the snapshot that
        // write causes. It carries no watchId, as the one sent cannot be repeated as valid text.
        var error = await watch.NextAsync();
        Assert.Equal(("error", "bad_request"), (error.GetProperty("op").GetString(), error.GetProperty("error").GetString()));
        Assert.False(error.TryGetProperty("watchId", out _));
        // Version 2 arriving on the same connection proves that the bad message closed neither the
        // connection nor watch w1.
        await creator.WriteOkAsync(room, "{\"actions\":[\"B0_4\"]}");
        Assert.Equal(2, (await watch.SnapshotAsync()).GetProperty("version").GetInt64());
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public async Task Sixty_four_moves_and_the_largest_texts_and_arrays_fit(string kind)
    {
        await using var backend = await Backend.StartAsync(kind);
        var creator = await backend.SignInAsync();
        const string room = "RoomIDs/FITS";
        await creator.WriteOkAsync(room, creator.NewRoomFields());
        // Builds moves by cycling each part: 0 gives B0_0, 1 gives O1_1, 10 gives B1_1 and 63
        // gives O0_0.
        var moves = JsonSerializer.Serialize(Enumerable.Range(0, 64).Select(i => $"{(i % 2 == 0 ? 'B' : 'O')}{i % 3}_{i % 9}"));

        await creator.WriteOkAsync(room, $"{{\"actions\":{moves}}}");
        await creator.WriteOkAsync(room, $"{{\"note\":\"{new string('n', 1024)}\",\"list\":{JsonSerializer.Serialize(Enumerable.Repeat("ab", 256))}}}");

        // The count is still 64 only if the second write was merged into the room and left
        // "actions" alone.
        var (_, _, fields) = await creator.ReadOkAsync(room);
        Assert.Equal(64, fields.GetProperty("actions").GetArrayLength());
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public async Task Addresses_outside_the_game_collections_or_codes_are_refused(string kind)
    {
        await using var backend = await Backend.StartAsync(kind);
        var creator = await backend.SignInAsync();
        // The codes in the first two rows are well formed, so the collection name alone causes the
        // 404; its case matters. The other rows name a known collection with a bad code: lower
        // case, three or five letters, a digit 1, or an escaped non-ASCII letter.
        var cases = new (string Path, HttpStatusCode Status, string Error)[]
        {
            ("Users/ABCD", HttpStatusCode.NotFound, "not_found"),
            ("roomids/ABCD", HttpStatusCode.NotFound, "not_found"),
            ("RoomIDs/abcd", HttpStatusCode.BadRequest, "bad_request"),
            ("RoomIDs/ABC", HttpStatusCode.BadRequest, "bad_request"),
            ("RoomIDs/ABCDE", HttpStatusCode.BadRequest, "bad_request"),
            ("RoomIDs/AB1D", HttpStatusCode.BadRequest, "bad_request"),
            ("RoomIDs/%C3%84BCD", HttpStatusCode.BadRequest, "bad_request"),
        };
        foreach (var (path, status, error) in cases)
        {
            // All three requests are sent before the first answer is checked. The write uses
            // fields that are valid for a new room, so only the address can be the reason for
            // refusal.
            foreach (var (answered, reply) in new[]
            {
                await creator.ReadAsync(path),
                await creator.WriteAsync(path, creator.NewRoomFields()),
                await creator.DeleteAsync(path),
            })
            {
                Assert.True(status == answered, $"{path}: {answered} {reply.RootElement}");
                Assert.Equal(error, reply.RootElement.GetProperty("error").GetString());
            }
        }
    }

    /// <summary>
    /// Builds a body that breaks only the limit on the whole document. Each list takes 13,569
    /// characters (256 quoted texts of 50, with commas and brackets), and with the three texts of
    /// 1000 the body comes to about 43,800, still well below the 70 KiB case.
    /// </summary>
    private static string DocumentOver32KiB()
    {
        var fields = new StringBuilder("{\"merge\":true,\"fields\":{");
        for (var i = 0; i < 3; i++)
        {
            // Each text ends with a comma because the lists follow; they are joined without a
            // trailing one, so the JSON stays valid.
            fields.Append($"\"pad{i}\":\"{new string('z', 1000)}\",");
        }
        // Three arrays of 256 texts of 50 characters each: every field under 16 KiB, together over 32 KiB.
        fields.Append(string.Join(',', Enumerable.Range(0, 3).Select(i => $"\"list{i}\":{JsonSerializer.Serialize(Enumerable.Repeat(new string('w', 50), 256))}")));
        return fields.Append("}}").ToString();
    }
}
