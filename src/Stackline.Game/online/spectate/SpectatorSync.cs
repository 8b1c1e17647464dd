using Models;
using Stackline.Engine;
using Stackline.Game.Resume;
using Stackline.Game.Screen;
using Stackline.Match;
using Stackline.Online;
using Stackline.Platform;
using Stackline.Platform.Online;

namespace Stackline.Game.Online.Spectate;

/// <summary>
/// The spectator's side of a watched match, beside the match screen: deals the room's match (the seed from its code and
/// counter), replays the moves made before it came off screen, then plays each new move of the room through the
/// same path as a received one, by an observer room session that writes nothing. Follows the room into its next
/// match, and tells the bar who watches and whether the players are connected.
/// </summary>
public sealed class SpectatorSync : Component, IMatchEntryStep
{
    public SpectatorInputs? screen;

    private SpectateDesk? _desk;
    private RoomSession _session = RoomSession.Observe();
    private IWatchRegistration? _watch;
    private ICompanyRegistration? _company;
    private int _counter;
    private PlayerTurn _turn;
    private bool _firstMoveSeen;

    // Seconds until the first turn's clock runs, from the room's duel seen decided; none before (or when it never was seen).
    private float? _turnStartsIn;

    /// <summary>The room watched; empty when the scene opened without one.</summary>
    public string Code => _desk?.Code ?? string.Empty;

    /// <summary>Spectators the server counts in the room, this one included.</summary>
    public int Watching { get; private set; }

    public RoomPresence? Presence { get; private set; }

    /// <summary>The room's fields as last seen.</summary>
    public RoomView? Room => _session.Room ?? _desk?.Room;

    /// <summary>Raised for each phrase a player of the room sends.</summary>
    public event Action<RoomPhrase>? PhraseHeard;

    /// <summary>The room is gone (the players left it, or it never was).</summary>
    public bool RoomGone { get; private set; }

    /// <summary>The room refused this spectator (closed to spectators).</summary>
    public string Refusal { get; private set; } = string.Empty;

    /// <summary>Why the room ended this match, when it did (a timeout claim, a forfeit).</summary>
    public MatchDecided? Verdict { get; private set; }

    /// <summary>The room went away mid-match with no verdict in it: nobody won, as on the players' devices.</summary>
    public bool Abandoned { get; private set; }

    /// <summary>The line over the match that says it was abandoned, as on the players' screens; built when the match is dealt.</summary>
    public LocalizedText? StatusLine { get; private set; }

    /// <summary>Entries of the room's "actions" played on this screen (replayed ones included).</summary>
    public int Applied => _session.Applied;

    public int? KeptSeed(MatchMode mode, int level)
    {
        _desk = Engine.Services.Find<SpectateDesk>();
        if (_desk is not { Pending: true } desk)
        {
            return null;
        }

        desk.Take();
        _counter = desk.Counter;
        return WatchedMatch.Seed(desk.Code, _counter);
    }

    public bool Dealt(Controller controller)
    {
        var room = _desk?.Room;
        var record = room == null ? null : WatchedMatch.SoFar(room, Code);
        IReadOnlyList<string> played = room?.Actions ?? [];
        if (record is { Moves.Count: > 1 } && EndedByMoves(record))
        {
            // The moves ended this match: its last one is played on screen, so that the rules end it there as they
            // did on the players' screens (the end screen, one "Match over" line).
            record = record.Prefix(record.Moves.Count - 1);
            played = [.. played.Take(LastMove(played))];
        }

        if (record != null && MatchRestore.TakeOver(controller, record))
        {
            _firstMoveSeen = true;
            _session = RoomSession.Observe(played);

            // The last-move line, as on the players' screens: what an undo next takes off is then named too.
            MatchRestore.ShowLastMove(Engine, controller, record);
        }
        else if (record != null)
        {
            Engine.Log.Error($"Spectating room {Code}: its moves do not replay; watching from the next move");
        }
        else if (_desk is { NextMatch: true })
        {
            _session = RoomSession.ObserveNextMatch();
        }

        var s = screen!;
        s.DuelPanel()?.HidePanel();
        s.Board.UpdateHandView();
        s.Board.UpdateBoardView();
        s.Hand.DisableHand();
        var timerScreen = s.MoveTimerDisplay()?.TimerScreen;
        timerScreen?.SetActive(true);
        StatusLine ??= OnlineStatusStrip.Build(timerScreen);
        _turn = controller.gameState.turn;
        Engine.Log.Info($"Spectating room {Code}, match {_counter}: {_session.Applied} moves replayed, {controller.gameState.GetCurrentPlayer().playerColor} to move");
        return true;
    }

