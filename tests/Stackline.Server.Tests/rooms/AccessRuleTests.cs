/*
 * Plays scripted room writes by three signed-in devices against a real server and checks which
 * ones the access rules let through. Each test builds an ordered array of Step records and hands
 * it to Run, which fills in the device identifiers, sends the writes one by one and compares
 * status and reason. The steps share one document, so an accepted write sets the state that later
 * steps are judged against, and a refused one must leave it untouched. Moving or removing an
 * accepted step therefore changes what the following ones test.
 */
using System.Net;
using System.Text.Json;
using Stackline.Server.Tests.Fixtures;

namespace Stackline.Server.Tests.Rooms;

public sealed class AccessRuleTests
{
    public static IEnumerable<object[]> Kinds() => Backend.Kinds();

    /// <summary>One step of a room's life: who writes what, and whether the rules let it through. Placeholders:
    /// {A} the creator, {B} a joining player, {C} a third device.</summary>
    private sealed record Step(string Who, string Fields, bool Merge, HttpStatusCode Expected, string? Reason = null);

    [Theory]
    [MemberData(nameof(Kinds))]
    public async Task Every_room_rule_refuses_with_its_reason_and_lets_the_lobby_and_match_writes_through(string kind)
    {
        await using var backend = await Backend.StartAsync(kind);
        // The keys serve twice: Step.Who looks a device up by them, and the same letter in braces
        // is the placeholder for its Uid.
        var devices = new Dictionary<string, RoomsClient>
        {
            ["A"] = await backend.SignInAsync(),
            ["B"] = await backend.SignInAsync(),
            ["C"] = await backend.SignInAsync(),
        };
        const string room = "RoomIDs/CDFG";
        // Holds the inside of a JSON object without its outer braces, so that the join step can
        // add "Players" to it. The values must equal those of the creating write, or the join
        // would count as changing another field.
        const string lobbyRepeat = "\"creator\":\"{A}\",\"hasStarted\":false,\"actions\":[],\"hostIsBlue\":true";
        // The first three steps meet a room that does not exist, and the fourth creates it with A
        // alone. B then joins, A starts the match, and both play until B leaves. Who is refused
        // depends on that state: C gets "full" only because B has joined by then. C's write with
        // "actions" at ["B0_4"] passes because it repeats each stored value; adding "O1_1" makes
        // it a change by an outsider.
        var steps = new Step[]
        {
            new("B", "{\"creator\":\"{A}\",\"Players\":[\"{A}\"]}", true, HttpStatusCode.Forbidden, "\"creator\" to the caller"),
            new("A", "{\"creator\":\"{A}\",\"Players\":[\"{A}\",\"{B}\"]}", true, HttpStatusCode.Forbidden, "creator alone"),
            new("A", "{\"hasStarted\":false}", true, HttpStatusCode.Forbidden, "\"creator\" to the caller"),
            new("A", "{\"creator\":\"{A}\",\"hasStarted\":false,\"Players\":[\"{A}\"],\"actions\":[],\"hostIsBlue\":true,\"DateTime\":{\"$timestamp\":\"2026-12-25T02:00:00Z\"}}", true, HttpStatusCode.OK),
            new("B", "{\"actions\":[\"O0_8\"]}", true, HttpStatusCode.Forbidden, "only the room's players may change \"actions\""),
            new("B", "{\"blueChoice\":\"Rock\"}", true, HttpStatusCode.Forbidden, "only the room's players may change \"blueChoice\""),
            new("B", "{\"OrangeRematch\":true}", true, HttpStatusCode.Forbidden, "only the room's players may change \"OrangeRematch\""),
            new("B", "{\"hasStarted\":true}", true, HttpStatusCode.Forbidden, "only the room's players may change \"hasStarted\""),
            new("B", "{\"Players\":[\"{A}\",\"{C}\"]}", true, HttpStatusCode.Forbidden, "only add its own identifier"),
            new("B", "{\"Players\":[\"{B}\",\"{A}\"]}", true, HttpStatusCode.Forbidden, "only add its own identifier"),
            new("B", "{\"Players\":[\"{A}\",\"{B}\"],\"hostIsBlue\":false}", true, HttpStatusCode.Forbidden, "not \"hostIsBlue\""),
            // The lobby's join: the fields read are written back unchanged, only "Players" grows.
            new("B", "{" + lobbyRepeat + ",\"Players\":[\"{A}\",\"{B}\"]}", true, HttpStatusCode.OK),
            new("C", "{\"Players\":[\"{A}\",\"{B}\",\"{C}\"]}", true, HttpStatusCode.Forbidden, "full"),
            new("A", "{\"Players\":[\"{A}\",\"{B}\",\"{C}\"]}", true, HttpStatusCode.Forbidden, "at most two players"),
            new("B", "{\"creator\":\"{B}\"}", true, HttpStatusCode.Forbidden, "\"creator\" may only repeat"),
            new("A", "{\"creator\":{\"$delete\":true}}", true, HttpStatusCode.Forbidden, "\"creator\" may only repeat"),
            new("A", "{\"creator\":\"{A}\",\"hasStarted\":true,\"Players\":[\"{A}\",\"{B}\"],\"actions\":[],\"hostIsBlue\":true}", true, HttpStatusCode.OK),
            new("B", "{\"orangeChoice\":\"Paper\"}", true, HttpStatusCode.OK),
            // A player used to rewrite "Players" at will: remove the other, swap in an outsider, write any text, empty it.
            new("B", "{\"Players\":[\"{B}\"]}", true, HttpStatusCode.Forbidden, "only by removing its own identifier"),
            new("B", "{\"Players\":[\"{C}\",\"{B}\"]}", true, HttpStatusCode.Forbidden, "only by removing its own identifier"),
            new("A", "{\"Players\":[\"{A}\",\"{C}\"]}", true, HttpStatusCode.Forbidden, "only by removing its own identifier"),
            new("A", "{\"Players\":[\"anything\"]}", true, HttpStatusCode.Forbidden, "only by removing its own identifier"),
            new("A", "{\"Players\":[]}", true, HttpStatusCode.Forbidden, "only by removing its own identifier"),
            new("A", "{\"Players\":{\"$delete\":true}}", true, HttpStatusCode.Forbidden, "only by removing its own identifier"),
            new("A", "{\"Players\":[\"{B}\",\"{A}\"]}", true, HttpStatusCode.Forbidden, "only by removing its own identifier"),
            new("A", "{\"creator\":\"{A}\",\"hasStarted\":true,\"Players\":[\"{A}\",\"{B}\"],\"actions\":[\"B0_4\"]}", true, HttpStatusCode.OK),
            new("C", "{\"creator\":\"{A}\",\"hasStarted\":true,\"Players\":[\"{A}\",\"{B}\"],\"actions\":[\"B0_4\"]}", true, HttpStatusCode.OK),
            new("C", "{\"creator\":\"{A}\",\"hasStarted\":true,\"Players\":[\"{A}\",\"{B}\"],\"actions\":[\"B0_4\",\"O1_1\"]}", true, HttpStatusCode.Forbidden, "\"actions\""),
            // A joined player who cancels takes its own identifier out again.
            new("B", "{\"Players\":[\"{A}\"]}", true, HttpStatusCode.OK),
        };
        await Run(devices, room, steps);

        // B has left by now, so A is the only player. The outsider's delete has to come first,
        // while there is still a room to refuse it on.
        var (status, refused) = await devices["C"].DeleteAsync(room);
        Assert.Equal(HttpStatusCode.Forbidden, status);
        Assert.Contains("only the room's players may delete", refused.RootElement.GetProperty("reason").GetString());
        Assert.Equal(HttpStatusCode.OK, (await devices["A"].DeleteAsync(room)).Status);
        Assert.False((await devices["A"].ReadOkAsync(room)).Exists);
    }

