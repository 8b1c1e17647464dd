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

/// <summary>
/// Endings the room decides, between two devices that both know the room's additions: a timeout claim racing a
/// late move, a leave, a room that is gone, a pause in one's own turn, a finished room joined again. In each, both
/// devices end with one result and one position, and their statistics change the same way.
/// </summary>
public class RoomVerdictTests
{
    private readonly MemoryDocumentDatabase _db = new(new ManualDispatcher());
    private readonly OnlineDevice _a;
    private readonly OnlineDevice _b;
    private readonly string _code;

    public RoomVerdictTests()
    {
        _a = Device("a");
        _b = Device("b");
        _code = MeetInRoom(_a, _b);
        var room = new RoomView(_db.Peek(RoomFields.Collection, _code));
        Assert.Equal(("2", "2"), (room.Fields[RoomFields.BlueProtocol].AsText, room.Fields[RoomFields.OrangeProtocol].AsText));
    }

    private (OnlineDevice A, OnlineDevice B) Both => (_a, _b);

    private OnlineDevice Device(string name) =>
        new(name, engine => new OnlineServices(new MemorySignIn(engine.MainThread, "uid-" + name), _db.ForDevice(engine.MainThread)));

    // A device ended the match by its own clock while the other played on: "You win" on both screens.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_timeout_claim_racing_a_late_move_loses_to_the_move_that_reached_the_room_first(bool moveFirst)
    {
        Duel(_a, _b, 0, 1);
        PlayMoves(_a, _b, moves: 2);
        Assert.True(Both.RunUntil(() => _a.MyTurn), "BLUE to move");

        // Only B's clock runs: BLUE's turn is nearly up on B's device.
        for (var i = 0; i < MoveTimer.Limit * 60 && _b.View.onlineTimeout > 1; i++)
        {
            _b.Host.RunFrames(1);
        }

        Assert.False(_b.State.winner);
        _db.HoldDeliveries();
        var move = AutoPlayer.ChooseMove(_a.View.controller!, MatchServices.For(_a.Host.Engine));
        if (moveFirst)
        {
            _a.Drop(move.handIndex, move.posX + (3 * move.posY));
            RunAlone(_b, 2);
        }
        else
        {
            RunAlone(_b, 2);
            Assert.True(new RoomView(_db.Peek(RoomFields.Collection, _code)).Claim is { RanOut: COLOR.BLUE }, "B's claim is in the room");
            _a.Drop(move.handIndex, move.posX + (3 * move.posY));
        }

        Assert.False(_b.State.winner, "a device ends nothing until the room says so");
        _db.ReleaseDeliveries();
        if (moveFirst)
        {
            Assert.True(Both.RunUntil(() => _b.Sync.applied == 3 && _a.State.turn == _b.State.turn), "B plays the move that came first");
            Assert.False(_a.State.winner || _b.State.winner);
            Assert.Equal(_a.Fingerprint(), _b.Fingerprint());
            Assert.Contains(_b.Lines, l => l.StartsWith("Timeout claim of BLUE lost", StringComparison.Ordinal));
            Assert.True(_b.View.onlineTimeout > MoveTimer.Limit - 5, "B's clock runs again for ORANGE's turn");
            Assert.Equal(1, PlayMoves(_a, _b, moves: 1));
            return;
        }

        EndsAlike(PlayerTurn.PlayerTwo);
        Assert.Contains(_a.Lines, l => l.Contains("void, taken back", StringComparison.Ordinal));
        Assert.Equal(2, _a.View.controller!.record!.Moves.Count);
        Assert.Contains(_a.Lines, l => l == "BLUE ran out of time");
    }

    [Fact]
    public void A_duel_pick_that_never_comes_ends_the_match_on_both_by_the_claim()
    {
        Assert.True(Both.RunUntil(() => PanelOpen(_a) && PanelOpen(_b)));
        _a.Pick(0);
        Both.Run(DuelClock.OnlineBoutLimit + 1);
        EndsAlike(PlayerTurn.PlayerOne);
        Assert.Contains(_b.Lines, l => l == "ORANGE did not pick in time");
    }

    // Leaving deleted the room: the opponent's device waited a minute and the leaver's loss was never counted.
    [Fact]
    public void Leaving_mid_match_is_a_forfeit_the_stayer_wins_at_once_and_only_he_counts_it()
    {
        Duel(_a, _b, 0, 1);
        PlayMoves(_a, _b, moves: 1);
        _b.Click("PauseButton");
        _b.Click(_b.Find("PausePanel/Box/Entry4"));

        // Leaving asked nothing: it is a forfeit, so the panel asks first, and "Stay" keeps the match.
        Assert.True(_b.Find("PausePanel/LeaveConfirm").ActiveSelf);
        _b.Click(_b.Find("PausePanel/LeaveConfirm/Box/LeaveNo"));
        Both.Run(2);
        Assert.Equal(GameScreenScene.Name, _b.Scene);
        Assert.False(_a.State.winner);
        _b.Click(_b.Find("PausePanel/Box/Entry4"));
        _b.Click(_b.Find("PausePanel/LeaveConfirm/Box/LeaveYes"));
        Assert.True(Both.RunUntil(() => _b.Scene == "MainScene" && _a.State.winner, 5), "A wins as soon as B left");
        Assert.Equal((PlayerTurn.PlayerOne, VictoryCondition.NoActions), (_a.State.winnerPlayer, _a.View.victoryCondition));
        Assert.True(Both.RunUntil(() => _a.View.winnerPanel!.ActiveSelf, 10));
        Assert.Equal((1, 1), Stats(_a));
        Assert.Equal((0, 0), Stats(_b));
        Assert.False(_db.Peek(RoomFields.Collection, _code).Exists, "the room is gone");
    }

