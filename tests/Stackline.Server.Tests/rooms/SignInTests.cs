/*
 * Covers how devices get and keep an identity: anonymous sign-in, return by refresh credential,
 * signed tokens and the per-user request rate. Most tests talk to a configured backend over HTTP;
 * the key test starts a server on its own data folder, so it can inspect the files between two
 * runs. Token builds tokens by hand, which lets a test vary the key, expiry or signature
 * separately and check the reason given for each refusal.
 */
using System.Net;
using System.Net.WebSockets;
using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.WebUtilities;
using Microsoft.Data.Sqlite;
using Stackline.Server.Storage;
using Stackline.Server.Tests.Fixtures;

namespace Stackline.Server.Tests.Rooms;

public sealed class SignInTests
{
    public static IEnumerable<object[]> Kinds() => Backend.Kinds();

    [Theory]
    [MemberData(nameof(Kinds))]
    public async Task A_returning_device_keeps_its_identifier_and_an_unknown_refresh_credential_is_refused(string kind)
    {
        await using var backend = await Backend.StartAsync(kind);
        var first = await backend.SignInAsync();
        var other = await backend.SignInAsync();

        var again = await RoomsClient.SignInAsync(backend.Http, first.Refresh);

        Assert.Equal(first.Uid, again.Uid);
        Assert.NotEqual(first.Uid, other.Uid);
        Assert.True(first.Uid.Length >= 22);
        Assert.Equal(HttpStatusCode.OK, (await again.ReadAsync("RoomIDs/ABCD")).Status);
        // Only the last two characters change, so the credential keeps its length and nearly all
        // its text but matches no stored one.
        var (status, body) = await RoomsClient.SendAsync(backend.Http, HttpMethod.Post, "/v1/auth/anonymous",
            "{\"refresh\":\"" + first.Refresh[..^2] + "xx\"}", null);
        Assert.Equal(HttpStatusCode.Unauthorized, status);
        Assert.Equal("unauthorized", body.RootElement.GetProperty("error").GetString());
    }

