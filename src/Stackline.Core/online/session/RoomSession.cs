using Models;
using UseCases;
using Stackline.Platform;
using Stackline.Platform.Online;

namespace Stackline.Online;

/// <summary>
/// One device's side of an online match, as a state machine: it takes the room's snapshots, this player's
/// decisions, the answers to its writes and the time that passes, and says what to write, which of the opponent's
/// moves to play and what to show. It holds no engine and does no I/O; the match screen's synchroniser adapts it.
/// An observer (a device that watches a room it does not play in) goes through the same steps and writes nothing.
/// </summary>
public sealed class RoomSession
{
    /// <summary>The first wait before a decision write that found no answer is sent again; it doubles up to <see cref="RetryMaxSeconds"/>.</summary>
    public const double RetryFirstSeconds = 1;

    public const double RetryMaxSeconds = 8;

    /// <summary>
    /// What this device knows of the room's additions, said in the room as "blueProtocol" / "orangeProtocol": 2
    /// is timeout claims, forfeits and the kept result. Below that in either colour, none of them is written.
    /// </summary>
    public const int Protocol = 2;

    private readonly Dictionary<RoomWriteKind, Retry> _retries = [];
    private readonly Dictionary<RoomWriteKind, double> _backoff = [];
    private readonly Dictionary<RoomWriteKind, int> _latest = [];
    private readonly HashSet<RoomWriteKind> _unanswered = [];
    private MoveLedger _ledger;
    private long _lastVersion;
    private int _sequence;
    private bool _awaitingTurnChange;
    private bool _moveSent;
    private PlayerChoice _opponentField = PlayerChoice.None;
    private int _opponentCleared;
    private int _boutsShown;
    private PlayerChoice? _heldChoice;
    private bool _roomDecides;
    private bool _over;
    private bool _abandoned;
    private string? _abandonedWhy;
    private bool _gone;
    private bool _resultKept;
    private bool _duelSettled;
    private bool _lastMatchVerdict;
    private RoomClaim? _verdict;
    private COLOR? _forfeitBy;
    private RoomClaim? _wanted;
    private long _claimedAt;
    private bool _connected = true;
    private bool _cutOff;
    private readonly Dictionary<COLOR, PlayerChoice> _observedPicks = new() { [COLOR.BLUE] = PlayerChoice.None, [COLOR.ORANGE] = PlayerChoice.None };

    public RoomSession(COLOR local, bool observer = false)
        : this(local, observer, new MoveLedger())
    {
    }

    private RoomSession(COLOR local, bool observer, MoveLedger ledger)
    {
        Local = local;
        IsObserver = observer;
        _ledger = ledger;
    }

    /// <summary>A session that goes on from a kept match: the room's moves were replayed already, none is played again.</summary>
    public static RoomSession Rejoined(RejoinPlan plan) => new(plan.Local, false, MoveLedger.Played(plan.Actions));

    /// <summary>A session that only watches: it plays the room's moves as they come and never writes.</summary>
    public static RoomSession Observe() => new(COLOR.BLUE, true, new MoveLedger());

    /// <summary>A session that watches a match whose first <paramref name="played"/> entries were replayed already.</summary>
    public static RoomSession Observe(IReadOnlyList<string> played) => new(COLOR.BLUE, true, MoveLedger.Played(played));

    /// <summary>
    /// A session that watches the next match of a room, from the snapshot that emptied its moves: the last match's
    /// verdict may still be in the room (the players take it away in their next write), and decides nothing here.
    /// </summary>
    public static RoomSession ObserveNextMatch() => new(COLOR.BLUE, true, new MoveLedger()) { _lastMatchVerdict = true };

    public COLOR Local { get; }

    public COLOR Opponent => Local == COLOR.BLUE ? COLOR.ORANGE : COLOR.BLUE;

    public bool IsObserver { get; }

    /// <summary>The room's fields from the last snapshot taken.</summary>
    public RoomView? Room { get; private set; }

    /// <summary>The room's version last taken; 0 until the watch delivered its first snapshot.</summary>
    public long Version => _lastVersion;

    /// <summary>The room's "actions" as this device knows them, its own moves included.</summary>
    public IReadOnlyList<string> Actions => _ledger.Known;

    /// <summary>Entries of "actions" played on this device, its own included.</summary>
    public int Applied => _ledger.applied;