    private static bool EndedByMoves(MatchRecord record)
    {
        var check = new GameServices(new MemoryKeyValueStore(), new SystemRandomSource(), new StopwatchFactory(), new QuietLog());
        return MatchReplay.Play(record, check)?.gameState.winner == true;
    }

    private static int LastMove(IReadOnlyList<string> actions)
    {
        var last = actions.Count - 1;
        while (last > 0 && !MoveString.TryDecode(actions[last], out _, out _))
        {
            last--;
        }

        return last;
    }

    protected override void Start()
    {
        if (screen == null || _desk is not { Code.Length: > 0 } || Engine.Services.Find<OnlineServices>() is not { } online)
        {
            return;
        }

        screen.FollowPlacements((_, _) => _session.CardPlaced());
        var path = new DocumentPath(RoomFields.Collection, Code);
        var engine = Engine;
        online.Auth.Authenticate(result => engine.MainThread.Post(() =>
        {
            if (Stage == ComponentStage.Destroyed)
            {
                return;
            }

            if (!result.Succeeded)
            {
                Engine.Log.Error("Spectating: sign-in failed: " + result.Error);
                return;
            }

            _company = online.Company?.Follow(path, spectator: true, OnPresence, phrase => PhraseHeard?.Invoke(phrase), Refused);
            _watch = online.Db.Watch(path, OnSnapshot, Refused);
        }));
    }

    protected override void Update(float deltaTime)
    {
        if (screen?.Controller() is not { } match)
        {
            return;
        }

        if (match.gameState.turn != _turn)
        {
            _turn = match.gameState.turn;
            _session.TurnChanged();
        }

        // Where the room decides, its claim ends the match, as on the players' devices; the clock only shows the time.
        if (ClockRuns(deltaTime) && !match.gameState.winner && !Abandoned && screen.MoveTimer.Step(deltaTime, false, screen.MoveTimerDisplay()?.OnlineTimer) && !_session.RoomDecides)
        {
            // As the players' own devices do when no move comes: the one on turn ran out of time.
            match.TimeoutVictory();
        }

        if (match.gameState.winner && !_session.Over)
        {
            _session.MatchEnded(match.gameState.winnerPlayer == PlayerTurn.PlayerOne ? COLOR.BLUE : COLOR.ORANGE, screen.VictoryCondition());
        }

        Apply(_session.Step(deltaTime, Facts()));
    }

    private bool ClockRuns(float deltaTime)
    {
        if (_firstMoveSeen || _turnStartsIn is not { } wait)
        {
            return _firstMoveSeen;
        }

        _turnStartsIn = wait - deltaTime;
        return wait <= 0;
    }

    // The players' clocks start when their duel closes: the result's time and the closing after the deciding picks
    // reach them. A spectator that saw those picks in the room counts from then too, and knows who moves first; one
    // that came later cannot know when the turn began, and shows the full limit until the first move.
    private void SeeDuelDecided(RoomView room)
    {
        if (_firstMoveSeen || _turnStartsIn != null || room.Actions.Count > 0 || screen is not { } s || s.Controller() is not { } match)
        {
            return;
        }

        var winner = new DuelChoices { playerOneChoice = room.Choice(COLOR.BLUE), playerTwoChoice = room.Choice(COLOR.ORANGE) }.ReturnWinningPlayer();
        if (winner == TurnWinner.Tie)
        {
            return;
        }

        _turnStartsIn = DuelClock.ResultSeconds + DuelPanelClips.CloseSeconds;
        if (winner == TurnWinner.PlayerTwo && match.gameState.turn == PlayerTurn.PlayerOne)
        {
            s.ChangeTurn();
            _turn = match.gameState.turn;
            s.Board.UpdateHandView();
        }
    }

    protected override void OnDestroy()
    {
        _watch?.Stop();
        _company?.Stop();
    }

