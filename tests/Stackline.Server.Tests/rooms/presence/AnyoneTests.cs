/*
 * Checks the matching of players who ask for anyone to play with, through POST and DELETE on
 * /v1/anyone. An ask is a request that stays open until a partner comes or its wait runs out, so
 * the tests start some asks without awaiting them. AskAsync sends one ask and returns the answer.
 * WaitForRowAsync looks into the server's database to learn when an open ask is on the list, and
 * it must be awaited before a second player asks wherever the order decides who gets which role.
 */
using System.Net;
using System.Text.Json;
using Stackline.Server.Storage;
using Stackline.Server.Tests.Fixtures;

namespace Stackline.Server.Tests.Rooms.Presence;

public sealed class AnyoneTests
{
    // An ask that must still be open when its partner comes: an answer ends it at once, so a long one costs nothing,
    // where 20 s ran out on a loaded machine before the second ask arrived.
    private const double LongAsk = 120;

    /// <summary>
    /// Sets the server's own wait to the same 120 seconds as LongAsk. Change the two together.
    /// </summary>
    private static readonly (string, string) LongAsks = ("Rooms:AnyoneWaitSeconds", "120");

    public static IEnumerable<object[]> Kinds() => Backend.Kinds();

    [Theory]
    [MemberData(nameof(Kinds))]
    public async Task Ten_players_asking_at_once_become_five_pairs_each_with_its_own_code(string kind)
    {
        await using var backend = await Backend.StartAsync(kind, LongAsks);
        var players = await Task.WhenAll(Enumerable.Range(0, 10).Select(_ => backend.SignInAsync()));
        var answers = await Task.WhenAll(players.Select(p => AskAsync(p, LongAsk)));

        Assert.All(answers, a => Assert.True(a.GetProperty("paired").GetBoolean(), a.ToString()));
        // Task.WhenAll returns results in the order of its tasks, not of their completion, so Zip
        // puts each answer with the player who asked.
        var byUid = players.Zip(answers).ToDictionary(x => x.First.Uid, x => x.Second);
        foreach (var (uid, answer) in byUid)
        {
            // The lookup throws if the opponent is not one of the ten. The checks below then need
            // the pair to agree from both sides: each names the other, the code is shared and the
            // roles differ.
            var opponent = byUid[answer.GetProperty("opponent").GetString()!];
            Assert.Equal(uid, opponent.GetProperty("opponent").GetString());
            Assert.Equal(answer.GetProperty("code").GetString(), opponent.GetProperty("code").GetString());
            Assert.NotEqual(answer.GetProperty("role").GetString(), opponent.GetProperty("role").GetString());
            Assert.Matches("^[CDFGHJKLMNPRSTXY]{4}$", answer.GetProperty("code").GetString()!);
        }
        // Ten answers with two to a code leave five codes. Fewer would mean that two pairs had
        // been sent to the same room.
        Assert.Equal(5, answers.Select(a => a.GetProperty("code").GetString()).Distinct().Count());
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public async Task One_who_left_the_list_is_never_paired_and_one_whose_ask_ended_is_no_candidate(string kind)
    {
        await using var backend = await Backend.StartAsync(kind, LongAsks);
        var leaver = await backend.SignInAsync();
        var late = await backend.SignInAsync();
        var other = await backend.SignInAsync();

        using var hangUp = new CancellationTokenSource();
        // Not awaited, because nobody is there to pair with and the ask would stay open. The token
        // lets the test hang up later.
        var waiting = AskAsync(leaver, LongAsk, hangUp.Token);
        await WaitForRowAsync(backend, leaver.Uid);
        var (status, left) = await RoomsClient.SendAsync(leaver.Http, HttpMethod.Delete, "/v1/anyone", null, leaver.Token);
        Assert.Equal((HttpStatusCode.OK, "{\"left\":true}"), (status, left.RootElement.GetRawText()));
        // The leaver's request is still open at this point, so this shows that leaving the list
        // counts, not the state of the connection. The short wait of 0.2 seconds ends in an answer
        // with paired false.
        Assert.False((await AskAsync(late, 0.2)).GetProperty("paired").GetBoolean());
        await hangUp.CancelAsync();
        // HttpClient reports a cancelled call with TaskCanceledException, a subclass, so the check
        // must accept derived types.
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => waiting);

        // The late one's ask ended: a newcomer is not paired with him either, and pairs with the next who asks.
        Assert.False((await AskAsync(other, 0.2)).GetProperty("paired").GetBoolean());
        var otherWaits = AskAsync(other, LongAsk);
        // Makes sure other is on the list before late asks. The one already waiting becomes the
        // creator and the one who comes second the joiner.
        await WaitForRowAsync(backend, other.Uid);
        var lateAnswer = await AskAsync(late, LongAsk);
        Assert.Equal((other.Uid, "joiner"), (lateAnswer.GetProperty("opponent").GetString(), lateAnswer.GetProperty("role").GetString()));
        // Awaiting the same task twice is harmless: the second await gives the stored answer and
        // sends no new request.
        Assert.Equal((late.Uid, "creator"), ((await otherWaits).GetProperty("opponent").GetString(), (await otherWaits).GetProperty("role").GetString()));
    }

    /// <summary>
    /// An ask that ends without a partner is still a 200, with paired false, so any other status
    /// fails here with the response body as the message. The token covers both the sending and the
    /// reading of the body.
    /// </summary>
    private static async Task<JsonElement> AskAsync(RoomsClient client, double waitSeconds, CancellationToken cancellation = default)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "/v1/anyone")
        {
            Content = new StringContent(JsonSerializer.Serialize(new { waitSeconds }), System.Text.Encoding.UTF8, "application/json"),
        };
        request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", client.Token);
        using var response = await client.Http.SendAsync(request, cancellation);
        var text = await response.Content.ReadAsStringAsync(cancellation);
        Assert.True(response.StatusCode == HttpStatusCode.OK, text);
        return JsonDocument.Parse(text).RootElement.Clone();
    }

    /// <summary>Waits until the player's ask is open on the list (read from the server's own database).</summary>
    private static async Task WaitForRowAsync(Backend backend, string uid)
    {
        var database = (ServerDatabase)backend.Server.Services.GetService(typeof(ServerDatabase))!;
        // Up to 2000 tries with 10 ms between them give the ask at least 20 seconds to appear
        // before the test fails.
        for (var i = 0; i < 2000; i++)
        {
            await using var connection = await database.OpenAsync(CancellationToken.None);
            // A row counts only while it has no code yet and its polling_until, in Unix
            // milliseconds, lies ahead. An ask that was already paired or has run out is therefore
            // not taken for an open one.
            await using var command = ServerDatabase.Command(connection, null,
                "SELECT COUNT(*) FROM room_waiting WHERE uid = @uid AND code IS NULL AND polling_until > @now",
                ("uid", uid), ("now", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()));
            if (Convert.ToInt64(await command.ExecuteScalarAsync(), System.Globalization.CultureInfo.InvariantCulture) > 0)
            {
                return;
            }
            await Task.Delay(10);
        }
        Assert.Fail($"{uid} never showed on the waiting list");
    }
}
