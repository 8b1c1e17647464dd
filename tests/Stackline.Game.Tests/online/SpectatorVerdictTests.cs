using Models;
using Stackline.Game.App;
using Stackline.Game.Online;
using Stackline.Game.Online.Spectate;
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
/// Endings the room decides, seen by two players and a spectator on the in-memory room database (every delivery
/// in the devices' own frames): all three end with one result, one end line and one position.
/// </summary>
public sealed class SpectatorVerdictTests
{
    private readonly MemoryDocumentDatabase _db = new(new ManualDispatcher());

    // A duel the blue screen saw decided (its watch had both picks) while the orange one missed blue's pick, which
    // stays in the room only until blue's screen has shown the outcome: orange's bout limit claimed the duel, and
    // blue's screen, its duel closed, said "BLUE ran out of time" with ORANGE to move, the spectator and orange
    // "BLUE did not pick in time" with BLUE to move.
    [Fact]
    public void A_duel_limit_claim_after_one_players_duel_closed_ends_the_match_alike_on_both_players_and_a_spectator()
    {
        var (a, b, s, code, lagging) = DuelWithOrangeBehind(orangePick: 2);
        var all = new[] { a, b, s };
        Assert.True(RunUntil(all, () => a.View.turnManagerScreen!.started && !PanelOpen(a), 5), "blue's screen has both picks and decides the duel");
        RunUntil(all, () => false, DuelClock.ResultSeconds + 0.5);
        Assert.Equal(PlayerTurn.PlayerTwo, a.State.turn);
        Assert.Equal(PlayerChoice.None, new RoomView(_db.Peek(RoomFields.Collection, code)).Choice(COLOR.BLUE));

        // Orange's watch catches up with the room as it is now: blue's pick cleared, orange's still in it.
        lagging.Lag = false;
        lagging.Catch();
        Assert.True(RunUntil(all, () => a.State.winner && b.State.winner && s.State.winner, DuelClock.OnlineBoutLimit + 5), "all three end the match: " + Tail(a));
        Assert.True(Claim(code) is { RanOut: COLOR.BLUE, Kind: ClaimKind.Duel, Moves: 0 }, "orange's duel claim holds in the room");
        var ends = all.Select(End).ToArray();
        Assert.Equal([ends[0], ends[0], ends[0]], ends);
        Assert.Equal((PlayerTurn.PlayerTwo, VictoryCondition.NoActions, EndReason.NoPickKey(COLOR.BLUE)), (ends[0].Winner, ends[0].Condition, ends[0].Line));
        Assert.All(all, d => Assert.Contains("BLUE did not pick in time", d.Lines));
        Assert.Equal(VerdictReason.DuelLimit, s.Host.Engine.Scenes.FindObjectOfType<SpectatorSync>()!.Verdict?.Reason);
    }

    // The orange screen missed blue's pick (it stays in the room only until blue's screen has shown the outcome)
    // and kept its duel open after blue, who won it, had moved: it never took the move, and stood there while blue
    // and the spectator went on. A move in the room says the duel is decided: its colour letter names who won it.
    [Fact]
    public void A_player_whose_watch_missed_the_duels_deciding_pick_closes_the_duel_from_the_first_move_and_plays_on()
    {
        var (a, b, s, code, lagging) = DuelWithOrangeBehind(orangePick: 1);
        var all = new[] { a, b, s };
        Assert.True(RunUntil(all, () => a.MyTurn, 5), "blue's screen has both picks, BLUE won the duel");
        var move = AutoPlayer.ChooseMove(a.View.controller!, MatchServices.For(a.Host.Engine));
        a.Drop(move.handIndex, move.posX + (3 * move.posY));
        Assert.True(RunUntil(all, () => s.Host.Engine.Scenes.FindObjectOfType<SpectatorSync>()!.Applied == 1 && a.State.turn == PlayerTurn.PlayerTwo), "the spectator sees blue's move");
        Assert.True(b.View.turnManagerScreen is { IsActiveAndEnabled: true, startCountdown: true, started: false }, "orange's screen still waits for blue's pick");

        lagging.Lag = false;
        lagging.Catch();
        Assert.True(RunUntil(all, () => b.Sync.applied == 1 && b.MyTurn, 5), "orange's screen closes the duel and takes blue's move: " + Tail(b));
        Assert.Equal(a.Fingerprint(), b.Fingerprint());
        Assert.Equal(a.Fingerprint(), s.Fingerprint());
        Assert.Null(Claim(code));

        PlayMoves(a, b);
        Assert.True(RunUntil(all, () => s.State.winner, 120), "the spectator ends the match too");
        var ends = all.Select(End).ToArray();
        Assert.Equal([ends[0], ends[0], ends[0]], ends);
    }