    /// <summary>
    /// A local move has been written and the turn has not changed since: snapshots are not acted on. Clearing it
    /// (the turn changed) also ends the wait after a placement of either player.
    /// </summary>
    public bool MoveSent
    {
        get => _moveSent;
        set
        {
            _moveSent = value;
            if (!value)
            {
                _awaitingTurnChange = false;
            }
        }
    }

    /// <summary>This player has asked for a rematch: moves in later snapshots are not played.</summary>
    public bool RematchAsked { get; set; }

    /// <summary>Writes that found no answer and wait to be sent again.</summary>
    public int RetriesWaiting => _retries.Count;

    /// <summary>
    /// Both colours said in the room that they know its additions: timeouts are claimed in the room, a leave is a
    /// forfeit, and a room gone mid-match abandons it. Otherwise each device ends a stalled match by its own clock.
    /// </summary>
    public bool RoomDecides => _roomDecides;

    /// <summary>The match is over on this device (by the rules, a verdict of the room, or abandoned).</summary>
    public bool Over => _over;

    /// <summary>A timeout claim of this device waits for the room's answer.</summary>
    public bool Claiming => _wanted != null;

    /// <summary>This device cannot reach the room now (its watch is down, or a decision found no answer).</summary>
    public bool CutOff => _cutOff;

    /// <summary>
    /// A snapshot of the room. Each version is taken once; the moves are always taken in, and played when the match
    /// is ready for them; while a local move waits for its turn change nothing else is acted on.
    /// </summary>
    public SessionOutput Snapshot(DocumentSnapshot snapshot, MatchFacts facts)
    {
        var output = new SessionOutput();
        output.Note(LogLevel.Warning, "Listener for server moves");
        // Fresh and older than the last version seen: the server's data was replaced, and it does not know the room.
        var lost = snapshot.Fresh && !snapshot.Exists && snapshot.Version < _lastVersion && !_gone;
        if (snapshot.Version <= _lastVersion && !lost)
        {
            output.Note(LogLevel.Warning, "Snapshot of version " + snapshot.Version + " seen already");
            return output;
        }

        var first = _lastVersion == 0;
        _lastVersion = Math.Max(_lastVersion, snapshot.Version);
        if (!snapshot.Exists)
        {
            _gone = true;
            // Gone with no verdict in it (the server lost it): nobody can win this match. Without the additions
            // the opponent's deletion is ignored and the move timer decides. An observer that has yet to reach a
            // verdict or a result it saw still ends as the room said.
            if (_roomDecides && !_over && (!IsObserver || _verdict == null && _forfeitBy == null && (Room?.Result == null || _lastMatchVerdict)))
            {
                Abandon(output, "the room is gone");
            }

            return output;
        }

        if (first && _heldChoice is { } held)
        {
            _heldChoice = null;
            Write(output, RoomWriteKind.Pick, RoomWrites.Choice(Local, held));
        }

        var room = new RoomView(snapshot);
        Room = room;
        _lastMatchVerdict &= room.Finished;
        _roomDecides = room.Protocol(COLOR.BLUE) >= Protocol && room.Protocol(COLOR.ORANGE) >= Protocol;
        FollowOpponentPick(room);
        _ledger.Observe(room.Actions);
        TakeVerdict(output, room);
        PressClaim(output);
        SettleDuel(output, facts);
        if (MoveSent)
        {
            output.Note(LogLevel.Warning, "Play sent");
            return output;
        }

        output.Note(LogLevel.Warning, "Snapshot in listener");
        output.Note(LogLevel.Warning, "Making changes from listener");
        if (TakePick(output, facts) || TakeRematchAnswer(output, room, facts))
        {
            return output;
        }

        TakeMove(output, facts);
        return output;
    }

    /// <summary>A frame of the match: <paramref name="elapsed"/> seconds passed. Writes due again go out; a pick or a move waiting for the match is let through.</summary>
    public SessionOutput Step(double elapsed, MatchFacts facts)
    {
        var output = new SessionOutput();
        foreach (var (kind, retry) in _retries.ToArray())
        {
            retry.Wait -= elapsed;
            if (retry.Wait <= 0)
            {
                _retries.Remove(kind);
                output.Note(LogLevel.Warning, $"Room write ({kind}) sent again");
                Send(output, retry.Write with { Sequence = ++_sequence });
            }
        }

        FollowConnection(output);
        PressClaim(output);
        SettleDuel(output, facts);
        TakePick(output, facts);
        TakeMove(output, facts);
        EndByVerdict(output);
        ShowAbandoned(output);
        return output;
    }

