/*
 * Checks the short phrases that players send each other over the watch socket, and who may follow
 * a room as a spectator. Followers join through Company.FollowAsync, and the tests wait on
 * presence messages until everybody is known to be there before anything is said. NextOpAsync
 * passes over snapshots but fails on any other unexpected op, so the order in which messages are
 * read is part of what is checked. The last test runs two server instances on one Postgres
 * database.
 */
using System.Net;
using Stackline.Server.Tests.Fixtures;

namespace Stackline.Server.Tests.Rooms.Presence;

public sealed class PhraseAndSpectatorTests
{
    public static IEnumerable<object[]> Kinds() => Backend.Kinds();

    [Theory]
    [MemberData(nameof(Kinds))]
    public async Task A_players_phrase_reaches_everyone_following_the_room_and_a_flood_or_a_spectators_phrase_is_refused(string kind)
    {
        // With 600 seconds between phrases, a player's first phrase uses up the allowance for the
        // whole test, however slow the machine.
        await using var backend = await Backend.StartAsync(kind, ("Rooms:PhraseSeconds", "600"));
        var blue = await backend.SignInAsync();
        var orange = await backend.SignInAsync();
        var fan = await backend.SignInAsync();
        await Company.TwoPlayerRoomAsync("WORD", blue, orange);
        await using var blueWatch = await backend.WatchAsync(blue);
        await using var orangeWatch = await backend.WatchAsync(orange);
        await using var fanWatch = await backend.WatchAsync(fan);
        await blueWatch.FollowAsync("b", "WORD");
        await orangeWatch.FollowAsync("o", "WORD");
        await fanWatch.FollowAsync("f", "WORD", spectator: true);
        // Reads as both players connected and one spectator watching, in the form that
        // Company.Describe gives.
        var everyone = $"{blue.Uid}+,{orange.Uid}+/1";
        // All three must have seen the full company before blue speaks. A phrase sent earlier
        // could miss a follower, and a late presence message would make NextOpAsync fail.
        await blueWatch.PresenceUntilAsync(p => p == everyone);
        await orangeWatch.PresenceUntilAsync(p => p == everyone);
        await fanWatch.PresenceUntilAsync(p => p == everyone);

        // Kept for the comparison at the end, after all the phrases.
        var version = (await blue.ReadOkAsync("RoomIDs/WORD")).Version;
        await blueWatch.SayAsync("b", "well_played");
        // The sender is in the list too, so blue hears his own phrase. Each follower gets it under
        // the watchId of his own watch.
        foreach (var (watch, id) in new[] { (orangeWatch, "o"), (fanWatch, "f"), (blueWatch, "b") })
        {
            var said = await watch.NextOpAsync("phrase");
            Assert.Equal((id, blue.Uid, "well_played"), (said.GetProperty("watchId").GetString(), said.GetProperty("from").GetString(), said.GetProperty("phrase").GetString()));
        }

        // A flood: every phrase after the first within the limit is refused to its sender, and nobody hears it.
        for (var i = 0; i < 20; i++)
        {
            await blueWatch.SayAsync("b", "oops");
        }
        // Twenty phrases need twenty refusals. A phrase message among them would fail NextOpAsync,
        // so this also shows that none of the flood came back to blue.
        for (var i = 0; i < 20; i++)
        {
            var refused = await blueWatch.NextOpAsync("phraseRefused");
            Assert.Equal("rate_limited", refused.GetProperty("error").GetString());
        }

        // The limit is per player: orange may still speak; a spectator may not, nor may anyone say free text.
        await orangeWatch.SayAsync("o", "good_game");
        // Had any "oops" of the flood reached the fan, it would have been read here in place of
        // good_game.
        Assert.Equal("good_game", (await fanWatch.NextOpAsync("phrase")).GetProperty("phrase").GetString());
        await fanWatch.SayAsync("f", "oops");
        Assert.Equal("forbidden", (await fanWatch.NextOpAsync("phraseRefused")).GetProperty("error").GetString());
        Assert.Equal("good_game", (await orangeWatch.NextOpAsync("phrase")).GetProperty("phrase").GetString());
        // Orange has just used up his allowance, yet the answer is bad_request and not
        // rate_limited, so an unknown phrase is told apart from one that comes too soon.
        await orangeWatch.SayAsync("o", "you are slow");
        Assert.Equal("bad_request", (await orangeWatch.NextOpAsync("phraseRefused")).GetProperty("error").GetString());

        // Phrases never touch the room: no version was made, and the players' watches got no snapshot for them.
        Assert.Equal(version, (await blue.ReadOkAsync("RoomIDs/WORD")).Version);
        // Orange's phrase is the next one for blue as well, so neither the fan's "oops" nor the
        // free text was passed on.
        Assert.Equal("good_game", (await blueWatch.NextOpAsync("phrase")).GetProperty("phrase").GetString());
        await blueWatch.QuietAsync();
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public async Task A_room_closed_by_its_creator_refuses_spectators_but_not_its_joiner_and_stays_as_it_is_during_the_match(string kind)
    {
        await using var backend = await Backend.StartAsync(kind);
        var blue = await backend.SignInAsync();
        var orange = await backend.SignInAsync();
        var fan = await backend.SignInAsync();
        const string room = "RoomIDs/SHUT";
        await blue.WriteOkAsync(room, blue.NewRoomFields());
        // The fan is not a player of the room, so his attempt to close it is refused. The same
        // write by blue, who made the room, goes through.
        Assert.Equal(HttpStatusCode.Forbidden, (await fan.WriteAsync(room, "{\"closedToSpectators\":true}")).Status);
        await blue.WriteOkAsync(room, "{\"closedToSpectators\":true}");

        await using var fanWatch = await backend.WatchAsync(fan);
        await fanWatch.FollowAsync("s", "SHUT", spectator: true);
        // The refusal comes as an error message that carries the watchId, so a client with several
        // watches can tell which one failed.
        var refused = await fanWatch.NextAsync();
        Assert.Equal(("error", "s", "forbidden"), (refused.GetProperty("op").GetString(), refused.GetProperty("watchId").GetString(), refused.GetProperty("error").GetString()));

        // A device that knows nothing of spectators watches as the joiner does, and joins.
        await using var orangeWatch = await backend.WatchAsync(orange);
        // There is still one player in the room, so a plain watch by someone else is let in as a
        // possible joiner even though spectators are shut out.
        await orangeWatch.WatchAsync("w1", "RoomIDs", "SHUT");
        await orangeWatch.SnapshotAsync();
        await orange.WriteOkAsync(room, $"{{\"Players\":[\"{blue.Uid}\",\"{orange.Uid}\"]}}");
        // Takes the snapshot of orange's own join, which shows that his watch carries on once he
        // is a player.
        await orangeWatch.SnapshotAsync();

        // Full: anyone else watching is a spectator, declared or not.
        await fanWatch.WatchAsync("plain", "RoomIDs", "SHUT");
        Assert.Equal("forbidden", (await fanWatch.NextAsync()).GetProperty("error").GetString());

        // After hasStarted is set, the flag is frozen for both players: even blue, who could set
        // it before, now gets 403.
        await blue.WriteOkAsync(room, "{\"hasStarted\":true}");
        var (status, body) = await blue.WriteAsync(room, "{\"closedToSpectators\":false}");
        Assert.True(status == HttpStatusCode.Forbidden, body.RootElement.ToString());
        Assert.Equal(HttpStatusCode.Forbidden, (await orange.WriteAsync(room, "{\"closedToSpectators\":false}")).Status);

        // An open room takes any number of spectators, and they never become players.
        await blue.WriteOkAsync("RoomIDs/OPEN", blue.NewRoomFields());
        await fanWatch.FollowAsync("open", "OPEN", spectator: true);
        // Blue is listed with a minus because he has no watch on this room, while the fan already
        // counts as the one watching.
        Assert.Equal($"{blue.Uid}-/1", Company.Describe(await fanWatch.NextOpAsync("presence")));
        // This write has to succeed with a spectator present, so the fan has not taken the second
        // player's place.
        await orange.WriteOkAsync("RoomIDs/OPEN", $"{{\"Players\":[\"{blue.Uid}\",\"{orange.Uid}\"]}}");
    }

    [PostgresFact]
    public async Task A_phrase_reaches_followers_on_another_instance()
    {
        await using var backend = await Backend.StartAsync("postgres");
        // The second server is given the same Postgres database as the first, which is what the
        // two have in common.
        await using var second = await TestServer.StartAsync(backend.Postgres, null, Backend.Settings());
        var blue = await backend.SignInAsync();
        var orange = await backend.SignInAsync();
        await Company.TwoPlayerRoomAsync("FARW", blue, orange);
        await using var blueWatch = await backend.WatchAsync(blue);
        // Connects to the second server directly, since backend.WatchAsync would open the socket
        // on the first. The token from signing in at the first is accepted there.
        await using var orangeWatch = await WatchClient.ConnectAsync(second.BaseAddress, orange.Token);
        await blueWatch.FollowAsync("b", "FARW");
        await orangeWatch.FollowAsync("o", "FARW");
        // Blue's side must know of orange's connection before orange speaks. The 0 at the end
        // shows that neither player is counted as a spectator.
        await blueWatch.PresenceUntilAsync(p => p == $"{blue.Uid}+,{orange.Uid}+/0");
        await orangeWatch.SayAsync("o", "your_move");
        var said = await blueWatch.NextOpAsync("phrase");
        Assert.Equal((orange.Uid, "your_move"), (said.GetProperty("from").GetString(), said.GetProperty("phrase").GetString()));
    }
}