    // The spectator learns who won the duel only from the first move's colour letter: when the first mover ran out
    // of time before placing a card, its screen still had BLUE to move and ended with another position.
    [Fact]
    public void A_first_mover_who_runs_out_before_any_card_ends_the_match_alike_on_both_players_and_spectators_early_and_late()
    {
        var (a, b, s, code) = Meet();
        a.Pick(0);
        b.Pick(2);
        Assert.True(RunUntil([a, b, s], () => a.State.turn == PlayerTurn.PlayerTwo && b.State.turn == PlayerTurn.PlayerTwo && !PanelOpen(a) && !PanelOpen(b)), "ORANGE won the duel");
        Assert.True(RunUntil([a, b, s], () => a.State.winner && b.State.winner && s.State.winner, MoveTimer.Limit + 10), "all three end the match: " + Tail(s));
        var late = Spectator("late", code);
        Assert.True(RunUntil([a, b, s, late], () => late.InMatch && late.State.winner), "a spectator who comes after the end reads the result: " + Tail(late));
        var ends = new[] { a, b, s, late }.Select(End).ToArray();
        Assert.Equal([ends[0], ends[0], ends[0], ends[0]], ends);
        Assert.Equal((PlayerTurn.PlayerOne, VictoryCondition.NoActions, EndReason.RanOutKey(COLOR.ORANGE)), (ends[0].Winner, ends[0].Condition, ends[0].Line));
    }

    // A spectator's move timer stood at the full limit until the first card while the players' counted down from
    // the duel's close.
    [Fact]
    public void A_spectator_that_saw_the_duel_decided_counts_the_first_turn_down_with_the_players_and_a_later_one_cannot()
    {
        var (a, b, s, code) = Meet();
        Assert.True(RunUntil([a, b, s], () => _db.WatchCount(RoomFields.Collection, code) == 3), "the spectator's watch is on before the duel's picks");
        a.Pick(0);
        b.Pick(2);
        Assert.True(RunUntil([a, b, s], () => !PanelOpen(a) && !PanelOpen(b) && a.State.turn == PlayerTurn.PlayerTwo), "ORANGE won the duel");
        RunUntil([a, b, s], () => false, 5);
        Assert.True(a.View.onlineTimeout < MoveTimer.Limit - 4, "the players' clock runs");
        Assert.Equal(PlayerTurn.PlayerTwo, s.State.turn);
        Assert.InRange(s.View.onlineTimeout, a.View.onlineTimeout - 0.5f, a.View.onlineTimeout + 0.5f);

        // The room keeps no time of the duel: a spectator that comes after it shows the full limit until the first card.
        var late = Spectator("late", code);
        Assert.True(RunUntil([a, b, s, late], () => late.InMatch && _db.WatchCount(RoomFields.Collection, code) == 4), "the late spectator watches");
        RunUntil([a, b, s, late], () => false, 2);
        Assert.Equal(MoveTimer.Limit, late.View.onlineTimeout);
    }