    /// <summary>Whether the device's watch reaches the room (the database says, when it can tell).</summary>
    public void Connection(bool up) => _connected = up;

    /// <summary>
    /// A clock ran out on this device: <paramref name="ranOut"/> did not move (or pick) in time. Where the room
    /// decides, the claim is written (once) with the version last seen as precondition and true is returned: the
    /// match ends when the claim is in the room, on both devices. False: this device ends the match itself.
    /// </summary>
    public bool TimeRanOut(COLOR ranOut, ClaimKind kind, out SessionOutput output)
    {
        output = new SessionOutput();
        if (IsObserver || !_roomDecides || _lastVersion == 0)
        {
            return false;
        }

        if (_over || _verdict != null || _wanted != null)
        {
            return true;
        }

        if (kind == ClaimKind.Duel && Room is { } room && WatchedMatch.FirstMover(room) != null)
        {
            // A move in the room says the duel was decided: it is closed from the move, never claimed.
            return true;
        }

        _wanted = new RoomClaim(ranOut, kind, _lastVersion, _ledger.Known.Count);
        output.Note(LogLevel.Warning, $"{ranOut} ran out of time ({kind}): claimed in the room at version {_lastVersion}");
        SendClaim(output);
        return true;
    }

    /// <summary>The match ended on this device by the rules or by the room: the room keeps the result.</summary>
    public SessionOutput MatchEnded(COLOR winner, VictoryCondition condition)
    {
        var output = new SessionOutput();
        _over = true;
        _wanted = null;
        if (!IsObserver && _roomDecides && !_abandoned && !_resultKept && condition != VictoryCondition.None)
        {
            _resultKept = true;
            Write(output, RoomWriteKind.Result, RoomWrites.Result(new RoomResult(winner, condition)));
        }

        return output;
    }

    /// <summary>A card was placed on this device, by either player: the session waits for the turn change before the next move.</summary>
    public void CardPlaced() => _awaitingTurnChange = true;

    /// <summary>The turn changed on this device.</summary>
    public void TurnChanged() => MoveSent = false;

    /// <summary>This player placed a card: the move appended after every entry played, and the whole list written.</summary>
    public SessionOutput PlaceLocal(COLOR mover, int handIndex, int cell)
    {
        var output = new SessionOutput();
        if (IsObserver)
        {
            return output;
        }

        var actions = _ledger.RecordLocal(MoveString.Encode(mover, handIndex, cell));
        Write(output, RoomWriteKind.Move, RoomWrites.Move(Room, actions));
        MoveSent = true;
        return output;
    }

    /// <summary>
    /// This player's duel pick, or "None" as the screen shows a bout's outcome. A pick made before the watch began
    /// is held until its first snapshot: the opponent clears his pick as soon as he has both, and a watch that began
    /// after that would never see his.
    /// </summary>
    public SessionOutput Pick(PlayerChoice choice)
    {
        var output = new SessionOutput();
        if (choice == PlayerChoice.None)
        {
            _boutsShown++;
        }

        if (IsObserver)
        {
            return output;
        }

        if (_lastVersion == 0 && choice != PlayerChoice.None)
        {
            _heldChoice = choice;
            return output;
        }

        Write(output, RoomWriteKind.Pick, RoomWrites.Choice(Local, choice));
        return output;
    }

    /// <summary>This player's answer to the rematch offer.</summary>
    public SessionOutput AnswerRematch(bool again)
    {
        var output = new SessionOutput();
        if (IsObserver)
        {
            return output;
        }

        if (again)
        {
            RematchAsked = true;
        }

        Write(output, RoomWriteKind.Rematch, RoomWrites.Rematch(Local, again));
        return output;
    }

    /// <summary>
    /// Both asked: the room is reset for the next match (with its counter, <paramref name="nextCounter"/>, beside
    /// it); <see cref="NextMatchReady"/> follows once the reset is in the room.
    /// </summary>
    public SessionOutput StartNextMatch(int? nextCounter = null)
    {
        var output = new SessionOutput();
        _ledger = new MoveLedger();
        _duelSettled = false;
        if (IsObserver)
        {
            output.Show(new NextMatchReady());
            return output;
        }

        Write(output, RoomWriteKind.ClearForRematch, RoomWrites.ClearForRematch(nextCounter));
        Write(output, RoomWriteKind.ResetRematch, _roomDecides ? RoomWrites.ResetRematchAndVerdict() : RoomWrites.ResetRematchStatus());
        return output;
    }