    /// <summary>Stops watching and forgets the room: the next match scene is not a spectator's.</summary>
    public void Leave()
    {
        _watch?.Stop();
        _company?.Stop();
        _desk?.End();
        Engine.Log.Info($"Spectator left room {Code}");
    }

    private void OnSnapshot(DocumentSnapshot snapshot)
    {
        if (_watch is not { IsStopped: false } || screen?.Controller() is null)
        {
            return;
        }

        if (!snapshot.Exists)
        {
            if (!RoomGone)
            {
                RoomGone = true;
                Engine.Log.Info($"Spectated room {Code} is gone");
            }

            Apply(_session.Snapshot(snapshot, Facts()));
            return;
        }

        var room = new RoomView(snapshot);
        RoomGone = false;
        if (NextMatch(room) is { } next)
        {
            Engine.Log.Info($"Spectated room {Code} goes on to match {next}");
            _desk!.Begin(Code, room, next, nextMatch: true);
            _watch.Stop();
            screen.Reload();
            return;
        }

        SeeDuelDecided(room);
        Apply(_session.Snapshot(snapshot, Facts()));
    }

    // The room was reset for a rematch: its counter moved on, or (a room whose players write none) its moves were
    // emptied after this match's.
    private int? NextMatch(RoomView room)
    {
        if (room.Has(RoomExtras.MatchCounter) && room.Counter() != _counter)
        {
            return room.Counter();
        }

        return room.Actions.Count == 0 && _session.Actions.Count > 0 && !room.Has(RoomExtras.MatchCounter) ? _counter + 1 : null;
    }

    private MatchFacts Facts()
    {
        var ready = screen?.Controller() is { } match && !match.gameState.winner && (!screen.MoveTimer.timefinished || _session.RoomDecides);
        return new MatchFacts(DuelOpen: false, DuelTakesPick: false, ReadyForMove: ready, AnswerShowable: false);
    }

    private void Apply(SessionOutput output)
    {
        foreach (var e in output.Events)
        {
            switch (e)
            {
                case SessionNote note:
                    Engine.Log.Write(note.Level, note.Text);
                    break;
                case MatchDecided verdict:
                    Decide(verdict);
                    break;
                case MatchAbandoned abandoned:
                    Abandoned = true;
                    screen?.MoveTimer.Finish();
                    OnlineStatusStrip.Show(StatusLine, QLXOnlineTest.AbandonedKey(abandoned));
                    break;
            }
        }

        foreach (var move in output.Moves)
        {
            Play(move);
        }
    }

    // The room's verdict ends the match as it does on the players' devices: the same winner, line and position.
    private void Decide(MatchDecided verdict)
    {
        if (screen is not { } s || s.Controller() is not { } match || match.gameState.winner)
        {
            return;
        }

        Verdict = verdict;
        RoomEnding.End(verdict, new RoomEndingParts(match, s.EndScreen(), s.MoveTimer, s.DuelPanel(), () =>
        {
            s.Board.UpdateHandView();
            s.Board.UpdateBoardView();
            if (match.record is { } record)
            {
                MatchRestore.ShowLastMove(Engine, match, record);
            }
        }, Engine.Log));
    }

    private void Play(ReceivedMove move)
    {
        var s = screen!;
        if (s.MoveTimer.timefinished)
        {
            // A claim that lost to this move: the clock runs again for the next turn.
            s.MoveTimer.Resume();
        }

        if (!_firstMoveSeen)
        {
            // The duel's outcome is not in the room: the first move's colour letter names who won it.
            _firstMoveSeen = true;
            var match = s.Controller()!;
            if (move.Entry[0] == 'O' && match.gameState.turn == PlayerTurn.PlayerOne)
            {
                s.ChangeTurn();
                _turn = match.gameState.turn;
                s.Board.UpdateHandView();
            }

            s.MoveTimer.Restart();
        }

        s.Board.ResetCardSelected();
        s.Board.ChooseCardToPlay(move.HandIndex);
        s.Board.PlaceCardInBoardRead(move.Cell);
    }

    private void OnPresence(RoomPresence presence)
    {
        Presence = presence;
        Watching = presence.Watching;
    }

    private void Refused(string reason)
    {
        Refusal = reason;
        Engine.Log.Error($"Spectating room {Code} refused: {reason}");
        _watch?.Stop();
        _company?.Stop();
    }
}