    // The spectator goes on to the rematch as soon as the room's moves are emptied for it; the players' next write,
    // which takes the last match's claim away, may come after its new watch began: it ended the new match at once
    // by the old claim while the players played it.
    [Fact]
    public void A_spectator_that_reaches_the_rematch_before_the_last_claim_is_taken_away_plays_the_rematch_on()
    {
        var (a, b, s, code) = Meet();
        a.Pick(0);
        b.Pick(2);
        Assert.True(RunUntil([a, b, s], () => a.State.winner && b.State.winner && s.State.winner, MoveTimer.Limit + 10), "ORANGE ran out of time before the first card");
        Assert.NotNull(Claim(code));
        Assert.True(RunUntil([a, b, s], () => a.View.winnerPanel!.ActiveSelf && b.View.winnerPanel!.ActiveSelf), "both end screens open");

        // The write that takes the claim away finds no answer until the spectator is in the rematch.
        var held = true;
        _db.Intercept = (_, write) => held && write?.Fields.ContainsKey(RoomFields.Claim) == true ? new WriteResult(WriteStatus.Failed, 0, "no answer") : null;
        a.Click(a.View.rematchButton!.Owner);
        b.Click(b.View.rematchButton!.Owner);
        var spectating = () => s.Host.Engine.Scenes.FindObjectOfType<SpectatorSync>();
        Assert.True(RunUntil([a, b, s], () => s.InMatch && s.Lines.Any(l => l.StartsWith($"Spectating room {code}, match 1", StringComparison.Ordinal))), "the spectator follows into the rematch");
        RunUntil([s], () => false, 0.5);
        Assert.NotNull(Claim(code));
        held = false;
        Assert.True(RunUntil([a, b, s], () => a.InMatch && b.InMatch && !a.State.winner && !b.State.winner && Claim(code) == null, 10), "both players reload once the claim is gone");

        Duel(a, b, 0, 1);
        PlayMoves(a, b, moves: 2);
        Assert.True(RunUntil([a, b, s], () => spectating()!.Applied == 2 && s.State.turn == a.State.turn), "the spectator plays the rematch's moves: " + Tail(s));
        Assert.False(s.State.winner, "the old claim ends nothing");
        Assert.Equal(a.Fingerprint(), s.Fingerprint());
    }

    // A leave during the duel ended the stayer's bout as if the leaver had not picked in time ("ORANGE did not pick
    // in time") where the spectator said "ORANGE left the match".
    [Fact]
    public void A_player_who_leaves_during_the_duel_forfeits_it_with_one_line_on_the_stayer_and_the_spectator()
    {
        var (a, b, s, _) = Meet();
        a.Pick(0);
        RunUntil([a, b, s], () => false, 0.5);
        b.Click("PauseButton");
        b.Click(b.Find("PausePanel/Box/Entry4"));
        b.Click(b.Find("PausePanel/LeaveConfirm/Box/LeaveYes"));
        Assert.True(RunUntil([a, b, s], () => b.Scene == "MainScene" && a.State.winner && s.State.winner, 5), "the stayer and the spectator end the match: " + Tail(s));
        var ends = new[] { a, s }.Select(End).ToArray();
        Assert.Equal([ends[0], ends[0]], ends);
        Assert.Equal((PlayerTurn.PlayerOne, VictoryCondition.NoActions, EndReason.LeftKey(COLOR.ORANGE)), (ends[0].Winner, ends[0].Condition, ends[0].Line));
        Assert.False(a.View.turnManagerScreen!.startCountdown, "the stayer's duel is over");
    }

