using System.Numerics;
using Models;
using Stackline.Engine;
using Stackline.Game.Screen;
using Stackline.Match;
using Stackline.Platform;
using UseCases;

namespace Stackline.Game.Hints;

/// <summary>
/// The hint on request (its button or H): the Expert's move for the player on turn, searched on a worker under a
/// node budget, shown as a frame on the hand card and on the cell with a line saying what it does. It goes away
/// once a card is played. Only against the computer and in pass-and-play; a match that used one says so in its record.
/// </summary>
public sealed class MatchHint : LanguageFollower
{
    public static readonly Color MarkColor = Color.FromRgb(0x4FD8FF, 0.9f);

    public MatchHintInputs? inputs;
    public Button? button;
    public ScreenObject? plate;
    public Text? moveText;
    public Text? reasonText;
    public ScreenObject? cellMark;
    public ScreenObject? slotMark;

    /// <summary>While the match is paused, or stands still under the sound switches, no hint is asked for.</summary>
    public PausePanel? pause;

    /// <summary>
    /// The last-move line: the hint's plate takes its place while a hint shows (the line hidden, its translucent
    /// plate let it show through), and steps aside while the line tells why a drop was refused.
    /// </summary>
    public ScreenObject? status;

    public ExpertBudget budget = ExpertBudget.Standard;

    private Task<ExpertHint>? _pending;
    private int _askedAt = -1;

    /// <summary>The hint on show, or null.</summary>
    public ExpertHint? Shown { get; private set; }

    /// <summary>The search under way, until the frame that shows its hint.</summary>
    public Task<ExpertHint>? Searching => _pending;

    /// <summary>The person at the device is to move with the hand in place, in a mode that has hints.</summary>
    public bool CanAsk =>
        inputs is { } screen
        && screen.Controller() is { } match
        && Serves(screen.Mode())
        && !match.gameState.winner
        && (screen.Mode() != MatchMode.Computer || match.gameState.turn == PlayerTurn.PlayerOne)
        && screen.Cover() is not { ActiveSelf: true }
        && screen.DuelOpen?.Invoke() != true
        && pause is not { IsOpen: true }
        && pause?.sound is not { ActiveSelf: true }
        && screen.Hand.Slots[0]?.GetComponent<DragCard>() is { Enabled: true };

    public static bool Serves(MatchMode mode) => mode is MatchMode.Computer or MatchMode.PassAndPlay;

    /// <summary>Starts the search for a hint; false (and nothing starts) where hints are not given or not now.</summary>
    public bool Ask()
    {
        if (inputs == null || !Serves(inputs.Mode()))
        {
            Engine.Log.Warning($"Hint refused: no hints in a {inputs?.Mode().ToString() ?? "missing"} match");
            return false;
        }

        if (!CanAsk || _pending != null)
        {
            return false;
        }

        var match = inputs.Controller()!;
        var search = ExpertHint.Prepare(match.gameState, (match.lastY * 3) + match.lastX, budget);
        _askedAt = Position();
        _pending = Task.Run(search);
        match.record?.Hinted = true;
        Engine.Log.Info("Hint asked for");
        Refresh();
        return true;
    }

    public override void Refresh()
    {
        var language = Engine.Services.Get<Localization>();
        var (move, reason) = Shown is { } hint ? HintText.Lines(language, hint) : (_pending != null ? T(language, "^hint_thinking") : string.Empty, string.Empty);
        moveText?.Value = move;
        reasonText?.Value = reason;
    }

    protected override void Update(float deltaTime)
    {
        if (inputs is not { } screen)
        {
            return;
        }

        foreach (var typed in Engine.Keyboard.TypedThisFrame)
        {
            if (char.ToLowerInvariant(typed) == 'h')
            {
                Ask();
            }
        }

        if (_pending is { IsCompleted: true } done)
        {
            _pending = null;
            if (done.IsCompletedSuccessfully && _askedAt == Position())
            {
                Show(done.GetAwaiter().GetResult());
            }
            else if (done.Exception is { } failure)
            {
                Engine.Log.Error("Hint search failed: " + failure.GetBaseException().Message);
            }

            Refresh();
        }

        if (Shown != null && _askedAt != Position())
        {
            Hide();
        }

        if (Shown is { } hint && slotMark is { ActiveSelf: true } && screen.Hand.Slots[hint.Move.handIndex] is { } shownSlot)
        {
            FollowSlot(shownSlot);
        }

        var refusing = status?.GetComponent<LastMoveText>() is { Refusing: true };
        var showing = (Shown != null || _pending != null) && !refusing;
        plate?.SetActive(showing);
        status?.SetActive(!showing);
        if (showing && status != null && plate != null)
        {
            plate.Rect.AnchorMin = status.Rect.AnchorMin;
            plate.Rect.AnchorMax = status.Rect.AnchorMax;
            plate.Rect.AnchoredPosition = status.Rect.AnchoredPosition;
        }

        if (button != null)
        {
            button.Owner.SetActive(screen.Cover() is not { ActiveSelf: true } && screen.Controller() is { gameState.winner: false });
            button.Interactable = CanAsk && _pending == null;
        }
    }

    private void Show(ExpertHint hint)
    {
        Shown = hint;
        Engine.Log.Info($"Hint: {hint.Type} on cell {hint.Cell} ({hint.Reason})");
        if (inputs is not { } screen || hint.Cell < 0)
        {
            return;
        }

        if (cellMark != null)
        {
            var cell = screen.Board[hint.Cell];
            cellMark.SetParent(cell.Parent);
            cellMark.SetAsFirstSibling();
            cellMark.Rect.AnchoredPosition = cell.Rect.AnchoredPosition;
            cellMark.SetActive(true);
        }

        if (slotMark != null && screen.Hand.Slots[hint.Move.handIndex] is { } slot)
        {
            // Behind the card, beside it in its parent, following the slot as it slides.
            slotMark.SetParent(slot.Parent);
            slotMark.SetAsFirstSibling();
            FollowSlot(slot);
            slotMark.SetActive(true);
        }
    }

    private void FollowSlot(ScreenObject slot)
    {
        slotMark!.Rect.AnchorMin = slot.Rect.AnchorMin;
        slotMark.Rect.AnchorMax = slot.Rect.AnchorMax;
        slotMark.Rect.Pivot = slot.Rect.Pivot;
        slotMark.Rect.AnchoredPosition = slot.Rect.AnchoredPosition;
        slotMark.Rect.SizeDelta = slot.Rect.SizeDelta + new Vector2(28, 28);
        slotMark.Rect.LocalScale = slot.Rect.LocalScale;
    }

    private void Hide()
    {
        Shown = null;
        cellMark?.SetActive(false);
        slotMark?.SetActive(false);
        Refresh();
    }

    // Moves played and whose turn: a hint belongs to the position it was asked in.
    private int Position() =>
        inputs?.Controller() is { } match ? ((match.record?.Moves.Count ?? 0) * 2) + (int)match.gameState.turn : -1;

    private static string T(Localization? language, string key) => language?.Translate(key) ?? key;
}