    /// <summary>
    /// This player leaves the room: it is deleted, and nothing is sent again. Leaving a match in progress where the
    /// room decides is a forfeit, written before the deletion: the opponent wins at once.
    /// </summary>
    public SessionOutput Leave()
    {
        var output = new SessionOutput();
        _retries.Clear();
        _unanswered.Clear();
        if (IsObserver)
        {
            return output;
        }

        if (_roomDecides && !_over)
        {
            Write(output, RoomWriteKind.Forfeit, RoomWrites.Forfeit(Local));
        }

        _over = true;
        Write(output, RoomWriteKind.Delete, new Fields());
        return output;
    }

    /// <summary>
    /// The answer to one of the session's writes. A write that found no answer is sent again after a wait (unless a
    /// newer one of its kind replaced it); one the room refused for good is told to the screen.
    /// </summary>
    public SessionOutput WriteDone(RoomWrite write, WriteResult result)
    {
        var output = new SessionOutput();
        if (!_latest.TryGetValue(write.Kind, out var latest) || latest != write.Sequence)
        {
            return output;
        }

        var delay = _backoff.GetValueOrDefault(write.Kind);
        if (write.Kind == RoomWriteKind.Claim && result.Status == WriteStatus.Conflict)
        {
            // Something reached the room first; the next snapshot tells whether it was a move (the claim lost) or
            // not (claimed again at that version).
            output.Note(LogLevel.Info, "Timeout claim overtaken in the room; waiting for what came first");
            return output;
        }

        switch (result.Status)
        {
            case WriteStatus.Failed when write.Kind != RoomWriteKind.Delete:
                var next = delay <= 0 ? RetryFirstSeconds : Math.Min(delay * 2, RetryMaxSeconds);
                _backoff[write.Kind] = next;
                _retries[write.Kind] = new Retry(write, next);
                _unanswered.Add(write.Kind);
                output.Note(LogLevel.Warning, $"Room write ({write.Kind}) found no answer; sending it again in {next:F0} s");
                return output;
            case WriteStatus.Refused or WriteStatus.Conflict when write.Kind is not (RoomWriteKind.Delete or RoomWriteKind.ResetRematch):
                output.Show(new WriteRefused(write.Kind, result.Reason));
                if (!_over && !IsObserver && write.Kind is RoomWriteKind.Move or RoomWriteKind.Pick or RoomWriteKind.Claim)
                {
                    Abandon(output, $"the room refused this device's {write.Kind.ToString().ToLowerInvariant()} ({result.Reason})");
                }

                break;
        }

        _backoff.Remove(write.Kind);
        _retries.Remove(write.Kind);
        _unanswered.Remove(write.Kind);
        if (write.Kind == RoomWriteKind.ResetRematch)
        {
            output.Show(new NextMatchReady());
        }

        return output;
    }

    // A newer decision of one kind replaces the older one: only the latest is waited for, and sent again.
    private void Write(SessionOutput output, RoomWriteKind kind, Fields fields)
    {
        _backoff.Remove(kind);
        Send(output, new RoomWrite(kind, fields, ++_sequence));
    }

    private void SendClaim(SessionOutput output)
    {
        var claim = _wanted! with { AtVersion = _lastVersion };
        _wanted = claim;
        _claimedAt = _lastVersion;
        _backoff.Remove(RoomWriteKind.Claim);
        Send(output, new RoomWrite(RoomWriteKind.Claim, RoomWrites.Claim(claim), ++_sequence, Precondition.VersionIs(_lastVersion)));
    }

    /// <summary>
    /// A pending claim against what the room now holds: a decision that came first (a move, the missing pick)
    /// makes it lose and the match goes on; a newer version without one (it was overtaken by another write) is
    /// claimed again at that version.
    /// </summary>
    private void PressClaim(SessionOutput output)
    {
        if (_wanted is not { } wanted || _verdict != null || _over)
        {
            return;
        }

        var moved = _ledger.Known.Count > wanted.Moves;
        var picked = wanted.Kind == ClaimKind.Duel && Room is { } room && room.Choice(wanted.RanOut) != PlayerChoice.None;
        if (moved || picked)
        {
            _wanted = null;
            output.Note(LogLevel.Warning, $"Timeout claim of {wanted.RanOut} lost: a decision reached the room first; the match goes on");
            output.Show(new ClaimLost(wanted.Kind));
            return;
        }

        if (_lastVersion > _claimedAt && !_retries.ContainsKey(RoomWriteKind.Claim))
        {
            SendClaim(output);
        }
    }

