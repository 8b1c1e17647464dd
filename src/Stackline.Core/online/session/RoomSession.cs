using Models;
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

    private readonly Dictionary<RoomWriteKind, Retry> _retries = [];
    private readonly Dictionary<RoomWriteKind, double> _backoff = [];
    private readonly Dictionary<RoomWriteKind, int> _latest = [];
    private MoveLedger _ledger;
    private long _lastVersion;
    private int _sequence;
    private bool _awaitingTurnChange;
    private bool _moveSent;
    private PlayerChoice _opponentField = PlayerChoice.None;
    private int _opponentCleared;
    private int _boutsShown;
    private PlayerChoice? _heldChoice;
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
    /// A snapshot of the room. Each version is taken once; the moves are always taken in, and played when the match
    /// is ready for them; while a local move waits for its turn change nothing else is acted on.
    /// </summary>
    public SessionOutput Snapshot(DocumentSnapshot snapshot, MatchFacts facts)
    {
        var output = new SessionOutput();
        output.Note(LogLevel.Warning, "Listener for server moves");
        if (snapshot.Version <= _lastVersion)
        {
            output.Note(LogLevel.Warning, "Snapshot of version " + snapshot.Version + " seen already");
            return output;
        }

        var first = _lastVersion == 0;
        _lastVersion = snapshot.Version;
        if (!snapshot.Exists)
        {
            return output;
        }

        if (first && _heldChoice is { } held)
        {
            _heldChoice = null;
            Write(output, RoomWriteKind.Pick, RoomWrites.Choice(Local, held));
        }

        var room = new RoomView(snapshot);
        Room = room;
        FollowOpponentPick(room);
        _ledger.Observe(room.Actions);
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

        TakePick(output, facts);
        TakeMove(output, facts);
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
        if (IsObserver)
        {
            output.Show(new NextMatchReady());
            return output;
        }

        Write(output, RoomWriteKind.ClearForRematch, RoomWrites.ClearForRematch(nextCounter));
        Write(output, RoomWriteKind.ResetRematch, RoomWrites.ResetRematchStatus());
        return output;
    }

    /// <summary>This player leaves the room: it is deleted, and nothing is sent again.</summary>
    public SessionOutput Leave()
    {
        var output = new SessionOutput();
        _retries.Clear();
        if (!IsObserver)
        {
            Write(output, RoomWriteKind.Delete, new Fields());
        }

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
        switch (result.Status)
        {
            case WriteStatus.Failed when write.Kind != RoomWriteKind.Delete:
                var next = delay <= 0 ? RetryFirstSeconds : Math.Min(delay * 2, RetryMaxSeconds);
                _backoff[write.Kind] = next;
                _retries[write.Kind] = new Retry(write, next);
                output.Note(LogLevel.Warning, $"Room write ({write.Kind}) found no answer; sending it again in {next:F0} s");
                return output;
            case WriteStatus.Refused or WriteStatus.Conflict when write.Kind is not (RoomWriteKind.Delete or RoomWriteKind.ResetRematch):
                output.Show(new WriteRefused(write.Kind, result.Reason));
                break;
        }

        _backoff.Remove(write.Kind);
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

    private void Send(SessionOutput output, RoomWrite write)
    {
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
        if (Room is not { } room || !facts.DuelOpen)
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
        while (_ledger.Next is { } entry && facts.ReadyForMove && !RematchAsked && !MoveSent && !_awaitingTurnChange)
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
