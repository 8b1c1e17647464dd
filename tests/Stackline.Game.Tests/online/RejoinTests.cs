using Models;
using Stackline.Engine;
using Stackline.Game.App;
using Stackline.Game.Online;
using Stackline.Game.Resume;
using Stackline.Game.Screen;
using Stackline.Game.Tests.Screen;
using Stackline.Match;
using Stackline.Online;
using Stackline.Platform;
using Stackline.Platform.Online;
using static Stackline.Game.Tests.Online.OnlineMatchFlow;

namespace Stackline.Game.Tests.Online;

/// <summary>
/// One device of an online match is cut off mid-match (its host is dropped, as a killed process is) and a new host
/// on the same data folder comes back: it rejoins without a duel and without sending anything, and both devices
/// play to the same end.
/// </summary>
public class RejoinTests
{
    public enum Cut
    {
        /// <summary>Right after the duel, the joiner (ORANGE) goes; nothing has been played.</summary>
        JoinerAfterTheDuel,

        /// <summary>BLUE goes on its own turn and comes back 20 s later: the turn goes on with what is left of it.</summary>
        OnItsOwnTurn,

        /// <summary>BLUE goes right after its move; ORANGE moves while it is away.</summary>
        DuringTheOpponentsTurn,

        /// <summary>Whichever device first places a bomb goes right after that drop; the bomb lies on the rejoined board.</summary>
        RightAfterABomb,

        /// <summary>BLUE goes right after a drop whose write never reached the room: back in that turn, 10 + 5 s into it.</summary>
        OwnMoveLost,
    }

    private static readonly DateTimeOffset Start = new(2026, 12, 25, 5, 0, 0, TimeSpan.Zero);

    private readonly MemoryBackend _memory = new();
    private readonly TestClock _clock = new(Start);