    // The spectator of a room gone mid-match said "The players have left the room" where both players said the
    // match was abandoned, nobody winning. A server whose data was replaced (restarted on an empty folder) answers
    // the watches that come back with a fresh snapshot of a room it does not know, at version 0: taken for a
    // version seen already, it left the joiner's claim waiting and the spectator's match running for good.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_room_gone_mid_match_abandons_it_on_a_spectator_with_the_players_words(bool serverLostIt)
    {
        var (a, b, s, code) = Meet();
        Duel(a, b, 0, 1);
        PlayMoves(a, b, moves: 2);
        Assert.True(RunUntil([a, b, s], () => s.Host.Engine.Scenes.FindObjectOfType<SpectatorSync>()!.Applied == 2), "the spectator sees both moves");
        var path = new DocumentPath(RoomFields.Collection, code);
        if (serverLostIt)
        {
            _db.Intercept = (_, _) => new WriteResult(WriteStatus.Failed, 0, "no answer");
            _db.Inject(new DocumentSnapshot(path, false, 0, null, fresh: true));
        }
        else
        {
            _db.Delete(path);
        }

        var sync = s.Host.Engine.Scenes.FindObjectOfType<SpectatorSync>()!;
        Assert.True(RunUntil([a, b, s], () => a.Sync.Abandoned && b.Sync.Abandoned && sync.Abandoned, 2), "all three abandon the match");
        RunUntil([a, b, s], () => false, MoveTimer.Limit + View.VictoryPresentationSeconds + 1);
        Assert.False(a.State.winner || b.State.winner || s.State.winner, "nobody wins");
        Assert.Equal([a.Fingerprint(), a.Fingerprint()], new[] { b.Fingerprint(), s.Fingerprint() });
        foreach (var line in new[] { a.Sync.StatusLine, sync.StatusLine })
        {
            Assert.Equal(QLXOnlineTest.AbandonedGoneKey, line?.Key);
            Assert.True(line!.Owner.ActiveInHierarchy, "the abandoned line shows");
        }

        foreach (var language in new[] { "EN", "ES" })
        {
            var words = s.Host.Engine.Services.Get<Stackline.Engine.Localization>();
            words.SetLanguage(language);
            s.Host.RunFrames(2);
            Assert.Equal(words.Translate(QLXOnlineTest.AbandonedGoneKey), sync.StatusLine!.Owner.GetComponent<Stackline.Engine.Text>()!.Value);
            Assert.DoesNotContain(words.Translate("^spectate_room_gone"), s.Find("SpectatorBar/SpectatorPlate/Status").GetComponent<Stackline.Engine.Text>()!.Value, StringComparison.Ordinal);
        }
    }

    // A move whose write had found no answer when the room went away stayed on its player's board: his abandoned
    // match stood one card ahead of the other player's and the spectator's.
    [Fact]
    public void A_move_the_room_never_took_is_taken_back_when_the_match_is_abandoned()
    {
        var (a, b, s, code) = Meet();
        Duel(a, b, 0, 1);
        PlayMoves(a, b, moves: 2);
        var sync = s.Host.Engine.Scenes.FindObjectOfType<SpectatorSync>()!;
        Assert.True(RunUntil([a, b, s], () => sync.Applied == 2 && a.MyTurn), "BLUE to move, the spectator has both moves");
        _db.Intercept = (_, write) => write?.Fields.ContainsKey(RoomFields.Actions) == true ? new WriteResult(WriteStatus.Failed, 0, "no answer") : null;
        var move = AutoPlayer.ChooseMove(a.View.controller!, MatchServices.For(a.Host.Engine));
        a.Drop(move.handIndex, move.posX + (3 * move.posY));
        RunUntil([a, b, s], () => false, 0.2);
        _db.Delete(new DocumentPath(RoomFields.Collection, code));
        Assert.True(RunUntil([a, b, s], () => a.Sync.Abandoned && b.Sync.Abandoned && sync.Abandoned, 5), "all three abandon the match");
        RunUntil([a, b, s], () => false, 2);
        Assert.Equal(2, a.View.controller!.record!.Moves.Count);
        Assert.Equal([a.Fingerprint(), a.Fingerprint()], new[] { b.Fingerprint(), s.Fingerprint() });
        // The last-move line went on naming the move taken back, over its empty cell.
        static string LastLine(Stackline.Engine.GameEngine engine) => engine.Scenes.FindObjectOfType<LastMoveText>()!.Line;
        Assert.Equal([LastLine(b.Host.Engine), LastLine(b.Host.Engine)], new[] { LastLine(a.Host.Engine), LastLine(s.Host.Engine) });
        // And BLUE's banner went on naming ORANGE, as right after the drop.
        Assert.Equal("^ingame_banner_your_turn", a.Host.Engine.Scenes.FindObjectOfType<TurnBanner>()!.ShownKey);
        Assert.Contains(a.Lines, l => l == "Online match abandoned: the room is gone");
    }

    /// <summary>Two players in a room and a spectator of it, both duel panels taking picks.</summary>
    private (OnlineDevice A, OnlineDevice B, OnlineDevice S, string Code) Meet(LaggingWatch? lagging = null)
    {
        var a = Device("a");
        var b = Device("b", lagging);
        var code = MeetInRoom(a, b);
        var s = Spectator("s", code);
        Assert.True(RunUntil([a, b, s], () => s.InMatch && PanelOpen(a) && PanelOpen(b)), "the spectator watches, both duel panels take picks");
        return (a, b, s, code);
    }

