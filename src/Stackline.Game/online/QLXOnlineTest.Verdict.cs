using Models;
using Stackline.Engine;
using Stackline.Game.Resume;
using Stackline.Match;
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
        RoomEnding.End(verdict, new RoomEndingParts(match, screen.EndScreen(), screen.MoveTimer, screen.DuelPanel(), () => Redraw(screen, match), Log));
    }

    // After moves were taken back the last-move line and its mark name the move that now stands last, not the one
    // that left the board.
    private void Redraw(OnlineMatchInputs screen, Controller match)
    {
        screen.Redraw();
        if (match.record is { } record)
        {
            MatchRestore.ShowLastMove(Engine, match, record);
        }
    }

    private void Abandon(MatchAbandoned abandoned)
    {
        var screen = inputs!;
        if (abandoned.TakeBack > 0 && screen.Controller() is { } match)
        {
            RoomEnding.TakeBack(new RoomEndingParts(match, screen.EndScreen(), screen.MoveTimer, screen.DuelPanel(), () => Redraw(screen, match), Log), abandoned.TakeBack);
        }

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

        ShowStatus(AbandonedKey(abandoned));
    }

    /// <summary>The status line's key for a match abandoned with the room, on every screen that follows it.</summary>
    public static string AbandonedKey(MatchAbandoned abandoned) =>
        abandoned.Why.StartsWith("the room refused", StringComparison.Ordinal) ? AbandonedRefusedKey : AbandonedGoneKey;

    private void ShowStatus(string? key) => OnlineStatusStrip.Show(_statusLine, key);

    private void BuildStatusLine() => _statusLine ??= OnlineStatusStrip.Build(inputs?.MoveTimerDisplay()?.TimerScreen);

    private bool Connected => db is IRoomConnection connection ? connection.Connected : true;
}
