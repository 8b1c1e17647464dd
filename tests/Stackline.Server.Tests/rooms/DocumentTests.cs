/*
 * Checks how the rooms service stores one document: merging and replacing fields, counting
 * versions, deleting, and refusing writes whose precondition fails. Each test runs for every
 * backend kind that Kinds yields, starts its own backend, signs in a creator and works on one room
 * path. A successful write reports the document's version, and the tests count these by hand from
 * 1, so adding or reordering a write shifts the numbers expected later in the same test.
 */
using System.Net;
using System.Text.Json;
using Stackline.Server.Tests.Fixtures;

namespace Stackline.Server.Tests.Rooms;

public sealed class DocumentTests
{
    public static IEnumerable<object[]> Kinds() => Backend.Kinds();

    /// <summary>
    /// Three writes give versions 1, 2 and 3. The actions field goes from two entries to B2_8
    /// alone, so a merge does not extend arrays, and BlueRematch goes away because its value is the
    /// $delete marker. Fields that the later writes don't name keep their first values.
    /// </summary>
    [Theory]
    [MemberData(nameof(Kinds))]
    public async Task Merge_changes_only_the_named_fields_replaces_each_whole_and_the_delete_marker_removes_one(string kind)
    {
        await using var backend = await Backend.StartAsync(kind);
        var creator = await backend.SignInAsync();
        const string room = "RoomIDs/KMPT";

        Assert.Equal(1, await creator.WriteOkAsync(room, creator.NewRoomFields()));
        Assert.Equal(2, await creator.WriteOkAsync(room, "{\"actions\":[\"B0_4\",\"O1_2\"],\"BlueRematch\":true}"));
        Assert.Equal(3, await creator.WriteOkAsync(room, "{\"actions\":[\"B2_8\"],\"BlueRematch\":{\"$delete\":true}}"));

        var (exists, version, fields) = await creator.ReadOkAsync(room);
        Assert.True(exists);
        Assert.Equal(3, version);
        Assert.Equal(["B2_8"], fields.GetProperty("actions").EnumerateArray().Select(e => e.GetString()));
        Assert.False(fields.TryGetProperty("BlueRematch", out _));
        Assert.Equal(creator.Uid, fields.GetProperty("creator").GetString());
        Assert.True(fields.GetProperty("hostIsBlue").GetBoolean());
        Assert.Equal("2026-12-25T02:00:00.000Z", fields.GetProperty("DateTime").GetProperty("$timestamp").GetString());
        // The count catches a stray field that the checks above would miss. Four of the six are
        // actions, creator, hostIsBlue and DateTime.
        Assert.Equal(6, fields.EnumerateObject().Count());
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public async Task A_write_without_merge_replaces_the_whole_document_and_one_that_changes_nothing_makes_no_version(string kind)
    {
        await using var backend = await Backend.StartAsync(kind);
        var creator = await backend.SignInAsync();
        const string room = "justATest/GHJK";
        await creator.WriteOkAsync(room, creator.NewRoomFields());

        // With merge off, the new-room fields that are not listed here are dropped, which makes
        // version 2. The write after it merges values that are already stored, so it reports 2
        // again and not 3.
        var replaced = await creator.WriteOkAsync(room,
            $"{{\"creator\":\"{creator.Uid}\",\"hasStarted\":true,\"Players\":[\"{creator.Uid}\"],\"actions\":[]}}", merge: false);
        var repeated = await creator.WriteOkAsync(room, "{\"hasStarted\":true,\"actions\":[]}");

        Assert.Equal(2, replaced);
        Assert.Equal(2, repeated);
        var (_, version, fields) = await creator.ReadOkAsync(room);
        Assert.Equal(2, version);
        // Sent as creator, hasStarted, Players, actions, but read back in ordinal order, where
        // capitals sort before lower case.
        Assert.Equal(["Players", "actions", "creator", "hasStarted"], fields.EnumerateObject().Select(p => p.Name));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public async Task A_missing_document_reads_as_absent_and_versions_go_on_across_delete_and_creation_again(string kind)
    {
        await using var backend = await Backend.StartAsync(kind);
        var creator = await backend.SignInAsync();
        const string room = "RoomIDs/DUMY";

        // Version 0 stands for a document that was never written. After the create (1) and the
        // delete (2) the absent room still reports 2, so an old version number can't match the
        // room once it is created again.
        Assert.Equal((false, 0L, "{}"), await Summary(creator, room));
        await creator.WriteOkAsync(room, creator.NewRoomFields());
        var (status, deleted) = await creator.DeleteAsync(room);
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal(2, deleted.RootElement.GetProperty("version").GetInt64());
        Assert.Equal((false, 2L, "{}"), await Summary(creator, room));

        // Both devices delete the room when they leave: the second delete finds it gone and succeeds.
        var (again, _) = await creator.DeleteAsync(room);
        Assert.Equal(HttpStatusCode.OK, again);
        // This is 3 and not 4 because the repeated delete changed nothing and so used up no
        // version.
        Assert.Equal(3, await creator.WriteOkAsync(room, creator.NewRoomFields()));
        Assert.True((await creator.ReadOkAsync(room)).Exists);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public async Task Preconditions_refuse_with_a_conflict_and_store_nothing(string kind)
    {
        await using var backend = await Backend.StartAsync(kind);
        var creator = await backend.SignInAsync();
        const string room = "RoomIDs/PLXY";

        Assert.Equal(1, await creator.WriteOkAsync(room, creator.NewRoomFields(), precondition: "{\"exists\":false}"));
        // The order matters, as each accepted case moves the version on. The room starts at 1; the
        // fourth case matches and makes 2, so the same precondition fails in the fifth; the last
        // asks only that the room exists and makes 3.
        var cases = new (string Fields, string Precondition, HttpStatusCode Expected)[]
        {
            ("{\"hasStarted\":true}", "{\"exists\":false}", HttpStatusCode.Conflict),
            ("{\"hasStarted\":true}", "{\"version\":7}", HttpStatusCode.Conflict),
            ("{\"hasStarted\":true}", "{\"version\":0}", HttpStatusCode.Conflict),
            ("{\"hasStarted\":true}", "{\"version\":1}", HttpStatusCode.OK),
            ("{\"hasStarted\":false}", "{\"version\":1}", HttpStatusCode.Conflict),
            ("{\"hasStarted\":false}", "{\"exists\":true}", HttpStatusCode.OK),
        };
        foreach (var (fields, precondition, expected) in cases)
        {
            var (status, body) = await creator.WriteAsync(room, fields, precondition: precondition);
            Assert.True(expected == status, $"{fields} if {precondition}: {status} {body.RootElement}");
            if (status == HttpStatusCode.Conflict)
            {
                Assert.Equal("conflict", body.RootElement.GetProperty("error").GetString());
                Assert.False(string.IsNullOrEmpty(body.RootElement.GetProperty("reason").GetString()));
            }
        }
        // The create and the two accepted writes add up to 3, so a refused write that stored
        // something would show here as a higher version.
        var (_, version, stored) = await creator.ReadOkAsync(room);
        Assert.Equal(3, version);
        Assert.False(stored.GetProperty("hasStarted").GetBoolean());
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public async Task Two_read_modify_writes_racing_on_one_version_let_exactly_one_through(string kind)
    {
        await using var backend = await Backend.StartAsync(kind);
        var creator = await backend.SignInAsync();
        const string room = "RoomIDs/RACE";
        await creator.WriteOkAsync(room, creator.NewRoomFields());

        // Eight writes start without waiting for each other, all requiring version 1. Their
        // entries run from B0_0 to B1_7 and all differ, so none can succeed as a write that
        // changes nothing. The one that gets through makes version 2, and the other seven then
        // fail the precondition.
        var attempts = await Task.WhenAll(Enumerable.Range(0, 8).Select(i =>
            creator.WriteAsync(room, $"{{\"actions\":[\"B{i % 3}_{i}\"]}}", precondition: "{\"version\":1}")));

        Assert.Equal(1, attempts.Count(a => a.Status == HttpStatusCode.OK));
        Assert.Equal(7, attempts.Count(a => a.Status == HttpStatusCode.Conflict));
        Assert.Equal(2, (await creator.ReadOkAsync(room)).Version);
    }

    /// <summary>
    /// Folds a read into one tuple, with the fields as raw JSON, so that a single assertion covers
    /// the flag, the version and an empty "{}".
    /// </summary>
    private static async Task<(bool, long, string)> Summary(RoomsClient client, string path)
    {
        var (exists, version, fields) = await client.ReadOkAsync(path);
        return (exists, version, fields.GetRawText());
    }
}
