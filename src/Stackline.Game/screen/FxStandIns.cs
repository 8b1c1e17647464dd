/*
 * Creates screen objects under the given root and stores references to them in fields of the View,
 * which is how the match later reaches them. Build wires the board effects, the duel panel and the
 * move timer; BuildEndScreen wires the result panel, its buttons and the rematch controls. The
 * class keeps no state of its own, so the View and the objects must already exist when either
 * method is called. The private helpers make texts that start empty and carry a translation key in
 * a LocalizedText component.
 */
using System.Numerics;
using Stackline.Engine;
using Stackline.Game.Shell;

namespace Stackline.Game.Screen;

/// <summary>
/// The objects of the duel panel, the board effects and the end screen, with their components, placed where the
/// match screen expects them. Each group is one method, so a group's own builder can take its place whole.
/// </summary>
public static class FxStandIns
{
    /// <summary>
    /// Hands back the flash and the duel panel's object, so a caller can work with them without
    /// searching the tree.
    /// </summary>
    public sealed record Effects(BombFlashAnim Flash, ScreenObject DuelPanel);

    /// <summary>
    /// Reads view.board while it runs, so that must be assigned before the call.
    /// </summary>
    public static Effects Build(ScreenObject root, ScreenObject game, View view, ScreenObject board)
    {
        view.boardShake = EffectsBuilder.AddBoardShake(board);
        EffectsBuilder.AddVictoryLine(game, board, view.board);
        var undo = EffectsBuilder.BuildUndoPanel(root);
        view.undoAnimScript = undo.Trigger;
        view.undoAnimPlace = undo.CardImage;
        view.bombAnimScript = EffectsBuilder.BuildExplosion(root);
        view.confettiAnimator = EffectsBuilder.BuildConfetti(root);
        view.bombFlashAnim = EffectsBuilder.BuildFlash(root);

        var duel = DuelPanelBuilder.Build(root, view);
        view.turnManagerScreen = duel.Panel;

        var timer = root.CreateObject("MoveTimer", new Vector2(0, 700), new Vector2(200, 90));
        timer.AddImage(MatchColors.Panel);
        // The timer component, its counter text and view.timerScreen all hang on this one object,
        // so switching it off below hides plate and digits together.
        view.onlineTimer = timer.AddComponent<OnlineTimer>();
        view.onlineTimer.counter = timer.CreateStretched("Counter").AddText("60", 60);
        view.timerScreen = timer;
        timer.SetActive(false);
        return new Effects(view.bombFlashAnim, duel.PanelObject);
    }

