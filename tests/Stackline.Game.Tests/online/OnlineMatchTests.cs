/*
 * Runs two game devices side by side in one process and checks that they agree from meeting in a
 * room to leaving it. WholeFlow holds the long scenario and takes its backend as a parameter, so
 * the same steps run against the in-memory store and a started room server. Its steps depend on
 * their order: the seed and room code read at the start are compared or looked up again after the
 * rematch and the leave. The other scenario lets two autoplaying devices finish a match without
 * clicks. Seeds and results are read from the devices' log lines.
 */
using Models;
using Stackline.Engine;
using Stackline.Game.App;
using Stackline.Game.Online;
using Stackline.Game.Screen;
using Stackline.Game.Tests.Screen;
using Stackline.Online;
using Stackline.Platform;
using Stackline.Platform.Online;
using Stackline.TestSupport;
using Stackline.TestSupport.Online;
using UseCases;
using static Stackline.Game.Tests.Online.OnlineMatchFlow;

namespace Stackline.Game.Tests.Online;

public class OnlineMatchTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so no room carries over from one
    /// test to the next.
    /// </summary>
    private readonly MemoryBackend _memory = new();

    [Fact]
    public void Two_devices_play_a_match_a_rematch_and_leave_in_step() => WholeFlow(_memory);

    // Two game instances against the real room server: each its own host, store and room client.
    [Fact]
    public async Task Two_devices_play_a_match_a_rematch_and_leave_in_step_on_the_real_server()
    {
        await using var server = await ServerBackend.StartAsync();
        WholeFlow(server);
    }

    // The devices' clocks drifted apart by the server's delivery time: the flow must hold however slow the answers are.
    [Fact]
    public async Task Two_devices_play_a_match_a_rematch_and_leave_in_step_on_a_slow_real_server()
    {
        await using var server = await ServerBackend.StartAsync(slow: true);
        WholeFlow(server);
    }

    private static void WholeFlow(IMatchBackend backend)
    {
        var a = new OnlineDevice("a", backend.Device("a")) { Network = backend.Network };
        var b = new OnlineDevice("b", backend.Device("b")) { Network = backend.Network };
        var d = (a, b);
        var code = MeetInRoom(a, b);
        var seed = Seed(a);
        Assert.Equal(seed, Seed(b));

        // A tie clears both picks in the room and opens a new bout on both devices.
        Duel(a, b, 0, 0);
        // The wait comes before the peek: a room read too early could still hold the tied picks.
        Assert.True(d.RunUntil(() => PanelOpen(a) && PanelOpen(b)));
        var room = backend.Peek(code, a);
        Assert.Equal((PlayerChoice.None, PlayerChoice.None), (room.Choice(COLOR.BLUE), room.Choice(COLOR.ORANGE)));

        // Rock against scissors: blue starts on both devices.
        Duel(a, b, 0, 1);
        var moves = PlayMoves(a, b);
        Assert.True(moves >= 3);
        Assert.True(d.RunUntil(() => a.View.winnerPanel!.ActiveSelf && b.View.winnerPanel!.ActiveSelf, 10), "both end screens open");
        var winner = a.State.winnerPlayer;
        Assert.Equal(winner, b.State.winnerPlayer);
        // Single also fails if a device logged its result twice or not at all.
        Assert.Equal(a.Lines.Single(l => l.StartsWith("Match over", StringComparison.Ordinal)), b.Lines.Single(l => l.StartsWith("Match over", StringComparison.Ordinal)));
        var blueWon = winner == PlayerTurn.PlayerOne;
        // Device a plays BLUE, which is PlayerOne. If blue won, a holds (1, 1) and b (0, 1): one
        // match counted on each, one win in total.
        Assert.Equal((blueWon ? 1 : 0, 1), (a.Store.GetInt("OnlineWins"), a.Store.GetInt("OnlineMatches")));
        Assert.Equal((blueWon ? 0 : 1, 1), (b.Store.GetInt("OnlineWins"), b.Store.GetInt("OnlineMatches")));
        Assert.True(a.View.rematchElements!.ActiveInHierarchy);

        // Both ask: one rematch, both counters one higher, the same new seed on both.
        a.Click(a.View.rematchButton!.Owner);
        b.Click(b.View.rematchButton!.Owner);
        // The changed seed shows that the reload has happened; InMatch alone could still describe
        // the finished match.
        Assert.True(d.RunUntil(() => Seed(a) != seed && Seed(b) != seed && a.InMatch && b.InMatch), "both reload for the rematch");
        Assert.Equal((1, 1), (a.Store.GetInt("MatchCount"), b.Store.GetInt("MatchCount")));
        Assert.Equal(seed + 1, Seed(a));
        Assert.Equal(Seed(a), Seed(b));
        // Read again, because the requests and actions must be gone from the room itself: anything
        // left would belong to the finished match.
        room = backend.Peek(code, a);
        Assert.False(room.Has(RoomFields.BlueRematch) || room.Has(RoomFields.OrangeRematch));
        Assert.Empty(room.Actions);
        Assert.Equal(a.Fingerprint(), b.Fingerprint());

        // Orange wins this duel and moves first on both; then the player on turn stops playing and loses by the clock.
        Duel(a, b, 1, 0);
        Assert.Equal(PlayerTurn.PlayerTwo, a.State.turn);
        Assert.Equal(PlayerTurn.PlayerTwo, b.State.turn);
        PlayMoves(a, b, moves: 2);
        // One device must hold the turn before idle is read, since the expected loser is taken
        // from it.
        Assert.True(d.RunUntil(() => a.MyTurn || b.MyTurn));
        var idle = a.State.turn;
        // Stops with less than half a second left on both, so the counter shows 0 while nobody has
        // lost yet; the one second run below then crosses the limit.
        Assert.True(d.RunUntil(() => a.View.onlineTimeout < 0.5f && b.View.onlineTimeout < 0.5f, MoveTimer.Limit));
        Assert.False(a.State.winner || b.State.winner, "just under 60 s since the last card is not yet the limit");
        Assert.Equal("0", a.View.onlineTimer!.counter!.Value);
        d.Run(1);
        Assert.True(a.State.winner && b.State.winner);
        Assert.Equal(idle == PlayerTurn.PlayerOne ? PlayerTurn.PlayerTwo : PlayerTurn.PlayerOne, a.State.winnerPlayer);
        Assert.Equal(a.State.winnerPlayer, b.State.winnerPlayer);
        Assert.Equal(VictoryCondition.NoActions, a.View.victoryCondition);

        // A asks again, B declines; A sees it. Then A leaves: the room is gone and A's room keys are cleared.
        Assert.True(d.RunUntil(() => a.View.winnerPanel!.ActiveSelf && b.View.winnerPanel!.ActiveSelf, 10));
        a.Click(a.View.rematchButton!.Owner);
        b.Click(b.Find("RematchElements/DeclineRematch"));
        Assert.True(d.RunUntil(() => a.View.rematchinvalidP2!.ActiveSelf, 5), "A sees that B will not play again");
        Assert.False(a.View.rematchObjectP2!.ActiveSelf);
        a.Click(a.Find("Box/Leave"));
        Assert.True(d.RunUntil(() => a.Scene == "MainScene", 10));
        // Peeked through b, as a has already left; a room without its creator field counts as
        // gone.
        Assert.True(d.RunUntil(() => !backend.Peek(code, b).Has(RoomFields.Creator), 5), "the room is gone");
        Assert.Equal(string.Empty, a.Store.GetString("MatchCode"));
        Assert.False(a.Store.HasKey("previousID"));
        Assert.Equal(0, a.Store.GetInt("MatchCount"));
    }

    [Fact]
    public void Two_autoplayed_devices_opened_at_the_lobbys_steps_play_a_whole_match_unattended()
    {
        var a = new OnlineDevice("a", Services("a"), start: new LobbyStart(true) { AutoPlay = true });
        // The room code must exist before b is built, because b takes it as a constructor
        // argument.
        a.Host.RunFrames(10);
        var code = a.Lobby.matchCode;
        Assert.Equal(4, code.Length);
        var b = new OnlineDevice("b", Services("b"), start: new LobbyStart(false, code) { AutoPlay = true });
        var d = (a, b);
        Assert.True(d.RunUntil(() => a.InMatch && b.InMatch, 20), "both reach the match by themselves");
        Assert.True(d.RunUntil(() => a.View.winnerPanel!.ActiveSelf && b.View.winnerPanel!.ActiveSelf, 600), "the match plays to its end");
        Assert.Equal(a.Fingerprint(), b.Fingerprint());
        var over = a.Lines.Single(l => l.StartsWith("Match over: winner ", StringComparison.Ordinal));
        Assert.Matches("^Match over: winner (BLUE|ORANGE), condition (Board|NoCardsLeft|NoActions), state [0-9a-f]{64}, position [0-9a-f]{64}$", over);
        // The line carries hashes of state and position, so equal lines mean equal endings, not
        // just the same winner.
        Assert.Equal(over, b.Lines.Single(l => l.StartsWith("Match over: winner ", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Both devices draw on the one _memory, which is how they come to share a room.
    /// </summary>
    private Func<Stackline.Engine.GameEngine, OnlineServices> Services(string name) => _memory.Device(name);

    /// <summary>
    /// Takes the last seed line, since a rematch logs another: after "MATCH SEED IS: 7" and "MATCH
    /// SEED IS: 8" it returns 8. Throws if no seed has been logged yet.
    /// </summary>
    private static int Seed(OnlineDevice d) =>
        int.Parse(d.Lines.Last(l => l.StartsWith("MATCH SEED IS: ", StringComparison.Ordinal))["MATCH SEED IS: ".Length..], System.Globalization.CultureInfo.InvariantCulture);
}