    // Every case deals the same room; who wins the duel (after a tie or not) makes the matches differ.
    [Theory]
    [InlineData(Cut.JoinerAfterTheDuel, false, true)]
    [InlineData(Cut.OnItsOwnTurn, true, false)]
    [InlineData(Cut.DuringTheOpponentsTurn, false, false)]
    [InlineData(Cut.RightAfterABomb, true, true)]
    [InlineData(Cut.OwnMoveLost, false, false)]
    public void A_device_restarted_within_the_move_timer_rejoins_and_both_end_with_the_same_hash(Cut cut, bool blueFirst, bool tieFirst)
    {
        var data = new Dictionary<string, DeviceData> { ["a"] = new(_clock), ["b"] = new(_clock) };
        var a = Device("a", data);
        var b = Device("b", data);
        var code = MeetInRoom(a, b);
        if (tieFirst)
        {
            Duel(a, b, 2, 2);
        }

        Duel(a, b, blueFirst ? 0 : 1, blueFirst ? 1 : 0);

        var (gone, stays) = cut == Cut.JoinerAfterTheDuel ? (b, a) : (a, b);
        var gap = 5.0;
        switch (cut)
        {
            case Cut.OnItsOwnTurn:
                PlayMoves(a, b, moves: blueFirst ? 2 : 3);
                Assert.True((a, b).RunUntil(() => a.MyTurn));
                gap = 20;
                break;
            case Cut.DuringTheOpponentsTurn:
                PlayMoves(a, b, moves: blueFirst ? 2 : 3);
                Assert.True((a, b).RunUntil(() => a.MyTurn));
                PlayOwnMove(a);
                break;
            case Cut.RightAfterABomb:
                (gone, stays) = PlayUntilABomb(a, b);
                break;
            case Cut.OwnMoveLost:
                PlayMoves(a, b, moves: blueFirst ? 2 : 3);
                Assert.True((a, b).RunUntil(() => a.MyTurn));
                _clock.Advance(10);
                _memory.Db.Intercept = (_, write) => write?.Fields.ContainsKey(RoomFields.Actions) == true ? new WriteResult(WriteStatus.Failed, 0, "cut off") : null;
                PlayOwnMove(a);
                _memory.Db.Intercept = null;
                break;
        }

        var bombCell = cut == Cut.RightAfterABomb ? gone.View.controller!.lastIndex : -1;
        var roomAtCut = _memory.Db.Peek(RoomFields.Collection, code).Version;

        // Gone: its host runs no more frames. The other one plays on as if the opponent were slow.
        _clock.Advance(gap);
        stays.Host.AdvanceBy(gap);
        if (cut == Cut.DuringTheOpponentsTurn)
        {
            Assert.True((b, b).RunUntil(() => b.MyTurn, 5));
            PlayOwnMove(b);
            b.Host.AdvanceBy(2.0);
            roomAtCut = _memory.Db.Peek(RoomFields.Collection, code).Version;
        }

        // Started again as it was first started: some cases with the lobby's step from the command line, which the
        // rejoin takes the place of (no new room, no second join: the room's version below says nothing was written).
        var step = cut switch
        {
            Cut.JoinerAfterTheDuel => new LobbyStart(false, code),
            Cut.OnItsOwnTurn => new LobbyStart(true),
            _ => null,
        };
        var back = step == null ? Device(gone.Name, data) : new OnlineDevice(gone.Name, _memory.Device(gone.Name), start: step, data: data[gone.Name]);
        var d = back.Name == "a" ? (back, stays) : (stays, back);
        Assert.True(d.RunUntil(() => back.InMatch && back.Sync.Rejoined, 5), $"{back.Name} rejoins at once: " + string.Join(" | ", back.Lines.TakeLast(8)));
        Assert.Equal(stays.Fingerprint(), back.Fingerprint());
        Assert.False(back.View.turnManagerScreen!.startCountdown, "no duel on the rejoined screen");
        Assert.Equal(_memory.Db.Peek(RoomFields.Collection, code).Actions().Count, back.Sync.applied);
        d.Run(1.0);
        Assert.Equal(roomAtCut, _memory.Db.Peek(RoomFields.Collection, code).Version);
        Assert.Equal(stays.Fingerprint(), back.Fingerprint());
        Assert.True(back.View.turnManagerScreen.Owner.ActiveSelf == false, "the duel panel is closed");
        Assert.Contains(back.Lines, l => l.StartsWith("Online match in room " + code + " rejoined: ", StringComparison.Ordinal));
        Assert.True(step is null or { Used: true }, "the lobby's step is used up by the rejoin");
        if (step is { Create: true })
        {
            Assert.Contains(back.Lines, l => l == $"--online create: the online match kept in room {code} is rejoined instead; no new room is made");
        }

        Assert.DoesNotContain(back.Lines, l => l.StartsWith("match to launch is: ", StringComparison.Ordinal));
        if (cut is Cut.OnItsOwnTurn or Cut.OwnMoveLost)
        {
            Assert.True(back.MyTurn, "back in its own turn");
            Assert.InRange(back.View.onlineTimeout, cut == Cut.OnItsOwnTurn ? 38f : 43f, cut == Cut.OnItsOwnTurn ? 40f : 45f);
        }

        if (bombCell >= 0)
        {
            Assert.Equal(TYPE.BOMB, back.State.board[bombCell / 3, bombCell % 3][^1].type);
            Assert.True(back.View.board[bombCell].GetComponent<DropCard>()!.bombTickAnim!.IsPulsing, "the bomb ticks on the rejoined board");
        }

        PlayMoves(d.Item1, d.Item2);
        Assert.True(d.RunUntil(() => back.View.winnerPanel!.ActiveSelf && stays.View.winnerPanel!.ActiveSelf, 10), "both end screens open");
        Assert.Equal(stays.Fingerprint(), back.Fingerprint());
        var over = stays.Lines.Single(l => l.StartsWith("Match over: ", StringComparison.Ordinal));
        Assert.Equal(over, back.Lines.Single(l => l.StartsWith("Match over: ", StringComparison.Ordinal)));

        // The rejoined device's record is the whole match (what its replay shelf keeps): it replays to the end seen.
        var replayed = MatchReplay.Play(back.View.controller!.record!, new GameServices(new MemoryKeyValueStore(), new SystemRandomSource(), new StopwatchFactory(), new RecordingLog()))!;
        Assert.Equal(MatchFingerprint.Of(stays.State), MatchFingerprint.Of(replayed.gameState));
        Assert.DoesNotContain(stays.Lines, l => l.StartsWith("No duel pick", StringComparison.Ordinal));
        Assert.Null(data["a"].OnlineMatch.Text);
        Assert.Null(data["b"].OnlineMatch.Text);
    }