    /// <summary>A forfeit or a claim in the room decides the match on both devices.</summary>
    private void TakeVerdict(SessionOutput output, RoomView room)
    {
        if (_over || _verdict != null || _forfeitBy != null || IsObserver && (!_roomDecides || _lastMatchVerdict))
        {
            return;
        }

        if (room.Forfeit is { } left && IsObserver)
        {
            // The leaver's moves may not all be on this screen yet: the match ends once they are, as the stayer's did.
            _forfeitBy = left;
            output.Note(LogLevel.Warning, $"{left} left the match");
            return;
        }

        if (room.Forfeit is { } leaver && leaver != Local)
        {
            // The leaver deletes the room next: a result written now would make it again.
            _over = true;
            _resultKept = true;
            _wanted = null;
            output.Note(LogLevel.Warning, $"{leaver} left the match");
            output.Show(new MatchDecided(leaver == COLOR.BLUE ? COLOR.ORANGE : COLOR.BLUE, VerdictReason.Forfeit, 0));
            return;
        }

        if (room.Claim is { } claim)
        {
            _verdict = claim;
            _wanted = null;
            output.Note(LogLevel.Warning, $"The room holds {claim.RanOut}'s timeout ({claim.Kind}, at version {claim.AtVersion}, {claim.Moves} moves)");
        }
    }

    /// <summary>
    /// Ends the match by the claim in the room once this device stands where the claim was made: moves the room
    /// took before it are played first, this device's own moves after it are taken back, and never in the middle of
    /// a placement's hand-over.
    /// </summary>
    private void EndByVerdict(SessionOutput output)
    {
        // Never in the step that plays the last move: the screen ends the match after that move's hand-over.
        if (_forfeitBy is { } leaver && !_over && !_awaitingTurnChange && _ledger.Next == null && output.Moves.Count == 0)
        {
            _over = true;
            output.Show(new MatchDecided(leaver == COLOR.BLUE ? COLOR.ORANGE : COLOR.BLUE, VerdictReason.Forfeit, 0));
            return;
        }

        if (_verdict is not { } claim || _over || _awaitingTurnChange || MoveSent || _ledger.applied < claim.Moves)
        {
            return;
        }

        var takeBack = _ledger.TakeBack(claim.Moves);
        if (takeBack > 0)
        {
            output.Note(LogLevel.Warning, $"{takeBack} move(s) reached the room after the timeout claim: void, taken back");
        }

        _over = true;
        output.Show(new MatchDecided(claim.Winner, claim.Kind == ClaimKind.Duel ? VerdictReason.DuelLimit : VerdictReason.MoveTimer, takeBack));
    }

    /// <summary>
    /// The room holds a move while this screen's duel is open: the other screen decided the duel on a pick this
    /// one's watch missed. The move's mover won it; told once, and the move is played when the screen is ready.
    /// </summary>
    private void SettleDuel(SessionOutput output, MatchFacts facts)
    {
        if (IsObserver || _duelSettled || !facts.DuelOpen || _over || _verdict != null || Room is not { } room
            || WatchedMatch.FirstMover(room) is not { } first)
        {
            return;
        }

        _duelSettled = true;
        output.Note(LogLevel.Warning, $"A move is in the room while the duel is open here: {first} won the duel");
        output.Show(new DuelSettled(first));
    }

    private void FollowConnection(SessionOutput output)
    {
        var cutOff = !_connected || _unanswered.Count > 0;
        if (cutOff != _cutOff)
        {
            _cutOff = cutOff;
            output.Note(LogLevel.Warning, cutOff ? "Room connection lost; reconnecting" : "Room connection back");
            output.Show(new ConnectionChanged(cutOff));
        }
    }

    private void Abandon(SessionOutput output, string why)
    {
        _over = true;
        _abandoned = true;
        _wanted = null;
        _retries.Clear();
        _unanswered.Clear();
        _abandonedWhy = why;
        ShowAbandoned(output);
    }

    // This device's moves past the last "actions" the room held never reached it: they are taken back, once the
    // placement's hand-over is done (never in its middle), so the match stands as on the other screens.
    private void ShowAbandoned(SessionOutput output)
    {
        if (_abandonedWhy is not { } why)
        {
            return;
        }

        var unconfirmed = IsObserver ? 0 : Math.Max(0, _ledger.applied - (Room?.Actions.Count ?? 0));
        if (unconfirmed > 0 && (_awaitingTurnChange || MoveSent))
        {
            return;
        }

        _abandonedWhy = null;
        output.Note(LogLevel.Warning, "Online match abandoned: " + why);
        output.Show(new MatchAbandoned(why, unconfirmed));
    }

