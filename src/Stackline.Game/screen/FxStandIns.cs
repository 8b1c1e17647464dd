using System.Numerics;
using Stackline.Engine;
using Stackline.Engine.Animation;
using Stackline.Game.Shell;

namespace Stackline.Game.Screen;

/// <summary>
/// The objects of the duel panel, the board effects and the end screen, with their components, placed where the
/// match screen expects them. Each group is one method, so a group's own builder can take its place whole.
/// </summary>
public static class FxStandIns
{
    public sealed record Effects(BombFlashAnim Flash);

    public static Effects Build(ScreenObject root, ScreenObject game, View view, ScreenObject board, ResourceLibrary resources)
    {
        view.boardShake = board.AddComponent<ScreenShakeAnimation>();

        var explosion = root.CreateObject("Explosion", Vector2.Zero, new Vector2(420, 420));
        var explosionFrames = resources.LoadAll("Sprites/Effects/Explosion");
        explosion.AddImage(Color.Clear, explosionFrames.Count > 0 ? explosionFrames[0] : null).RaycastTarget = false;
        view.bombAnimScript = explosion.AddComponent<BombAnim_Trigger>();

        var positions = game.AddComponent<VictoryAnim>();
        for (var i = 0; i < 9 && i < view.board.Count; i++)
        {
            positions.positions[i] = view.board[i];
        }

        var line = root.CreateObject("WinLine", Vector2.Zero, new Vector2(1000, 110));
        line.AddImage(Color.FromRgb(0xFFE066), resources.Load("Sprites/Effects/WinLine")).RaycastTarget = false;
        line.SetActive(false);

        var confetti = root.CreateStretched("Confetti");
        view.confettiAnimator = confetti.AddComponent<Animator>();
        var pieces = resources.LoadAll("Sprites/Effects/Confetti");
        var bits = new List<Image>();
        for (var i = 0; i < 24; i++)
        {
            var bit = confetti.CreateImage($"Bit{i}", new Vector2(((i * 97) % 1000) - 500, 1100), new Vector2(40, 40), Color.White, pieces.Count > 0 ? pieces[i % pieces.Count] : null);
            bit.RaycastTarget = false;
            bit.Alpha = 0f;
            bits.Add(bit);
        }

        CellClips.BindConfetti(view.confettiAnimator, bits);

        var undoPanel = root.CreateStretched("UndoPanel");
        undoPanel.AddImage(new Color(0f, 0f, 0f, 0.4f)).RaycastTarget = false;
        view.undoAnimScript = undoPanel.AddComponent<UndoAnimation_Trigger>();
        view.undoAnimPlace = undoPanel.CreateImage("Card", new Vector2(0, 100), new Vector2(360, 480), Color.White);
        view.undoAnimPlace.RaycastTarget = false;
        view.undoAnimScript.cardImage = view.undoAnimPlace;
        undoPanel.CreateText("Prompt", "UNDO", new Vector2(0, -250), new Vector2(600, 100), 70);

        var flash = root.CreateStretched("Flash");
        var flashImage = flash.AddImage(new Color(1f, 1f, 1f, 0f), resources.Load("Sprites/Effects/Flash"));
        flashImage.RaycastTarget = false;
        view.bombFlashAnim = flash.AddComponent<BombFlashAnim>();

        view.turnManagerScreen = BuildDuelPanel(root, view);

        var timer = root.CreateObject("MoveTimer", new Vector2(0, 700), new Vector2(200, 90));
        timer.AddImage(MatchColors.Panel);
        view.onlineTimer = timer.AddComponent<OnlineTimer>();
        view.onlineTimer.counter = timer.CreateStretched("Counter").AddText("60", 60);
        view.timerScreen = timer;
        timer.SetActive(false);
        return new Effects(view.bombFlashAnim);
    }