    /// <summary>
    /// Copies view.audioManager into the fanfare once, so it must be set before this call; a later
    /// assignment would not reach the fanfare.
    /// </summary>
    public static void BuildEndScreen(ScreenObject root, View view, callLevelLoader sceneLoader)
    {
        var end = root.CreateStretched("WinnerPanel");
        end.AddImage(new Color(0f, 0f, 0f, 0.8f));
        var navigation = end.AddComponent<MobileAdsManager>();
        navigation.sceneLoader = sceneLoader;
        view.winnerPanel = end;
        view.player1Winner = Banner(end, "Player1Winner", "^endscreen_blue_wins", MatchColors.Blue);
        view.player2Winner = Banner(end, "Player2Winner", "^endscreen_orange_wins", MatchColors.Orange);
        view.inRowWin = Label(end, "InRowWin", "^endscreen_in_row", new Vector2(0, 150), 56);
        view.mostColorsWin = Label(end, "MostColorsWin", "^endscreen_most_colors", new Vector2(0, 150), 56);
        view.noCardsWin = Label(end, "NoCardsWin", "^endscreen_no_cards", new Vector2(0, 150), 56);
        // The three reasons share the position (0, 150) and would overprint each other, so all
        // start hidden.
        foreach (var text in new[] { view.inRowWin, view.mostColorsWin, view.noCardsWin })
        {
            text.SetActive(false);
        }

        // The panel receives copies of the View's references, so this block has to follow the
        // assignments above.
        var panel = end.AddComponent<EndScreenPanel>();
        panel.player1Winner = view.player1Winner;
        panel.player2Winner = view.player2Winner;
        panel.inRowWin = view.inRowWin;
        panel.mostColorsWin = view.mostColorsWin;
        panel.noCardsWin = view.noCardsWin;
        panel.fanfare = end.AddComponent<PlayFanfareSound>();
        panel.fanfare.audioManager = view.audioManager;

        LabelOf(end.CreateButton("PlayAgain", string.Empty, new Vector2(0, -150), new Vector2(560, 140), navigation.victoryOrLoss), "^endscreen_play_again");
        // The lambda runs on the click, not during the build: both View calls finish before
        // navigation is asked to leave.
        LabelOf(
            end.CreateButton("Leave", string.Empty, new Vector2(0, -330), new Vector2(560, 140), () =>
            {
                view.ResetBools();
                view.concludeOnlineGame();
                navigation.leaveGameManager();
            }),
            "^endscreen_leave");

        var rematch = end.CreateObject("Rematch", new Vector2(0, -600), new Vector2(900, 260));
        view.rematchElements = rematch;
        view.rematchObjectP1 = Label(rematch, "RematchP1", "^endscreen_rematch_you", new Vector2(0, -60), 36);
        view.rematchObjectP2 = Label(rematch, "RematchP2", "^endscreen_rematch_opponent", new Vector2(0, -100), 36);
        view.rematchinvalidP1 = Label(rematch, "RematchInvalidP1", "^endscreen_rematch_you_out", new Vector2(0, -60), 36);
        view.rematchinvalidP2 = Label(rematch, "RematchInvalidP2", "^endscreen_rematch_opponent_out", new Vector2(0, -100), 36);
        // Each player's two marks share a line (y -60 for P1, -100 for P2), so showing both of a
        // pair would overlap them.
        foreach (var mark in new[] { view.rematchObjectP1, view.rematchObjectP2, view.rematchinvalidP1, view.rematchinvalidP2 })
        {
            mark.SetActive(false);
        }

        view.rematchButton = rematch.CreateButton("RematchButton", string.Empty, new Vector2(0, 40), new Vector2(360, 110));
        LabelOf(view.rematchButton, "^endscreen_rematch");
        var counter = rematch.CreateText("RematchCounter", string.Empty, new Vector2(260, 40), new Vector2(120, 80), 50);
        view.rematchScreen = rematch.AddComponent<RematchScreen>();
        view.rematchScreen.rematchCounter = counter;
        // Hidden separately from the end panel: activating the end panel alone leaves the rematch
        // group out of sight.
        rematch.SetActive(false);
        end.SetActive(false);
    }

    /// <summary>
    /// Returns the image's object, the parent of the text, so toggling it shows or hides both.
    /// </summary>
    private static ScreenObject Banner(ScreenObject parent, string name, string key, Color color)
    {
        var banner = parent.CreateImage(name, new Vector2(0, 420), new Vector2(900, 260), color).Owner;
        banner.CreateStretched("Label").AddText(string.Empty, 100).Owner.AddComponent<LocalizedText>().Key = key;
        return banner;
    }

    /// <summary>
    /// Returns the text's own object, so callers can switch the line with SetActive.
    /// </summary>
    private static ScreenObject Label(ScreenObject parent, string name, string key, Vector2 position, float size)
    {
        var text = parent.CreateText(name, string.Empty, position, new Vector2(900, 100), size);
        text.Owner.AddComponent<LocalizedText>().Key = key;
        return text.Owner;
    }

    /// <summary>
    /// Relies on the button having a child named "Label"; without one the call throws.
    /// </summary>
    private static void LabelOf(Button button, string key) =>
        button.Owner.FindChild("Label")!.AddComponent<LocalizedText>().Key = key;
}