    /// <summary>
    /// These writes send merge as false, so a field left out is a field removed, and the rules have
    /// to catch omissions as well as changed values.
    /// </summary>
    [Theory]
    [MemberData(nameof(Kinds))]
    public async Task In_the_test_collection_a_whole_document_write_by_an_outsider_may_differ_only_by_its_own_identifier(string kind)
    {
        await using var backend = await Backend.StartAsync(kind);
        var devices = new Dictionary<string, RoomsClient>
        {
            ["A"] = await backend.SignInAsync(),
            ["B"] = await backend.SignInAsync(),
            ["C"] = await backend.SignInAsync(),
        };
        const string whole = "\"creator\":\"{A}\",\"hasStarted\":false,\"actions\":[]";
        // B's first attempt flips "hasStarted" and the second leaves it out; both are refused by
        // naming that field. The third repeats the stored document and only adds B to "Players",
        // which fills the room before C tries.
        var steps = new Step[]
        {
            new("A", "{" + whole + ",\"Players\":[\"{A}\"]}", false, HttpStatusCode.OK),
            new("B", "{\"creator\":\"{A}\",\"hasStarted\":true,\"actions\":[],\"Players\":[\"{A}\",\"{B}\"]}", false, HttpStatusCode.Forbidden, "\"hasStarted\""),
            new("B", "{\"creator\":\"{A}\",\"actions\":[],\"Players\":[\"{A}\",\"{B}\"]}", false, HttpStatusCode.Forbidden, "\"hasStarted\""),
            new("B", "{" + whole + ",\"Players\":[\"{A}\",\"{B}\"]}", false, HttpStatusCode.OK),
            new("C", "{" + whole + ",\"Players\":[\"{A}\",\"{B}\",\"{C}\"]}", false, HttpStatusCode.Forbidden, "full"),
        };
        await Run(devices, "justATest/HJKL", steps);
    }

