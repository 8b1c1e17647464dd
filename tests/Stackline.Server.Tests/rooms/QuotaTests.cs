/*
 * Runs one backend with very small quotas and uses them up in turn: new identities, new documents
 * per user, new documents per address, then written bytes. The steps share the same counters, so
 * their order and number matter; an extra sign-in or document early on changes which limit a later
 * step hits. ExpectQuotaAsync checks a refusal by status, error code and the name of the setting
 * behind it.
 */
using System.Net;
using System.Text.Json;
using Stackline.Server.Tests.Fixtures;

namespace Stackline.Server.Tests.Rooms;

public sealed class QuotaTests
{
    public static IEnumerable<object[]> Kinds() => Backend.Kinds();

    [Theory]
    [MemberData(nameof(Kinds))]
    public async Task New_identities_documents_and_written_bytes_are_capped_per_caller_and_per_address(string kind)
    {
        // Ten anonymous identities from one address added 204 MB of room documents in 15 s.
        await using var backend = await Backend.StartAsync(kind,
            ("Rooms:NewUsersPerAddressPerHour", "3"), ("Rooms:NewDocumentsPerUserPerDay", "2"),
            ("Rooms:NewDocumentsPerAddressPerDay", "5"), ("Rooms:WrittenKilobytesPerUserPerDay", "64"));
        var ana = await backend.SignInAsync();
        var bea = await backend.SignInAsync();
        var cleo = await backend.SignInAsync();
        // Three sign-ins have used the address's allowance, so a fourth is refused. Returning with
        // Ana's refresh credential still works, since it creates no new identity.
        var (status, reply) = await RoomsClient.SendAsync(backend.Http, HttpMethod.Post, "/v1/auth/anonymous", "{}", null);
        Assert.Equal((HttpStatusCode.TooManyRequests, "quota_exceeded"), (status, reply.RootElement.GetProperty("error").GetString()));
        Assert.Contains("NewUsersPerAddressPerHour", reply.RootElement.GetProperty("reason").GetString());
        Assert.Equal(ana.Uid, (await RoomsClient.SignInAsync(backend.Http, ana.Refresh)).Uid);

        await ana.WriteOkAsync("RoomIDs/QAAA", ana.NewRoomFields());
        await ana.WriteOkAsync("RoomIDs/QAAB", ana.NewRoomFields());
        await ExpectQuotaAsync(ana, "RoomIDs/QAAC", ana.NewRoomFields(), "NewDocumentsPerUserPerDay");
        Assert.False((await ana.ReadOkAsync("RoomIDs/QAAC")).Exists);
        // Ana has no new documents left, yet changing an existing one must still go through.
        await ana.WriteOkAsync("RoomIDs/QAAA", "{\"actions\":[\"B0_4\"]}");

        await bea.WriteOkAsync("RoomIDs/QBBA", bea.NewRoomFields());
        await bea.WriteOkAsync("RoomIDs/QBBB", bea.NewRoomFields());
        await cleo.WriteOkAsync("RoomIDs/QCCA", cleo.NewRoomFields());
        // This is only Cleo's second document, within her own limit, but the sixth for the address
        // after Ana's two, Bea's two and her first. It also shows that Ana's refused attempt was
        // not counted.
        await ExpectQuotaAsync(cleo, "RoomIDs/QCCB", cleo.NewRoomFields(), "NewDocumentsPerAddressPerDay");

        // Rewriting a room of its own counts its bytes: 15 KiB a time, 64 KiB a day.
        string Big(int round) => JsonSerializer.Serialize(Enumerable.Range(0, 250).Select(i => $"{round}{i:D4}" + new string('b', 55)));
        var refused = false;
        // A padding list is 250 strings of 60 characters, or 15,751 bytes with its punctuation.
        // Four come to about 63,000 of 65,536 bytes, so the cap is due around the fifth; the
        // accepted range leaves some slack.
        for (var i = 0; i < 8 && !refused; i++)
        {
            // The round number goes into each string, so the content differs from the write
            // before.
            var (written, body) = await bea.WriteAsync("RoomIDs/QBBA", $"{{\"pad\":{Big(i)}}}");
            if (written == HttpStatusCode.TooManyRequests)
            {
                Assert.Contains("WrittenKilobytesPerUserPerDay", body.RootElement.GetProperty("reason").GetString());
                Assert.InRange(i, 2, 5);
                refused = true;
            }
            else
            {
                Assert.Equal(HttpStatusCode.OK, written);
            }
        }
        Assert.True(refused, "the written bytes were never capped");
    }

    private static async Task ExpectQuotaAsync(RoomsClient client, string path, string fields, string setting)
    {
        var (status, body) = await client.WriteAsync(path, fields);
        Assert.Equal((HttpStatusCode.TooManyRequests, "quota_exceeded"), (status, body.RootElement.GetProperty("error").GetString()));
        Assert.Contains(setting, body.RootElement.GetProperty("reason").GetString());
    }
}