    private void Send(SessionOutput output, RoomWrite write)
    {
        // A merge into a room that is gone would make it again, holding that one field.
        if (_gone && write.Kind != RoomWriteKind.Delete)
        {
            output.Note(LogLevel.Info, $"Room write ({write.Kind}) not sent: the room is gone");
            return;
        }

        _retries.Remove(write.Kind);
        _latest[write.Kind] = write.Sequence;
        output.Write(write);
    }

    /// <summary>
    /// The other player's duel pick for the bout on screen. He clears his pick ("None") once his screen has shown a
    /// bout's outcome, so a pick in the room belongs to this device's bout only when he has cleared as many bouts as
    /// this device has finished; an earlier bout's pick, still in the room, never picks for him. True when the duel
    /// is open and the room has his pick's field: the snapshot is about the duel and nothing else is acted on.
    /// </summary>
    private bool TakePick(SessionOutput output, MatchFacts facts)
    {
        if (Room is not { } room || !facts.DuelOpen || _over || _verdict != null)
        {
            return false;
        }

        if (IsObserver)
        {
            return ObservePicks(output, room, facts);
        }

        if (!room.Has(RoomView.ChoiceField(Opponent)))
        {
            return false;
        }

        var pick = room.Choice(Opponent);
        if (pick == PlayerChoice.None || _opponentCleared != _boutsShown || !facts.DuelTakesPick)
        {
            return true;
        }

        output.Note(LogLevel.Warning, Opponent == COLOR.ORANGE ? "Getting rock paper scissors from orange" : "Getting rock paper scissors from blue");
        output.Show(new PickArrived(Opponent, pick));
        return true;
    }

    // An observer has no bout of its own: each colour's pick is shown once as it appears.
    private bool ObservePicks(SessionOutput output, RoomView room, MatchFacts facts)
    {
        var any = false;
        foreach (var colour in new[] { COLOR.BLUE, COLOR.ORANGE })
        {
            var pick = room.Choice(colour);
            any |= room.Has(RoomView.ChoiceField(colour));
            if (pick != _observedPicks[colour] && facts.DuelTakesPick)
            {
                _observedPicks[colour] = pick;
                if (pick != PlayerChoice.None)
                {
                    output.Show(new PickArrived(colour, pick));
                }
            }
        }

        return any;
    }

    // Counts the opponent's clearings of his pick, in the order the room's versions arrive.
    private void FollowOpponentPick(RoomView room)
    {
        var pick = room.Choice(Opponent);
        if (pick == PlayerChoice.None && _opponentField != PlayerChoice.None)
        {
            _opponentCleared++;
        }

        _opponentField = pick;
    }

    private bool TakeRematchAnswer(SessionOutput output, RoomView room, MatchFacts facts)
    {
        if (IsObserver || !room.Has(RoomView.RematchField(Opponent)) || !facts.AnswerShowable)
        {
            return false;
        }

        if (room.Rematch(Opponent) is { } again)
        {
            if (again)
            {
                output.Note(LogLevel.Warning, "Opponent rematch status is about to change");
            }

            output.Show(new RematchAnswered(Opponent, again));
        }

        return true;
    }

    /// <summary>
    /// The next received entry this device has not played, when the match is ready for it: the duel closed, no
    /// placement's hand-over under way, and for good not once the match is over or a rematch was asked. An entry
    /// that is not a move is passed over.
    /// </summary>
    private void TakeMove(SessionOutput output, MatchFacts facts)
    {
        while (_ledger.Next is { } entry && facts.ReadyForMove && !RematchAsked && !MoveSent && !_awaitingTurnChange
            && !_over && (_verdict == null || _ledger.applied < _verdict.Moves))
        {
            _ledger.MarkApplied();
            if (!MoveString.TryDecode(entry, out var handIndex, out var cell))
            {
                output.Note(LogLevel.Error, "Room entry ignored, not a move: " + entry);
                continue;
            }

            output.Note(LogLevel.Warning, "Making move: " + cell);
            output.Play(new ReceivedMove(entry, handIndex, cell));
            return;
        }
    }

    private sealed class Retry(RoomWrite write, double wait)
    {
        public RoomWrite Write { get; } = write;

        public double Wait { get; set; } = wait;
    }
}
