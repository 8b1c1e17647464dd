/*
 * Plays the "anyone" lobby from end to end against a real server backend started for the test. Ten
 * devices look for an opponent at once, and the test checks that they form five pairs whose two
 * sides log the same result and end with equal fingerprints. A lone device then goes through the
 * lobby's phases from nobody found, through looking again, to cancelled. RunAll drives the ten
 * devices frame by frame and stops game time while network work is outstanding.
 */
using Stackline.Game.App;
using Stackline.Game.Online.Anyone;

namespace Stackline.Game.Tests.Online;

public sealed class AnyoneTests
{
    [Fact]
    public async Task Ten_players_asking_to_play_anyone_at_once_become_five_pairs_and_each_pair_plays_a_whole_match()
    {
        await using var server = await ServerBackend.StartAsync();
        var all = Enumerable.Range(0, 10)
            .Select(i => new OnlineDevice("p" + i, server.Device("p" + i), seed: 10 + i, start: Anyone(autoPlay: true)) { Network = server.Network })
            .ToList();
        foreach (var (d, i) in all.Select((d, i) => (d, i)))
        {
            // Each device its own picks: two devices drawing the same sequence would tie every duel bout.
            d.Host.Engine.Services.Set<Stackline.Platform.IRandomSource>(new Picks(100 + i));
        }

        // Arguments are evaluated in order, so the message is built after the run and shows the
        // last lines each device logged. The limit of 900 s of game time is 54,000 frames per
        // device.
        Assert.True(RunAll(all, server.Network, () => all.All(d => d.InMatch && d.View.winnerPanel!.ActiveSelf), 900), "every pair reaches the end of its match: "
            + string.Join("\n", all.Select(d => d.Name + " " + d.Scene + " " + d.Lines.LastOrDefault(l => l.StartsWith("Play anyone", StringComparison.Ordinal))
            + " :: " + string.Join(" / ", d.Lines.Where(l => !l.Contains("listener", StringComparison.OrdinalIgnoreCase) && !l.StartsWith("Play sent", StringComparison.Ordinal)).TakeLast(12)))));

        // Split on spaces, the line gives "Play", "anyone:", "paired", "in", "room" and then the
        // room, so index 5 is the key both sides of a pair share. Single also fails a device that
        // logged no pairing, or more than one.
        var pairs = all.GroupBy(d => d.Lines.Single(l => l.StartsWith("Play anyone: paired in room", StringComparison.Ordinal)).Split(' ')[5]).ToList();
        Assert.Equal(5, pairs.Count);
        foreach (var pair in pairs)
        {
            var (x, y) = (pair.First(), pair.Last());
            Assert.Equal(2, pair.Count());
            Assert.NotEqual(x.View.localPlayer, y.View.localPlayer);
            Assert.Equal(Over(x), Over(y));
            Assert.Equal(x.Fingerprint(), y.Fingerprint());
        }

        // Alone on the list: after a minute of looking, nobody; waiting longer looks again; cancel leaves the list.
        var alone = new OnlineDevice("alone", server.Device("alone"), start: Anyone(autoPlay: false)) { Network = server.Network };
        // A minute of game time passes quickly; the answer that says so is the ask in flight, which waits in real time.
        var limit = DateTime.UtcNow + TimeSpan.FromSeconds(180);
        // The loop is bounded by real time, since the number of frames run says nothing about when
        // the server's answer comes.
        while (alone.Host.Engine.Scenes.FindObjectOfType<AnyoneLobby>() is not { State: AnyoneLobby.Phase.Nobody } && DateTime.UtcNow < limit)
        {
            alone.Host.RunFrames(1);
            Thread.Sleep(1);
        }

        Assert.True(alone.Host.Engine.Scenes.FindObjectOfType<AnyoneLobby>() is { State: AnyoneLobby.Phase.Nobody }, "nobody is looking");
        var lobby = alone.Host.Engine.Scenes.FindObjectOfType<AnyoneLobby>()!;
        Assert.Equal("^lobby_anyone_nobody", lobby.Status);
        lobby.WaitLonger();
        Assert.Equal(AnyoneLobby.Phase.Looking, lobby.State);
        lobby.Cancel();
        Assert.Equal(AnyoneLobby.Phase.Idle, lobby.State);
        Assert.Contains("Play anyone: cancelled", alone.Lines);
    }

    private static LobbyStart Anyone(bool autoPlay)
    {
        var start = LobbyStart.Parse("anyone", () => string.Empty);
        start.AutoPlay = autoPlay;
        return start;
    }

    private sealed class Picks(int seed) : Stackline.Platform.IRandomSource
    {
        /// <summary>
        /// A fixed seed gives a device the same picks in every run.
        /// </summary>
        private readonly Random _random = new(seed);

        public int Range(int minInclusive, int maxExclusive) => _random.Next(minInclusive, maxExclusive);
    }

    private static string Over(OnlineDevice d) => d.Lines.Single(l => l.StartsWith("Match over", StringComparison.Ordinal));

    /// <summary>Frames on every device until the condition holds, the clocks held while the room server works.</summary>
    private static bool RunAll(List<OnlineDevice> all, NetworkWork work, Func<bool> condition, double seconds)
    {
        // The condition is tested before each round, so no further frames run once it holds.
        for (var frame = 0; frame < seconds * 60 && !condition(); frame++)
        {
            foreach (var d in all)
            {
                d.Host.RunFrames(1);
            }

            var limit = DateTime.UtcNow + TimeSpan.FromSeconds(120);
            // A frame of zero length lets a device take its queued main-thread work without moving
            // its clock, so a slow server uses up none of the game's time limits.
            while (!work.Settled && DateTime.UtcNow < limit)
            {
                var pending = false;
                foreach (var d in all.Where(d => d.Host.Engine.MainThread.Pending > 0))
                {
                    pending = true;
                    d.Host.RunFrame(0);
                }

                // Sleep only when no device had work queued, to give the server the processor
                // without delaying answers already here.
                if (!pending)
                {
                    Thread.Sleep(1);
                }
            }
        }

        return condition();
    }
}
