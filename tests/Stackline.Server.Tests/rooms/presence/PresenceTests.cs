/*
 * Checks how a room's followers learn who is connected and how many spectators watch. Blue follows
 * the room while other devices connect, drop and return, and the tests compare the presence text
 * from Company.Describe, such as both uids with a plus and then /1. PresenceUntilAsync passes over
 * states in between and suits changes that may take several messages, while NextOpAsync takes the
 * very next report and can show that nothing came before it. PresenceDropSeconds decides how long
 * a lost connection goes unreported, so each test sets it to suit its case.
 */
using Stackline.Server.Tests.Fixtures;

namespace Stackline.Server.Tests.Rooms.Presence;

public sealed class PresenceTests
{
    public static IEnumerable<object[]> Kinds() => Backend.Kinds();

    [Theory]
    [MemberData(nameof(Kinds))]
    public async Task A_player_whose_connection_drops_is_reported_gone_then_back_and_spectators_are_counted(string kind)
    {
        // Half a second keeps the wait short before a cut connection is reported as gone.
        await using var backend = await Backend.StartAsync(kind, ("Rooms:PresenceDropSeconds", "0.5"));
        var blue = await backend.SignInAsync();
        var orange = await backend.SignInAsync();
        var fan = await backend.SignInAsync();
        await Company.TwoPlayerRoomAsync("PRSN", blue, orange);
        await using var blueWatch = await backend.WatchAsync(blue);
        await blueWatch.FollowAsync("room", "PRSN");
        // Orange is in the room's Players but has no watch yet, so he is listed with a minus
        // instead of being left out.
        await blueWatch.PresenceUntilAsync(p => p == $"{blue.Uid}+,{orange.Uid}-/0");

        // Orange's device knows nothing of presence: its plain watch still counts.
        var orangeWatch = await backend.WatchAsync(orange);
        await orangeWatch.WatchAsync("w1", "RoomIDs", "PRSN");
        await blueWatch.PresenceUntilAsync(p => p == $"{blue.Uid}+,{orange.Uid}+/0");

        var fanWatch = await backend.WatchAsync(fan);
        await fanWatch.FollowAsync("s", "PRSN", spectator: true);
        // Only the count matters here, so the check looks at the end of the text and not at the
        // players.
        await blueWatch.PresenceUntilAsync(p => p.EndsWith("/1", StringComparison.Ordinal));
        // The fan's first presence message already holds the full state, so a newcomer need not
        // wait for a change to learn who is there.
        Assert.Equal($"{blue.Uid}+,{orange.Uid}+/1", Company.Describe(await fanWatch.NextOpAsync("presence")));

        orangeWatch.Cut();
        // Only orange's sign changes. The count stays at 1, since a lost player does not touch the
        // number of spectators.
        await blueWatch.PresenceUntilAsync(p => p == $"{blue.Uid}+,{orange.Uid}-/1");
        await fanWatch.PresenceUntilAsync(p => p == $"{blue.Uid}+,{orange.Uid}-/1");
        await orangeWatch.DisposeAsync();

        await using var orangeBack = await backend.WatchAsync(orange);
        // The room is at version 2 after its two setup writes, so this resumes with nothing
        // missed. The return is reported because of the new watch, not because of a change to the
        // room.
        await orangeBack.WatchAsync("w1", "RoomIDs", "PRSN", fromVersion: 2);
        await blueWatch.PresenceUntilAsync(p => p == $"{blue.Uid}+,{orange.Uid}+/1");
        await fanWatch.DisposeAsync();
        await blueWatch.PresenceUntilAsync(p => p == $"{blue.Uid}+,{orange.Uid}+/0");
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public async Task A_reconnection_within_the_drop_time_is_never_reported(string kind)
    {
        // The drop time of 600 seconds is far longer than the test takes, so the cut below always
        // falls within it.
        await using var backend = await Backend.StartAsync(kind, ("Rooms:PresenceDropSeconds", "600"));
        var blue = await backend.SignInAsync();
        var orange = await backend.SignInAsync();
        var fan = await backend.SignInAsync();
        await Company.TwoPlayerRoomAsync("QUIK", blue, orange);
        await using var blueWatch = await backend.WatchAsync(blue);
        // Declared without await using because the test cuts and disposes this connection itself,
        // halfway through.
        var orangeWatch = await backend.WatchAsync(orange);
        await orangeWatch.WatchAsync("w1", "RoomIDs", "QUIK");
        await blueWatch.FollowAsync("room", "QUIK");
        await blueWatch.PresenceUntilAsync(p => p == $"{blue.Uid}+,{orange.Uid}+/0");

        orangeWatch.Cut();
        await orangeWatch.DisposeAsync();
        await using var orangeBack = await backend.WatchAsync(orange);
        await orangeBack.WatchAsync("w1", "RoomIDs", "QUIK");
        // Waiting for the snapshot makes sure the server has taken up orange's new watch before
        // the fan arrives and causes the next report.
        await orangeBack.SnapshotAsync();
        // The next change is the spectator: no report of orange gone came before it.
        await using var fanWatch = await backend.WatchAsync(fan);
        await fanWatch.WatchAsync("s", "RoomIDs", "QUIK");
        // Uses NextOpAsync on purpose: PresenceUntilAsync would pass over a report of orange gone
        // and hide the very thing tested here.
        var next = await blueWatch.NextOpAsync("presence");
        Assert.Equal($"{blue.Uid}+,{orange.Uid}+/1", Company.Describe(next));
    }

    [PostgresFact]
    public async Task Presence_and_the_watcher_count_reach_players_on_another_instance_and_a_stopped_instance_drops_its_users()
    {
        await using var backend = await Backend.StartAsync("postgres", ("Rooms:PresenceDropSeconds", "0.5"));
        // Takes the same drop time as the first instance. It is not declared with await using
        // because the test stops it midway, and secondRunning tells the finally block whether that
        // is still to be done.
        var second = await TestServer.StartAsync(backend.Postgres, null, Backend.Settings(("Rooms:PresenceDropSeconds", "0.5")));
        var secondRunning = true;
        try
        {
        var blue = await backend.SignInAsync();
        var orange = await backend.SignInAsync();
        var fan = await backend.SignInAsync();
        await Company.TwoPlayerRoomAsync("TWPR", blue, orange);
        await using var blueWatch = await backend.WatchAsync(blue);
        await blueWatch.FollowAsync("room", "TWPR");
        await blueWatch.PresenceUntilAsync(p => p == $"{blue.Uid}+,{orange.Uid}-/0");

        var orangeWatch = await WatchClient.ConnectAsync(second.BaseAddress, orange.Token);
        await orangeWatch.FollowAsync("room", "TWPR");
        // Both sides are checked, so presence has to travel in both directions between the
        // instances.
        await blueWatch.PresenceUntilAsync(p => p == $"{blue.Uid}+,{orange.Uid}+/0");
        await orangeWatch.PresenceUntilAsync(p => p == $"{blue.Uid}+,{orange.Uid}+/0");

        await using var fanWatch = await WatchClient.ConnectAsync(second.BaseAddress, fan.Token);
        // A plain watch without the spectator mark still raises the count, because the room
        // already has its two players.
        await fanWatch.WatchAsync("s", "RoomIDs", "TWPR");
        await blueWatch.PresenceUntilAsync(p => p == $"{blue.Uid}+,{orange.Uid}+/1");

        orangeWatch.Cut();
        // Here one connection is lost while its instance keeps running. The fan on that instance
        // is still counted, unlike in the last step below.
        await blueWatch.PresenceUntilAsync(p => p == $"{blue.Uid}+,{orange.Uid}-/1");
        await orangeWatch.DisposeAsync();

        // Orange comes back on the second instance, so that both he and the fan depend on it when
        // it stops.
        await using (var orangeBack = await WatchClient.ConnectAsync(second.BaseAddress, orange.Token))
        {
            await orangeBack.WatchAsync("w1", "RoomIDs", "TWPR");
            await blueWatch.PresenceUntilAsync(p => p == $"{blue.Uid}+,{orange.Uid}+/1");
            // The whole second instance goes: its users are gone for the first one.
            await second.DisposeAsync();
            secondRunning = false;
            // Both must go: orange turns to minus and the fan's 1 falls to 0. The two may be
            // reported one after the other, and PresenceUntilAsync waits through the states in
            // between.
            await blueWatch.PresenceUntilAsync(p => p == $"{blue.Uid}+,{orange.Uid}-/0");
        }
        }
        finally
        {
            // Reached with the flag still true when a check failed before the planned stop. The
            // server is then stopped here, so it does not outlive the test.
            if (secondRunning)
            {
                await second.DisposeAsync();
            }
        }
    }
}