    /// <summary>
    /// Sends the steps in array order and stops at the first failed assertion, since later steps
    /// rely on the state the earlier ones left.
    /// </summary>
    private static async Task Run(Dictionary<string, RoomsClient> devices, string room, Step[] steps)
    {
        var reader = devices.Values.First();
        foreach (var step in steps)
        {
            // Replaces each placeholder in turn, so ["{A}","{B}"] becomes the two Uids. The JSON's
            // own braces are unaffected, because only a brace pair directly around a device key
            // matches.
            var fields = devices.Aggregate(step.Fields, (text, device) => text.Replace("{" + device.Key + "}", device.Value.Uid));
            // Read afresh before each step, because an accepted step changes the document. For the
            // first steps the room is missing, and the comparison below still needs a Fields
            // element whose raw text can be read.
            var before = await reader.ReadOkAsync(room);
            var (status, body) = await devices[step.Who].WriteAsync(room, fields, step.Merge);
            // Shows the step with its placeholders rather than the Uids, so a failure names the
            // roles.
            var shown = $"{step.Who} writes {step.Fields}: {status} {body.RootElement}";
            Assert.True(step.Expected == status, shown);
            // Only a step with a Reason gets the checks below. A step that expects Forbidden
            // without one would be tested by its status alone.
            if (step.Reason is not null)
            {
                Assert.Equal("forbidden", body.RootElement.GetProperty("error").GetString());
                Assert.Contains(step.Reason, body.RootElement.GetProperty("reason").GetString(), StringComparison.Ordinal);
                var after = await reader.ReadOkAsync(room);
                // Compares the raw text as well as the version, so a change that did not raise the
                // version would be noticed too.
                Assert.True(before.Version == after.Version && before.Fields.GetRawText() == after.Fields.GetRawText(),
                    "a refused write changed the document: " + shown);
            }
        }
    }
}
