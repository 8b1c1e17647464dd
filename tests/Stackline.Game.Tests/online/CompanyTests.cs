/*
 * Plays a match in which one player's connection can be cut, to check what the other player is
 * told. Device b reaches the server through a relay and device a goes directly, so cutting the
 * relay drops b alone. The test follows the notice from lost to back to empty, then presses a
 * phrase five times and expects one to arrive, and finally plays the match out to equal
 * fingerprints. Wait polls for what the server must report without moving game time, while d.Run
 * moves the clock for things that are timed.
 */
using Stackline.Game.Online;
using Stackline.Game.Online.Company;
using Stackline.Online;
using Stackline.Platform;
using Stackline.Platform.Online;
using Stackline.TestSupport;
using static Stackline.Game.Tests.Online.OnlineMatchFlow;

namespace Stackline.Game.Tests.Online;

public sealed class CompanyTests
{
    [Fact]
    public async Task A_cut_through_a_relay_shows_the_opponent_lost_with_his_time_then_back_and_a_phrase_flood_is_held_to_one()
    {
        await using var server = await ServerBackend.StartAsync();
        await using var relay = new CuttableProxy(new Uri(server.Address.ToString()));
        var clients = new List<RoomsClient>();
        var a = new OnlineDevice("a", server.Device("a")) { Network = server.Network };
        var b = new OnlineDevice("b", engine =>
        {
            // Short delays, from 50 ms up to 400 ms between reconnects, keep the return after
            // Restore quick.
            var retry = new RetrySettings { FirstDelay = TimeSpan.FromMilliseconds(50), ReconnectFirstDelay = TimeSpan.FromMilliseconds(50), ReconnectMaxDelay = TimeSpan.FromMilliseconds(400) };
            var client = new RoomsClient(RoomServerAddress.Parse(relay.Address.ToString()), new MemoryCredentialStore(), engine.MainThread, engine.Log, retry);
            clients.Add(client);
            return server.Network.Track(client.Services);
        }) { Network = server.Network };
        try
        {
            var d = (a, b);
            MeetInRoom(a, b);
            Duel(a, b, 0, 1);
            PlayMoves(a, b, moves: 2);
            var seen = Company(a);
            // Both must be seen as connected before the cut, so that the loss reported later is a
            // change the cut has caused.
            Assert.True(Wait(d, () => seen.Presence is { } p && p.Players.Count == 2 && p.Players.All(x => x.Connected)), "both players show as connected");
            Assert.Equal(string.Empty, seen.notice!.Value);

            // The server reports the drop: no game time passes while the test waits for it.
            relay.Cut();
            Assert.True(Wait(d, () => seen.Link == OpponentLink.Lost), "the opponent is reported gone");
            d.Run(0.1);
            // The cast drops the fraction: with 57.9 s left the notice must say 57. The value is
            // read with no frame in between, so it belongs to the text being compared.
            var left = (int)a.View.onlineTimeout;
            Assert.Equal($"ORANGE lost the connection: waiting ({left} s)", seen.notice.Value);
            Assert.True(seen.plate!.ActiveSelf);

            relay.Restore();
            Assert.True(Wait(d, () => seen.Link == OpponentLink.Back), "the opponent is back");
            d.Run(0.1);
            Assert.Equal("ORANGE is back", seen.notice.Value);
            // Runs just past the time the notice is kept, so the empty text is not checked on the
            // boundary.
            d.Run(PresenceNotice.BackSeconds + 0.2);
            Assert.Equal(string.Empty, seen.notice.Value);

            // Five presses at once: the first goes, the gate holds the rest; the other side hears one phrase.
            var heard = Company(b);
            var button = a.Find("CompanyBar/Phrases/Phrase_well_played");
            for (var i = 0; i < 5; i++)
            {
                a.Click(button);
            }

            // The sender hears his own phrase too, so both screens must count one.
            Assert.True(Wait(d, () => heard.Heard.Count == 1 && seen.Heard.Count == 1), "the phrase arrives on both screens");
            d.Run(0.1);
            Assert.Equal("BLUE: Well played", heard.bubble!.Value);
            // A heard phrase is recorded as the sender's user id, a colon and the phrase's name;
            // the list must still hold that single entry after the extra frames.
            Assert.Equal([a.Services.Auth.UserId + ":well_played"], heard.Heard);
            d.Run(Phrases.BubbleSeconds + 0.1);
            Assert.Equal(string.Empty, heard.bubble.Value);

            // The match goes on to its end in step on both.
            PlayMoves(a, b);
            Assert.Equal(a.Fingerprint(), b.Fingerprint());
        }
        finally
        {
            // Clients are closed here, before the relay and the server, which are disposed only
            // when the method ends.
            foreach (var client in clients)
            {
                await client.DisposeAsync();
            }
        }
    }

    private static MatchCompany Company(OnlineDevice d) => d.Host.Engine.Scenes.FindObjectOfType<MatchCompany>()!;

    /// <summary>Frames of no game time on both devices until the condition holds: waits for the server, not the clock.</summary>
    private static bool Wait((OnlineDevice A, OnlineDevice B) d, Func<bool> condition, double seconds = 120)
    {
        var limit = DateTime.UtcNow + TimeSpan.FromSeconds(seconds);
        while (!condition() && DateTime.UtcNow < limit)
        {
            // A frame of zero length handles what has arrived from the server but leaves the
            // countdown and the notice's own time where they were.
            d.A.Host.RunFrame(0);
            d.B.Host.RunFrame(0);
            Thread.Sleep(5);
        }

        return condition();
    }
}
