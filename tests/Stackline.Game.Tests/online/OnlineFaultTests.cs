using Models;
using Stackline.Game.Screen;
using Stackline.Game.Tests.Screen;
using Stackline.Online;
using Stackline.Platform.Online;
using Stackline.TestSupport;
using Stackline.TestSupport.Online;
using UseCases;
using static Stackline.Game.Tests.Online.OnlineMatchFlow;

namespace Stackline.Game.Tests.Online;

/// <summary>What the room may do to a match in play: echoes, repeats, a cut connection, an opponent who is gone.</summary>
public class OnlineFaultTests
{
    private readonly MemoryDocumentDatabase _db = new(new ManualDispatcher());
    private readonly OnlineDevice _a;
    private readonly OnlineDevice _b;
    private readonly string _code;

    public OnlineFaultTests()
    {
        _a = Device("a");
        _b = Device("b");
        _code = MeetInRoom(_a, _b);
    }

    private (OnlineDevice A, OnlineDevice B) Both => (_a, _b);

    private OnlineDevice Device(string name) =>
        new(name, engine => new OnlineServices(new MemorySignIn(engine.MainThread, "uid-" + name), _db.ForDevice(engine.MainThread)));

    // The echo of a device's own move, and any later snapshot without a new move, played the last move again.
    [Theory]
    [InlineData("echo")]
    [InlineData("repeat")]
    [InlineData("new version, same moves")]
    public void A_snapshot_without_a_new_move_plays_nothing(string what)
    {
        // After this duel A moves first, which is why the asserts below find the received move
        // only in B's log.
        Duel(_a, _b, 0, 1);
        PlayMoves(_a, _b, moves: 1);
        var before = (_a.Fingerprint(), _b.Fingerprint(), _a.Sync.applied, _b.Sync.applied);
        // The echo case has no branch: the move just played has already come back to its sender,
        // and the run below gives it time to do harm.
        switch (what)
        {
            case "repeat":
                _db.RepeatLatest(RoomFields.Collection, _code);
                break;
            case "new version, same moves":
                var hostIsBlue = new RoomView(_db.Peek(RoomFields.Collection, _code)).HostIsBlue;
                // Flipping one unrelated field changes the document while a merge leaves its list
                // of moves alone.
                _db.Write(new DocumentPath(RoomFields.Collection, _code), new DocumentWrite(new Fields { [RoomFields.HostIsBlue] = !hostIsBlue }, WriteMode.Merge));
                break;
        }

        Both.Run(0.3);
        Assert.Equal(before, (_a.Fingerprint(), _b.Fingerprint(), _a.Sync.applied, _b.Sync.applied));
        Assert.Single(_b.Lines, l => l.StartsWith("Making move: ", StringComparison.Ordinal));
        Assert.DoesNotContain(_a.Lines, l => l.StartsWith("Making move: ", StringComparison.Ordinal));
        // A further move must still go through, so ignoring the repeat has not blocked the match.
        Assert.Equal(1, PlayMoves(_a, _b, moves: 1));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_connection_cut_in_a_match_catches_up_in_order_when_it_is_back(bool merged)
    {
        Duel(_a, _b, 0, 1);
        PlayMoves(_a, _b, moves: 1);
        Assert.True(Both.RunUntil(() => _a.MyTurn || _b.MyTurn));
        var (mover, other) = _a.MyTurn ? (_a, _b) : (_b, _a);
        // Deliveries stop before the move is made, so the mover plays on his own board while the
        // other device hears nothing.
        _db.HoldDeliveries();
        var move = AutoPlayer.ChooseMove(mover.View.controller!, MatchServices.For(mover.Host.Engine));
        // Board cells are numbered row by row, three to a row: x 2 and y 1 give cell 5.
        mover.Drop(move.handIndex, move.posX + (3 * move.posY));
        Both.Run(10);
        Assert.Equal(1, other.Sync.applied);
        // Ten seconds of the minute are gone, so about 50 remain; the range allows for when the
        // timer was last set.
        Assert.InRange(other.View.onlineTimeout, 45f, 51f);

        _db.ReleaseDeliveries(merged);
        Assert.True(Both.RunUntil(() => other.Sync.applied == 2), "the missed move is played when the connection is back");
        // Waiting for equal turns first keeps the fingerprints from being compared while one
        // device is still behind.
        Assert.True(Both.RunUntil(() => _a.State.turn == _b.State.turn));
        Assert.Equal(_a.Fingerprint(), _b.Fingerprint());
        Assert.Equal(1, PlayMoves(_a, _b, moves: 1));
    }

    // Where one device knows only the original room fields, each device's own clock ends a stalled match.
    [Fact]
    public void A_move_that_arrives_after_this_devices_timer_ended_the_match_is_not_played()
    {
        OneDeviceKnowsOnlyTheOriginalFields();
        Duel(_a, _b, 0, 1);
        Assert.True(Both.RunUntil(() => _a.MyTurn));
        _db.HoldDeliveries();
        var move = AutoPlayer.ChooseMove(_a.View.controller!, MatchServices.For(_a.Host.Engine));
        _a.Drop(move.handIndex, move.posX + (3 * move.posY));
        Both.Run(MoveTimer.Limit + 2);
        Assert.True(_b.State.winner);
        var board = _b.Fingerprint();
        _db.ReleaseDeliveries();
        Both.Run(1);
        Assert.Equal(board, _b.Fingerprint());
        Assert.Equal(0, _b.Sync.applied);
    }

    // A guard that passes today and must keep passing: against a device that follows the original protocol to the
    // letter (it replays the last move on every snapshot it does not ignore, and knows no claims), a whole match
    // ends by the move timer alike on both, and nothing this device writes mid-match hands it a snapshot without a
    // new move.
    [Fact]
    public void A_whole_match_with_a_timeout_against_a_device_that_follows_the_original_fields_literally()
    {
        OneDeviceKnowsOnlyTheOriginalFields();
        var path = new DocumentPath(RoomFields.Collection, _code);
        var writesBefore = _db.Writes.Count;
        Duel(_a, _b, 0, 1);
        PlayMoves(_a, _b, moves: 4);
        Assert.True(Both.RunUntil(() => _a.MyTurn || _b.MyTurn));
        var idle = _a.State.turn;
        Both.Run(MoveTimer.Limit + 1);
        Assert.True(_a.State.winner && _b.State.winner);
        Assert.Equal(idle == PlayerTurn.PlayerOne ? PlayerTurn.PlayerTwo : PlayerTurn.PlayerOne, _a.State.winnerPlayer);
        Assert.Equal(_a.Fingerprint(), _b.Fingerprint());
        Assert.True(Both.RunUntil(() => _a.View.winnerPanel!.ActiveSelf && _b.View.winnerPanel!.ActiveSelf, 10));
        var blueWon = _a.State.winnerPlayer == PlayerTurn.PlayerOne;
        Assert.Equal(((blueWon ? 1 : 0, 1), (blueWon ? 0 : 1, 1)), ((_a.Store.GetInt("OnlineWins"), _a.Store.GetInt("OnlineMatches")), (_b.Store.GetInt("OnlineWins"), _b.Store.GetInt("OnlineMatches"))));

        // BLUE (this game) wrote only the original fields: picks, moves; none of the additions.
        var additions = new[] { RoomFields.Claim, RoomFields.Forfeit, RoomFields.Result };
        var written = _db.Writes.Skip(writesBefore).Where(w => w.Path == path).SelectMany(w => w.Write.Fields.Keys).ToHashSet();
        Assert.Empty(written.Intersect(additions));
        Assert.False(new RoomView(_db.Peek(RoomFields.Collection, _code)).Finished);
    }

    private void OneDeviceKnowsOnlyTheOriginalFields() =>
        _db.Write(new DocumentPath(RoomFields.Collection, _code), new DocumentWrite(new Fields { [RoomFields.OrangeProtocol] = FieldValue.Delete }, WriteMode.Merge));

    [Theory]
    [InlineData("duel")]
    [InlineData("play")]
    public void An_opponent_who_closed_the_application_loses_after_sixty_seconds(string when)
    {
        if (when == "duel")
        {
            Assert.True(Both.RunUntil(() => PanelOpen(_a) && PanelOpen(_b)));
            // Only A picks, so the duel stays open waiting for B.
            _a.Pick(0);
        }
        else
        {
            Duel(_a, _b, 0, 1);
            PlayMoves(_a, _b, moves: 1);
            Assert.True(Both.RunUntil(() => _b.MyTurn));
        }

        // B's application is gone: only A runs from here on.
        _b.Host.Quit();
        // The duel's minute counts from its panel opening, the move's from the last card placed.
        for (var i = 0; i < (MoveTimer.Limit - 1) * 60 && _a.View.onlineTimeout > 0.5f; i++)
        {
            // The loop ends half a second before the timer runs out or one second short of the
            // full limit, whichever comes first, so the next assert holds for both starting
            // points.
            _a.Host.RunFrames(1);
        }

        Assert.False(_a.State.winner, "not before the minute is up");
        // Two seconds cover what the loop left on the timer in either case.
        _a.Host.AdvanceBy(2);
        Assert.True(_a.State.winner);
        Assert.Equal(PlayerTurn.PlayerOne, _a.State.winnerPlayer);
        Assert.Equal(VictoryCondition.NoActions, _a.View.victoryCondition);
        // The winner's display appears only after the victory presentation, so its length is
        // waited out with half a second to spare.
        _a.Host.AdvanceBy(View.VictoryPresentationSeconds + 0.5);
        Assert.True(_a.View.player1Winner!.ActiveSelf);
        Assert.Equal((1, 1), (_a.Store.GetInt("OnlineWins"), _a.Store.GetInt("OnlineMatches")));
    }
}