    public static TurnPanel_Trigger BuildDuelPanel(ScreenObject root, View view)
    {
        var duel = root.CreateStretched("DuelPanel");
        duel.AddImage(new Color(0f, 0f, 0f, 0.75f));
        var panel = duel.AddComponent<TurnPanel_Trigger>();
        panel.view = view;
        duel.CreateText("CountDown", "3", new Vector2(0, 420), new Vector2(300, 200), 150);
        duel.CreateText("Flavor", string.Empty, new Vector2(0, 250), new Vector2(960, 110), 56);
        duel.CreateImage("BlueIcon", new Vector2(-250, 0), new Vector2(240, 240), MatchColors.Blue);
        duel.CreateImage("OrangeIcon", new Vector2(250, 0), new Vector2(240, 240), MatchColors.Orange);
        string[] picks = ["ROCK", "SCISSORS", "PAPER"];
        for (var i = 0; i < 3; i++)
        {
            var pick = i;
            duel.CreateButton($"Pick{i}", picks[i], new Vector2((i - 1) * 320, -330), new Vector2(290, 200), () => panel.PlayFirstPlayerCard(pick));
        }

        return panel;
    }

    public static void BuildEndScreen(ScreenObject root, View view, callLevelLoader sceneLoader)
    {
        var end = root.CreateStretched("WinnerPanel");
        end.AddImage(new Color(0f, 0f, 0f, 0.8f));
        var navigation = end.AddComponent<MobileAdsManager>();
        navigation.sceneLoader = sceneLoader;
        view.winnerPanel = end;
        view.player1Winner = Banner(end, "Player1Winner", "BLUE", MatchColors.Blue);
        view.player2Winner = Banner(end, "Player2Winner", "ORANGE", MatchColors.Orange);
        view.inRowWin = end.CreateText("InRowWin", "Three in a row", new Vector2(0, 150), new Vector2(900, 100), 56).Owner;
        view.mostColorsWin = end.CreateText("MostColorsWin", "Most cards on the board", new Vector2(0, 150), new Vector2(900, 100), 56).Owner;
        view.noCardsWin = end.CreateText("NoCardsWin", "The opponent could not move", new Vector2(0, 150), new Vector2(900, 100), 56).Owner;
        view.inRowWin.SetActive(false);
        view.mostColorsWin.SetActive(false);
        view.noCardsWin.SetActive(false);
        end.CreateButton("PlayAgain", "Play again", new Vector2(0, -150), new Vector2(560, 140), navigation.victoryOrLoss);
        end.CreateButton("Leave", "Leave", new Vector2(0, -330), new Vector2(560, 140), () =>
        {
            view.concludeOnlineGame();
            navigation.leaveGameManager();
        });

        var rematch = end.CreateObject("Rematch", new Vector2(0, -560), new Vector2(900, 200));
        view.rematchElements = rematch;
        view.rematchObjectP1 = rematch.CreateImage("RematchP1", new Vector2(-300, 0), new Vector2(80, 80), MatchColors.Blue).Owner;
        view.rematchObjectP2 = rematch.CreateImage("RematchP2", new Vector2(300, 0), new Vector2(80, 80), MatchColors.Orange).Owner;
        view.rematchinvalidP1 = rematch.CreateImage("RematchInvalidP1", new Vector2(-300, 0), new Vector2(80, 80), Color.FromRgb(0x888888)).Owner;
        view.rematchinvalidP2 = rematch.CreateImage("RematchInvalidP2", new Vector2(300, 0), new Vector2(80, 80), Color.FromRgb(0x888888)).Owner;
        foreach (var mark in new[] { view.rematchObjectP1, view.rematchObjectP2, view.rematchinvalidP1, view.rematchinvalidP2 })
        {
            mark.SetActive(false);
        }

        view.rematchButton = rematch.CreateButton("RematchButton", "Rematch", Vector2.Zero, new Vector2(360, 120));
        var counter = rematch.CreateText("RematchCounter", string.Empty, new Vector2(0, 110), new Vector2(200, 80), 50);
        view.rematchScreen = rematch.AddComponent<RematchScreen>();
        view.rematchScreen.rematchCounter = counter;
        rematch.SetActive(false);
        end.SetActive(false);
    }

    private static ScreenObject Banner(ScreenObject parent, string name, string label, Color color)
    {
        var banner = parent.CreateImage(name, new Vector2(0, 420), new Vector2(900, 260), color).Owner;
        banner.CreateStretched("Label").AddText(label, 110);
        return banner;
    }
}