    // Restarted after the minute, a device discarded its match and counted nothing, while the other counted a win.
    [Fact]
    public void A_device_restarted_after_the_move_timer_finds_the_match_ended_by_the_room_and_counts_it_alike()
    {
        var data = new Dictionary<string, DeviceData> { ["a"] = new(_clock), ["b"] = new(_clock) };
        var a = Device("a", data);
        var b = Device("b", data);
        var code = MeetInRoom(a, b);
        Duel(a, b, 0, 1);
        PlayMoves(a, b, moves: 2);
        Assert.True((a, b).RunUntil(() => a.MyTurn));
        a.Host.Quit();

        // Only B runs: BLUE's minute runs out there, and B's claim ends the match in the room.
        for (var i = 0; i < (MoveTimer.Limit + 5) * 60 && !b.State.winner; i++)
        {
            b.Host.RunFrames(1);
        }

        Assert.Equal(PlayerTurn.PlayerTwo, b.State.winnerPlayer);
        Assert.Equal(COLOR.BLUE, new RoomView(_memory.Db.Peek(RoomFields.Collection, code)).Claim?.RanOut);
        b.Host.AdvanceBy(View.VictoryPresentationSeconds + 0.5);
        Assert.Equal((1, 1), (b.Store.GetInt("OnlineWins"), b.Store.GetInt("OnlineMatches")));

        _clock.Advance(MoveTimer.Limit + 5);
        var back = Device("a", data);
        back.Host.RunFrames(10);
        Assert.Equal("MainScene", back.Scene);
        Assert.Equal("Your online match could not be rejoined: the move timer ran out.", back.Find("RejoinNotice/Backing/Card/Message").GetComponent<Text>()!.Value);
        Assert.Equal((0, 1), (back.Store.GetInt("OnlineWins"), back.Store.GetInt("OnlineMatches")));
        Assert.Contains(back.Lines, l => l == $"The kept online match in room {code} ended while this device was away: ORANGE won; counted");
    }