    // A server that lost the room (restarted on other data) split the result: each device won by NoActions.
    [Fact]
    public void A_room_gone_mid_match_abandons_it_on_both_with_no_winner_and_nothing_counted()
    {
        Duel(_a, _b, 0, 1);
        PlayMoves(_a, _b, moves: 2);
        _db.Delete(new DocumentPath(RoomFields.Collection, _code));
        Assert.True(Both.RunUntil(() => _a.Sync.Abandoned && _b.Sync.Abandoned, 2), "both abandon the match");
        Both.Run(MoveTimer.Limit + View.VictoryPresentationSeconds + 1);
        Assert.False(_a.State.winner || _b.State.winner);
        Assert.Equal(_a.Fingerprint(), _b.Fingerprint());
        Assert.Equal(((0, 0), (0, 0)), (Stats(_a), Stats(_b)));
        Assert.Equal(Stackline.Game.Online.QLXOnlineTest.AbandonedGoneKey, _a.Sync.StatusLine!.Key);
        Assert.True(_a.Sync.StatusLine.Owner.ActiveInHierarchy);
        Assert.Contains(_a.Lines, l => l == "Online match abandoned: the room is gone");
    }

    // The pause stopped this device's move timer while the other device counted on: both screens said "You win".
    [Fact]
    public void A_pause_in_ones_own_turn_leaves_the_clock_running_and_both_agree_on_the_timeout()
    {
        Duel(_a, _b, 0, 1);
        Assert.True(Both.RunUntil(() => _a.MyTurn));
        _a.Click("PauseButton");
        Assert.True(_a.Find("PausePanel/Box/OnlineNote").ActiveSelf, "the panel says the match goes on");
        Both.Run(MoveTimer.Limit - 2);
        Assert.InRange(_a.View.onlineTimeout, 0.5f, 3f);
        Both.Run(3);
        EndsAlike(PlayerTurn.PlayerTwo);
    }

    // A game restarted with "--online join CODE" joined its finished room again and won a duel nobody answered.
    [Fact]
    public void A_finished_rooms_code_is_not_joined_again()
    {
        Duel(_a, _b, 0, 1);
        PlayMoves(_a, _b);
        Assert.True(Both.RunUntil(() => _a.View.winnerPanel!.ActiveSelf && _b.View.winnerPanel!.ActiveSelf, 10));
        Assert.NotNull(new RoomView(_db.Peek(RoomFields.Collection, _code)).Result);

        var again = Device("b");
        again.Click("MainPanel/Online");
        again.Host.RunFrames(60);
        again.Click("Choice/Join");
        again.Host.RunFrames(30);
        again.TypeCode(_code);
        Assert.True((again, again).RunUntil(() => again.Lobby.status == Stackline.Game.Online.LobbyStatus.MatchOver, 5), "the lobby says the match is over");
        Assert.False(again.Find("Join/JoinRoom").GetComponent<Stackline.Engine.Button>()!.Interactable);
    }

    private void EndsAlike(PlayerTurn winner)
    {
        Assert.True(Both.RunUntil(() => _a.State.winner && _b.State.winner, 5), "both end the match");
        Assert.Equal((winner, winner), (_a.State.winnerPlayer, _b.State.winnerPlayer));
        Assert.Equal(_a.Fingerprint(), _b.Fingerprint());
        Assert.Equal(Over(_a), Over(_b));
        Assert.True(Both.RunUntil(() => _a.View.winnerPanel!.ActiveSelf && _b.View.winnerPanel!.ActiveSelf, 10));
        var blueWon = winner == PlayerTurn.PlayerOne;
        Assert.Equal(((blueWon ? 1 : 0, 1), (blueWon ? 0 : 1, 1)), (Stats(_a), Stats(_b)));
        Assert.Equal(new RoomResult(blueWon ? COLOR.BLUE : COLOR.ORANGE, VictoryCondition.NoActions), new RoomView(_db.Peek(RoomFields.Collection, _code)).Result);
    }

    private static string Over(OnlineDevice d) => d.Lines.Single(l => l.StartsWith("Match over: ", StringComparison.Ordinal));

    private static (int Wins, int Matches) Stats(OnlineDevice d) => (d.Store.GetInt("OnlineWins"), d.Store.GetInt("OnlineMatches"));

    private static void RunAlone(OnlineDevice d, double seconds) => d.Host.RunFrames((int)(seconds * 60));
}