    /// <summary>BLUE picks rock and ORANGE then the pick given, while ORANGE's watch lags behind the room.</summary>
    private (OnlineDevice A, OnlineDevice B, OnlineDevice S, string Code, LaggingWatch Lagging) DuelWithOrangeBehind(int orangePick)
    {
        var lagging = new LaggingWatch(_db);
        var (a, b, s, code) = Meet(lagging);
        lagging.Lag = true;
        a.Pick(0);
        RunUntil([a, b, s], () => false, 0.5);
        b.Pick(orangePick);
        return (a, b, s, code, lagging);
    }

    private OnlineDevice Device(string name, LaggingWatch? lagging = null) =>
        new(name, engine => new OnlineServices(new MemorySignIn(engine.MainThread, "uid-" + name), lagging?.ForDevice(engine.MainThread) ?? _db.ForDevice(engine.MainThread)));

    private OnlineDevice Spectator(string name, string code) =>
        new(name, engine => new OnlineServices(new MemorySignIn(engine.MainThread, "uid-" + name), _db.ForDevice(engine.MainThread)), start: LobbyStart.Parse("watch", () => code));

    private RoomClaim? Claim(string code) => new RoomView(_db.Peek(RoomFields.Collection, code)).Claim;

    private static string Over(OnlineDevice d) => d.Lines.Single(l => l.StartsWith("Match over: ", StringComparison.Ordinal));

    private static (PlayerTurn Winner, VictoryCondition Condition, string? Line, string Fingerprint, string Over) End(OnlineDevice d) =>
        (d.State.winnerPlayer, d.View.victoryCondition, EndLine(d), d.Fingerprint(), Over(d));

    private static string? EndLine(OnlineDevice d) => d.View.Parts.EndScreen?.NoCardsWin.GetComponent<Stackline.Engine.LocalizedText>()?.Key;

    private static string Tail(OnlineDevice d) => string.Join("\n", d.Lines.TakeLast(25));

    /// <summary>Steps every device a frame at a time until the condition holds; false if it never did within <paramref name="seconds"/> of game time.</summary>
    private static bool RunUntil(OnlineDevice[] devices, Func<bool> condition, double seconds = 10)
    {
        for (var i = 0; i < (int)(seconds * 60) && !condition(); i++)
        {
            foreach (var d in devices)
            {
                d.Host.RunFrames(1);
            }
        }

        return condition();
    }

    /// <summary>
    /// One device's watches over the shared database: while <see cref="Lag"/> is set they keep only the newest
    /// snapshot, which <see cref="Catch"/> delivers, as a watch that fell behind and reads the room again. Writes go
    /// through at once.
    /// </summary>
    private sealed class LaggingWatch(MemoryDocumentDatabase db)
    {
        private readonly List<Action> _catchUps = [];

        public bool Lag { get; set; }

        public IDocumentDatabase ForDevice(Stackline.Platform.IMainThreadDispatcher dispatcher) => new Handle(this, db.ForDevice(dispatcher));

        public void Catch()
        {
            foreach (var catchUp in _catchUps)
            {
                catchUp();
            }
        }

        private sealed class Handle(LaggingWatch owner, IDocumentDatabase inner) : IDocumentDatabase
        {
            public void Write(DocumentPath path, DocumentWrite write, Action<WriteResult>? done = null) => inner.Write(path, write, done);

            public void Delete(DocumentPath path, Action<WriteResult>? done = null) => inner.Delete(path, done);

            public void Read(DocumentPath path, Action<ReadResult> done) => inner.Read(path, done);

            public IWatchRegistration Watch(DocumentPath path, Action<DocumentSnapshot> onSnapshot, Action<string>? onError = null)
            {
                DocumentSnapshot? newest = null;
                owner._catchUps.Add(() =>
                {
                    if (newest is { } snapshot)
                    {
                        newest = null;
                        onSnapshot(snapshot);
                    }
                });
                return inner.Watch(path, snapshot =>
                {
                    if (owner.Lag)
                    {
                        newest = snapshot;
                        return;
                    }

                    onSnapshot(snapshot);
                }, onError);
            }
        }
    }
}