    public static TheoryData<string, int, string> Refusals => new()
    {
        { "gone", 0, "Your online match could not be rejoined: its room is gone." },
        { "time", 0, "Your online match could not be rejoined: the move timer ran out." },
        { "over", 1, "No se pudo volver a tu partida en línea: ya terminó." },
        { "stranger", 0, "Your online match could not be rejoined." },
        { "no answer", 0, "Your online match could not be rejoined." },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_match_that_cannot_be_rejoined_is_discarded_with_a_line_to_the_player(string why, int language, string shown)
    {
        var data = new Dictionary<string, DeviceData> { ["a"] = new(_clock), ["b"] = new(_clock) };
        var a = Device("a", data);
        var b = Device("b", data);
        var code = MeetInRoom(a, b);
        Duel(a, b, 0, 1);
        PlayMoves(a, b, moves: 2);
        Assert.NotNull(data["a"].OnlineMatch.Text);

        var room = _memory.Db.Peek(RoomFields.Collection, code).Fields;
        switch (why)
        {
            case "gone":
                _memory.Db.Delete(new DocumentPath(RoomFields.Collection, code));
                break;
            case "time":
                _clock.Advance(MoveTimer.Limit + 1);
                break;
            case "over":
                _memory.Db.Write(new DocumentPath(RoomFields.Collection, code), new DocumentWrite(new Fields { [RoomFields.OrangeRematch] = true }, WriteMode.Merge));
                break;
            case "stranger":
                _memory.Db.Seed(RoomFields.Collection, code, new Fields(room) { [RoomFields.Players] = new[] { "uid-x", "uid-b" } });
                break;
        }

        if (language == 1)
        {
            data["a"].Store.SetInt(CardSkins.LanguageKey, 1);
        }

        // A sign-in that never answers: the notice says it is rejoining, then gives up while the turn could still be on.
        var back = why == "no answer"
            ? new OnlineDevice("a", engine => new OnlineServices(new SilentSignIn(), _memory.Db.ForDevice(engine.MainThread)), data: data["a"])
            : Device("a", data);
        string Message() => back.Find("RejoinNotice/Backing/Card/Message").GetComponent<Text>()!.Value;
        back.Host.RunFrames(10);
        if (why == "no answer")
        {
            Assert.Equal("Rejoining your online match...", Message());
            Assert.False(back.Find("RejoinNotice/Backing/Card/Ok").ActiveSelf);
            back.Host.AdvanceBy(OnlineRejoin.AnswerLimit);
        }

        Assert.Equal("MainScene", back.Scene);
        Assert.Equal(shown, Message());
        Assert.Null(data["a"].OnlineMatch.Text);
        Assert.Contains(back.Lines, l => l.StartsWith($"Kept online match in room {code} discarded: ", StringComparison.Ordinal));

        if (why == "time")
        {
            // By keys: the notice's one button is all the focus can reach over the menu.
            back.Host.PressKey(Stackline.Engine.Key.Tab);
            var keys = back.Host.Engine.Scenes.FindObjectOfType<Stackline.Engine.FocusNavigator>()!;
            Assert.Equal(["Ok"], keys.Reachable.Select(c => c.Owner.Name));
            back.Host.PressKey(Stackline.Engine.Key.Enter);
        }
        else
        {
            back.Click("RejoinNotice/Backing/Card/Ok");
        }

        Assert.False(back.Find("RejoinNotice").ActiveSelf);
        back.Click("MainPanel/Online");
        Assert.Equal("MainScene", back.Scene);
    }

    [Fact]
    public void A_kept_online_match_that_does_not_read_is_set_aside_and_the_menu_opens_as_usual()
    {
        var data = new DeviceData(_clock);
        data.OnlineMatch.Text = "SLO1 KCDF blue 12 12 SL1.O0.280.RS..00000000";
        var device = new OnlineDevice("a", _memory.Device("a"), data: data);
        device.Host.RunFrames(5);
        Assert.Null(data.OnlineMatch.Text);
        Assert.Equal("SLO1 KCDF blue 12 12 SL1.O0.280.RS..00000000", data.OnlineMatch.SetAsideText);
        Assert.Throws<InvalidOperationException>(() => device.Find("RejoinNotice"));
        Assert.Contains(device.Lines, l => l.StartsWith("The kept online match cannot be read", StringComparison.Ordinal));
        device.Click("MainPanel/Online");
        Assert.Equal("MainScene", device.Scene);
    }

    private OnlineDevice Device(string name, Dictionary<string, DeviceData> data) => new(name, _memory.Device(name), data: data[name]);

    // The mover's own choice of move, by a drag, and its hand-over to the other device.
    private static void PlayOwnMove(OnlineDevice mover)
    {
        var move = AutoPlayer.ChooseMove(mover.View.controller!, MatchServices.For(mover.Host.Engine));
        mover.Drop(move.handIndex, move.posX + (3 * move.posY));
    }

    // Plays until the device on turn holds a bomb it can place, places it, and returns (that device, the other).
    private static (OnlineDevice Bomber, OnlineDevice Other) PlayUntilABomb(OnlineDevice a, OnlineDevice b)
    {
        for (var i = 0; i < 30; i++)
        {
            Assert.True((a, b).RunUntil(() => a.MyTurn || b.MyTurn, 20), "one of the devices gets the hand");
            var mover = a.MyTurn ? a : b;
            var match = mover.View.controller!;
            var bomb = match.gameState.GetCurrentPlayer().hand.FindIndex(c => c.type == TYPE.BOMB);
            var cell = bomb < 0 ? -1 : Enumerable.Range(0, 9).FirstOrDefault(c => match.CanPlayCard(bomb, c % 3, c / 3), -1);
            if (cell >= 0)
            {
                mover.Drop(bomb, cell);
                Assert.Equal(TYPE.BOMB, mover.State.board[cell / 3, cell % 3][^1].type);
                return (mover, mover == a ? b : a);
            }

            PlayMoves(a, b, moves: 1);
            Assert.False(a.State.winner, "no bomb was placed before the match ended: pick another seed");
        }

        throw new InvalidOperationException("no bomb in 30 moves");
    }
}

internal sealed class SilentSignIn : IAnonymousSignIn
{
    public string? UserId => null;

    public void Authenticate(Action<SignInResult> done)
    {
    }
}

internal static class SnapshotActions
{
    public static IReadOnlyList<string> Actions(this DocumentSnapshot snapshot) => new RoomView(snapshot).Actions;
}
