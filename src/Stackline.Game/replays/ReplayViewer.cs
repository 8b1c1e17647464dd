using System.Globalization;
using Models;
using Stackline.Engine;
using Stackline.Game.Screen;
using Stackline.Match;
using Stackline.Platform;

namespace Stackline.Game.Replays;

/// <summary>
/// Plays a kept match back on the real match board. Forward plays the next recorded placement through the screen
/// as the computer's moves go (placing, undo and bomb effects, the turn change, the winning line); back rebuilds the
/// match from its record up to the move before and redraws it at once. Nothing is asked of the person, the
/// computer or the clock, and nothing is written: the replay's controller keeps its figures in a store of its own.
/// </summary>
public sealed class ReplayViewer : LanguageFollower, IMatchEntryStep
{
    /// <summary>From a placement until the next hand is back in place, as the screen's turn change takes.</summary>
    public const float StepSeconds = View.HandOutDelay + 1f + 0.4f + 0.8f;

    public KeptMatch? match;
    public Text? moveNumber;
    public Text? moveLine;

    /// <summary>What a move's undo or the bomb going off after it did; empty for most moves.</summary>
    public Text? effectLine;

    /// <summary>A mark after "Move k of n" for move k (the analysis marks a mistake), or null.</summary>
    public Func<int, string>? moveMark;

    /// <summary>The match board it plays on, given by the replay's bar.</summary>
    public ReplayBoard? board;

    private readonly List<StepFacts> _steps = [];
    private MatchRecord? _record;
    private ReplayBoard? _board;
    private Controller? _controller;
    private GameServices? _services;
    private double _busyUntil;

    // When the turn change after the move playing now sets off its bomb; the caption tells it from then on.
    private double _bombAt;

    /// <summary>How many of the record's placements the board shows (or is playing).</summary>
    public int Shown { get; private set; }

    public int Count => _record?.Moves.Count ?? 0;

    /// <summary>A placement is still playing on screen.</summary>
    public bool Busy => Engine.Time.Time < _busyUntil;

    public MatchRecord? Record => _record;

    /// <summary>Links the replay to the match board and shows the deal; the scene entry calls it in place of a match's set-up.</summary>
    public Controller? Open(ReplayBoard on)
    {
        _board = on;
        _record = match == null ? null : MatchRecordText.TryRead(match.Text, out _);
        if (_record == null)
        {
            Engine.Log.Error("Replay could not be opened: its record does not read");
            return null;
        }

        _services = new GameServices(new MemoryKeyValueStore(), new SystemRandomSource(), new StopwatchFactory(), Engine.Log);
        _controller = new Controller(_record.Seed, on.Screen, _services);
        on.Attach(_controller);
        CollectCards();
        ShowAt(0);
        return _controller;
    }

    bool IMatchEntryStep.OpensInstead(out Controller? controller)
    {
        controller = board is { } on ? Open(on) : null;
        return true;
    }

    public void Forward()
    {
        if (_record == null || _board is not { } on || Shown >= Count)
        {
            return;
        }

        // A press while the last placement still plays lands it at once, then plays the next.
        if (Busy)
        {
            ShowAt(Shown);
        }

        var move = _record.Moves[Shown];
        var card = _controller!.gameState.GetCurrentPlayer().hand is { } hand && move.HandIndex < hand.Count ? hand[move.HandIndex] : null;
        if (card == null || !on.Place(move.HandIndex, move.Cell))
        {
            Engine.Log.Error($"Replay: move {Shown + 1} of {Count} is refused on the board; the replay stops there");
            on.ResetSelection();
            return;
        }

        // The cell lands the card as it does under a drop (an undo leaves the match instead, with its own effect).
        if (on.Cells()[move.Cell].GetComponent<DropCard>() is { } drop)
        {
            drop.previewImg?.Sprite = on.PictureOf(card);
            drop.anim?.SetTrigger(card.type == TYPE.UNDO ? "FadeOut" : "PlaceCard");
        }

        Shown++;
        _busyUntil = Engine.Time.Time + StepSeconds;
        _bombAt = Engine.Time.Time + View.HandOutDelay + 1f;
        Refresh();
    }

    protected override void Update(float deltaTime)
    {
        if (_bombAt > 0 && Engine.Time.Time >= _bombAt)
        {
            _bombAt = 0;
            Refresh();
        }
    }

    public void Back()
    {
        if (Shown > 0)
        {
            ShowAt(Shown - 1);
        }
    }