    /// <summary>
    /// The first server is disposed before its files are examined, and the second starts on the
    /// same folder, so whatever still works must come from disk.
    /// </summary>
    [Fact]
    public async Task Refresh_credentials_are_kept_only_as_hashes_and_a_generated_signing_key_is_owner_only_and_kept()
    {
        var dataDir = TempFolder.Create("stackline-keys");
        try
        {
            RoomsClient device;
            await using (var server = await TestServer.StartAsync(null, dataDir))
            {
                device = await RoomsClient.SignInAsync(server.Http);
            }
            var keyFile = Path.Combine(dataDir, "rooms-signing.key");
            // File.GetUnixFileMode is not supported on Windows, so the owner-only check is skipped
            // there.
            if (!OperatingSystem.IsWindows())
            {
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(keyFile));
            }
            // With pooling off, disposing the connection really closes the database file, so no
            // handle lingers into the restart or the folder's deletion.
            await using (var connection = new SqliteConnection($"Data Source={Path.Combine(dataDir, SqliteDatabase.FileName)};Pooling=false"))
            {
                await connection.OpenAsync();
                await using var command = new SqliteCommand("SELECT refresh_hash FROM room_users", connection);
                // One device has signed in, so the first row is its own.
                var stored = (string)(await command.ExecuteScalarAsync())!;
                Assert.NotEqual(device.Refresh, stored);
                Assert.DoesNotContain(device.Refresh, stored);
            }

            // The same key after a restart: the token issued before it still works.
            await using var restarted = await TestServer.StartAsync(null, dataDir);
            // The client is assembled from the old values without signing in again; a new sign-in
            // would get a fresh token and prove nothing about the key.
            var reader = new RoomsClient(restarted.Http, device.Uid, device.Token, device.Refresh);
            Assert.Equal(HttpStatusCode.OK, (await reader.ReadAsync("RoomIDs/ABCD")).Status);
        }
        finally
        {
            TempFolder.Delete(dataDir);
        }
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public async Task Calls_without_a_token_or_with_an_expired_or_forged_one_are_refused_with_the_reason(string kind)
    {
        await using var backend = await Backend.StartAsync(kind);
        var device = await backend.SignInAsync();
        var past = DateTimeOffset.UtcNow.AddMinutes(-1).ToUnixTimeSeconds();
        var future = DateTimeOffset.UtcNow.AddHours(1).ToUnixTimeSeconds();
        // Each token has one defect. The expired one is correctly signed, and those with a bad
        // signature expire in an hour, so the reason returned can be traced to a single check.
        var cases = new (string? Token, string Reason)[]
        {
            (null, "no bearer token"),
            (Token(Backend.SigningKey, device.Uid, past), "expired"),
            (Token(RandomNumberGenerator.GetBytes(32), device.Uid, future), "signature"),
            (Token(Backend.SigningKey, device.Uid, future)[..^3] + "abc", "signature"),
            ("not-a-token", "not one this server issues"),
        };
        foreach (var (token, reason) in cases)
        {
            foreach (var (method, body) in new[] { (HttpMethod.Get, (string?)null), (HttpMethod.Post, "{\"merge\":true,\"fields\":{}}"), (HttpMethod.Delete, null) })
            {
                var (status, reply) = await RoomsClient.SendAsync(backend.Http, method, "/v1/docs/RoomIDs/ABCD", body, token);
                Assert.True(status == HttpStatusCode.Unauthorized, $"{method} with {token}: {status}");
                Assert.Contains(reason, reply.RootElement.GetProperty("reason").GetString());
            }
            // The case without a token is tried over HTTP alone; the others must also be turned
            // away while the WebSocket is being opened.
            if (token is not null)
            {
                var refused = await Assert.ThrowsAsync<WebSocketException>(() => WatchClient.ConnectAsync(backend.Server.BaseAddress, token));
                Assert.Contains("401", refused.Message);
            }
        }
        // Version 0 shows as well that none of the refused POSTs created the document.
        Assert.True((await device.ReadOkAsync("RoomIDs/ABCD")).Version == 0, "the good token still works");
    }

    /// <summary>A token as the server makes them, with any key and expiry.</summary>
    private static string Token(byte[] key, string uid, long expiry)
    {
        // The signature covers the prefix, user and expiry as UTF-8 text, so altering any of them
        // invalidates it. The result has four parts joined by dots, the last being the base64url
        // HMAC-SHA256.
        var body = $"v1.{uid}.{expiry}";
        return body + "." + WebEncoders.Base64UrlEncode(HMACSHA256.HashData(key, Encoding.UTF8.GetBytes(body)));
    }

    [Fact]
    public async Task Each_user_is_held_to_the_configured_request_rate()
    {
        // At one request a second a slow machine earned a token back between two reads, and the seventh read went through.
        // One token per 100 s: only the burst counts within the test, however long its reads take.
        await using var backend = await Backend.StartAsync("sqlite", ("Rooms:RequestsPerSecond", "0.01"), ("Rooms:RequestBurst", "3"));
        var device = await backend.SignInAsync();
        var other = await backend.SignInAsync();

        var statuses = new List<HttpStatusCode>();
        // Six reads against a burst of three must run into the limit, but which read is refused
        // first is left open; the seventh has to be refused.
        for (var i = 0; i < 6; i++)
        {
            statuses.Add((await device.ReadAsync("RoomIDs/ABCD")).Status);
        }
        var (limited, reply) = await device.ReadAsync("RoomIDs/ABCD");

        Assert.Contains(HttpStatusCode.TooManyRequests, statuses);
        Assert.Equal(HttpStatusCode.TooManyRequests, limited);
        Assert.Equal("rate_limited", reply.RootElement.GetProperty("error").GetString());
        // The other user has made no reads yet, so a limit shared between users would show up here
        // as a refusal.
        Assert.Equal(HttpStatusCode.OK, (await other.ReadAsync("RoomIDs/ABCD")).Status);
    }
}
