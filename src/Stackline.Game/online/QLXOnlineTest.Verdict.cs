using Models;
using Stackline.Engine;
using Stackline.Online;
using Stackline.Platform;
using Stackline.Platform.Online;
using UseCases;

namespace Stackline.Game.Online;

// Endings the room decides (a timeout claim, a forfeit), a match abandoned with the room, and the line that says
// the room is out of reach.
public sealed partial class QLXOnlineTest
{
    public const string ConnectionLostKey = "^ingame_connection_lost";
    public const string AbandonedGoneKey = "^ingame_abandoned_gone";
    public const string AbandonedRefusedKey = "^ingame_abandoned_refused";

    private LocalizedText? _statusLine;

    /// <summary>The line over the match that says the room is out of reach, or that the match was abandoned; built with the screen's start.</summary>
    public LocalizedText? StatusLine => _statusLine;

    /// <summary>Why the room ended this match, when it did (the end screen names it).</summary>
    public MatchDecided? Verdict { get; private set; }

    /// <summary>The match was abandoned with the room: no winner, nothing counted.</summary>
    public bool Abandoned { get; private set; }

    public bool TimeRanOut(COLOR ranOut, bool duel)
    {
        var inRoom = Session.TimeRanOut(ranOut, duel ? ClaimKind.Duel : ClaimKind.Move, out var output);
        Apply(output);
        return inRoom;
    }

    private void FollowMatchEnd(Match.Controller match) =>
        match.MatchOver += () =>
        {
            var winner = match.gameState.winnerPlayer == PlayerTurn.PlayerOne ? COLOR.BLUE : COLOR.ORANGE;
            Apply(Session.MatchEnded(winner, inputs?.VictoryCondition() ?? VictoryCondition.None));
        };

    // The room's verdict ends the match as on every device that follows the room, spectators included.
    private void Decide(MatchDecided verdict)
    {
        var screen = inputs!;
        if (screen.Controller() is not { } match)
        {
            return;
        }

        Verdict = verdict;
        ShowStatus(null);
        RoomEnding.End(verdict, new RoomEndingParts(match, screen.EndScreen(), screen.MoveTimer, screen.DuelPanel(), screen.Redraw, Log));
    }

    private void Abandon(MatchAbandoned abandoned)
    {
        var screen = inputs!;
        Abandoned = true;
        StopKeeping();
        screen.MoveTimer.Finish();
        if (screen.DuelPanel() is { } panel)
        {
            panel.countdown = 0;
            panel.startCountdown = false;
            panel.HidePanel();
        }

        foreach (var slot in screen.Hand.Slots)
        {
            slot?.GetComponent<Screen.CardAnimations>()?.Lock();
        }

        ShowStatus(abandoned.Why.StartsWith("the room refused", StringComparison.Ordinal) ? AbandonedRefusedKey : AbandonedGoneKey);
    }

    private void ShowStatus(string? key)
    {
        if (_statusLine == null)
        {
            return;
        }

        _statusLine.Owner.Parent!.SetActive(key != null);
        if (key != null)
        {
            _statusLine.Key = key;
        }
    }

    // Above the move timer, where the opponent's time stays in view.
    private void BuildStatusLine()
    {
        if (_statusLine != null || inputs?.MoveTimerDisplay()?.TimerScreen.Parent is not { } parent)
        {
            return;
        }

        // On a dark strip of its own: it shows over the board, and only while something is wrong.
        var strip = parent.CreateObject("OnlineStatus", new System.Numerics.Vector2(0, 420), new System.Numerics.Vector2(940, 130));
        strip.AddImage(Color.Black.WithAlpha(0.8f)).RaycastTarget = false;
        var text = strip.CreateText("Line", string.Empty, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(900, 120), 40, Color.White);
        text.WordWrap = true;
        _statusLine = text.Owner.AddComponent<LocalizedText>();
        strip.SetActive(false);
    }

    private bool Connected => db is IRoomConnection connection ? connection.Connected : true;
}