    /// <summary>The board after the first <paramref name="moves"/> placements, rebuilt from the record and drawn at once.</summary>
    public void ShowAt(int moves)
    {
        if (_record == null || _board is not { } on || _controller == null || _services == null)
        {
            return;
        }

        on.StopPlaying();
        var replayed = MatchReplay.Play(_record, _services, moves);
        if (replayed == null)
        {
            return;
        }

        MatchReplay.TakeOver(_controller, replayed);
        on.ClearMarks();
        foreach (var slot in on.Hand.Slots)
        {
            if (slot?.GetComponent<CardAnimations>() is { } slide)
            {
                slide.ShowOrHideCards(true, isCpu: true);
                slide.showTween?.Complete();
                slide.scrollLeft?.Complete();
            }
        }

        on.Hand.UpdateHandView(Engine.Services.Get<ILog>());
        on.RedrawBoard();
        on.Hand.DisableHand();
        Shown = Math.Min(moves, Count);
        _busyUntil = 0;
        _bombAt = 0;
        Refresh();
    }

    /// <summary>"Move k of n" and what move k did, in the current language.</summary>
    public override void Refresh()
    {
        var language = Engine.Services.Get<Localization>();
        string T(string key) => language?.Translate(key) ?? key;
        if (moveNumber != null)
        {
            moveNumber.Value = string.Format(CultureInfo.InvariantCulture, T("^replays_move"), Shown, Count) + (moveMark?.Invoke(Shown) ?? string.Empty);
        }

        var step = Shown == 0 || _record == null || Shown > _steps.Count ? null : _steps[Shown - 1];
        if (moveLine != null)
        {
            moveLine.Value = step == null ? T("^replays_start") : LastMoveText.Describe(language, step.Card, _record!.Moves[Shown - 1].Cell);
        }

        if (effectLine != null)
        {
            var effects = new List<string>();
            if (step?.Card.type == TYPE.UNDO)
            {
                effects.Add(LastMoveText.DescribeUndone(language, step.Undone, step.UndoneCell));
            }

            if (step?.BombCell >= 0 && _bombAt == 0)
            {
                effects.Add(LastMoveText.DescribeBomb(language, step.BombCell));
            }

            // A match ended by the online move timer has no decision for its end: after its last move the record
            // stands without a winner, so the kept result says how it ended.
            if (Shown == Count && _controller is { gameState.winner: false } && match is { Winner: not null })
            {
                effects.Add(ReplayList.Result(T, match));
            }

            effectLine.Value = string.Join(" · ", effects);
        }
    }

    /// <summary>A placement's card, what an undo took off (and where), and the cell a bomb cleared at the turn change after it (-1: none).</summary>
    private sealed record StepFacts(Card Card, Card? Undone, int UndoneCell, int BombCell);

    /// <summary>Notes the cell of a bomb going off, as the board's explosion does.</summary>
    private sealed class BombWatch : HeadlessMatchScreen
    {
        public int LastBomb { get; set; } = -1;

        public override void TriggerBombAnim(int boardIndex) => LastBomb = boardIndex;
    }

    // What each placement did, for its lines: read once from a replay run beside the board.
    private void CollectCards()
    {
        _steps.Clear();
        var screen = new BombWatch();
        var walk = MatchReplay.Play(_record!, screen, _services!, 0);
        foreach (var move in _record!.Moves)
        {
            var hand = walk?.gameState.GetCurrentPlayer().hand;
            if (walk == null || hand == null || move.HandIndex >= hand.Count)
            {
                break;
            }

            var card = hand[move.HandIndex];
            var undoneCell = (walk.lastY * 3) + walk.lastX;
            var stack = walk.gameState.board[walk.lastY, walk.lastX];
            var undone = card.type == TYPE.UNDO && stack.Count > 0 ? stack[^1] : null;
            screen.LastBomb = -1;
            if (!MatchReplay.Step(walk, move))
            {
                break;
            }

            _steps.Add(new StepFacts(card, undone, undoneCell, screen.LastBomb));
        }

        // A replay that does not reach the position its match ended in is shown all the same, and said so in the log.
        if (walk != null && match is { Fingerprint.Length: > 0 } kept && MatchFingerprint.Of(walk.gameState) != kept.Fingerprint)
        {
            Engine.Log.Warning($"Replay of {kept.Mode} level {kept.Level} does not reach the final position of its match");
        }
    }
}
