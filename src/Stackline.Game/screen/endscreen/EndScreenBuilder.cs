using System.Numerics;
using Stackline.Engine;
using Stackline.Game.Shell;
using Stackline.Game.Ui;

namespace Stackline.Game.Screen;

/// <summary>
/// Builds the end of the match under a parent the scene builder passes.
/// <code>
/// EndScreenParts EndScreenBuilder.Build(ScreenObject parent, callLevelLoader sceneLoader, AudioManager? audioManager,
///     Action? concludeOnlineGame = null, Action? requestRematch = null, Action? declineRematch = null, MatchOnScreen? match = null)
/// MoveTimerParts EndScreenBuilder.BuildMoveTimer(ScreenObject parent)
/// </code>
/// The winner panel fills its parent and starts hidden; opening it plays the fanfare. Its box fits its content
/// (taller while the rematch part shows) and sits over the parent's "Board" when there is one. Play again calls
/// <c>MobileAdsManager.victoryOrLoss()</c>; leave calls <paramref name="concludeOnlineGame"/> first when the mode is
/// online, then <c>leaveGameManager()</c>. The rematch part (<c>rematchElements</c>) starts hidden: the View shows
/// it online. The banners and the condition texts start hidden; the View's <c>WinningScreen</c> and
/// <c>VictoryConditionText</c> show the right ones. The move timer's display starts hidden too.
/// </summary>
public static class EndScreenBuilder
{
    public static EndScreenParts Build(
        ScreenObject parent,
        callLevelLoader sceneLoader,
        AudioManager? audioManager,
        Action? concludeOnlineGame = null,
        Action? requestRematch = null,
        Action? declineRematch = null,
        MatchOnScreen? match = null)
    {
        var navigation = parent.CreateChild("PostGame").AddComponent<MobileAdsManager>();
        navigation.sceneLoader = sceneLoader;

        var panel = parent.CreateStretched("WinnerPanel");
        panel.SetActive(false);
        var dimming = panel.AddImage(Color.Black.WithAlpha(0.75f));
        var kit = FxArt.Kit(panel, audioManager);
        var box = panel.CreateObject("Box", Vector2.Zero, new Vector2(EndScreenBox.Width, EndScreenBox.CompactHeight));
        FxArt.Panel(kit.Art, box, "PanelDark", FxArt.PanelColor);

        var blue = Banner(box, "Player1Winner", "Sprites/UI/BannerBlue", FxArt.Blue, "^endscreen_blue_wins");
        var orange = Banner(box, "Player2Winner", "Sprites/UI/BannerOrange", FxArt.Orange, "^endscreen_orange_wins");
        var verdict = box.CreateText("Verdict", string.Empty, Vector2.Zero, new Vector2(880, 66), 54, FxArt.Gold);
        EndScreenBox.PinToTop(verdict.Rect, EndScreenBox.VerdictTop);
        var verdictText = box.AddComponent<EndVerdict>();
        verdictText.label = verdict;
        verdictText.match = match;
        var ribbon = box.AddComponent<EndRibbon>();
        ribbon.verdict = verdictText;
        ribbon.ribbons.AddRange([blue, orange]);
        var inRow = Condition(box, "InRowWin", EndLine.FallbackKey, localized: false);
        inRow.AddComponent<EndLine>().label = inRow.GetComponent<Text>();
        var mostColors = Condition(box, "MostColorsWin", "^endscreen_most_colors");
        var noCards = Condition(box, "NoCardsWin", "^endscreen_no_cards");

        var playAgain = ControlButton(kit, box, "PlayAgain", "^endscreen_play_again", new Vector2(-210, 0), back: false);
        EndScreenBox.PinToTop(playAgain.Rect, EndScreenBox.ButtonsTop, -210);
        playAgain.OnClick.AddListener(navigation.victoryOrLoss);
        var leave = ControlButton(kit, box, "Leave", "^endscreen_leave", new Vector2(210, 0), back: true);
        EndScreenBox.PinToTop(leave.Rect, EndScreenBox.ButtonsTop, ControlX);
        leave.OnClick.AddListener(() =>
        {
            if (navigation.mode == gameMode.Online)
            {
                concludeOnlineGame?.Invoke();
            }

            navigation.leaveGameManager();
        });

        // The final board can be looked at: the panel folds away, leaving a button to bring it back.
        var fold = panel.AddComponent<EndPanelFold>();
        var foldButton = ControlButton(kit, box, "Fold", "^endscreen_fold", Vector2.Zero, back: false);
        foldButton.Rect.SizeDelta = new Vector2(560, 100);
        EndScreenBox.PinToTop(foldButton.Rect, EndScreenBox.FoldTop);
        foldButton.OnClick.AddListener(fold.Fold);
        var unfold = ControlButton(kit, panel, "Unfold", "^endscreen_unfold", Vector2.Zero, back: false);
        unfold.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0, 40), new Vector2(620, 110));
        unfold.OnClick.AddListener(fold.Unfold);
        (fold.box, fold.dimming, fold.unfoldButton) = (box, dimming, unfold.Owner);
        unfold.Owner.SetActive(false);

        var rematch = BuildRematch(kit, box, requestRematch, declineRematch);
        var fanfare = panel.AddComponent<PlayFanfareSound>();
        fanfare.audioManager = audioManager;
        panel.AddComponent<EndScreenPanel>().fanfare = fanfare;
        var fit = box.AddComponent<EndScreenBox>();
        fit.rematch = rematch.RematchElements;
        fit.board = parent.FindChild("Board");
        rematch.RematchElements.AddComponent<EndScreenBoxPart>().box = fit;

        return new EndScreenParts(panel, blue, orange, inRow, mostColors, noCards, playAgain, leave, rematch, navigation, fanfare);
    }

    public static MoveTimerParts BuildMoveTimer(ScreenObject parent)
    {
        var screen = parent.CreateObject("TimerScreen", Vector2.Zero, new Vector2(260, 150));
        screen.SetActive(false);
        screen.AddImage(FxArt.PanelColor.WithAlpha(0.85f)).RaycastTarget = false;
        // The number must be the first child: the timer finds its text there.
        var counter = screen.CreateText("Counter", "60", new Vector2(0, -18), new Vector2(240, 90), 72, FxArt.Gold);
        FxArt.Label(screen, "Caption", "^endscreen_move_time", new Vector2(0, 48), new Vector2(240, 44), 30);
        var timer = screen.AddComponent<OnlineTimer>();
        timer.counter = counter;
        return new MoveTimerParts(screen, timer);
    }

    private static RematchParts BuildRematch(MenuKit kit, ScreenObject box, Action? requestRematch, Action? declineRematch)
    {
        var root = box.CreateObject("RematchElements", Vector2.Zero, new Vector2(900, EndScreenBox.RematchHeight));
        EndScreenBox.PinToTop(root.Rect, EndScreenBox.RematchTop);
        root.SetActive(false);
        var you = Mark(root, "RematchObjectP1", "^endscreen_rematch_you", 140, FxArt.Gold);
        var opponent = Mark(root, "RematchObjectP2", "^endscreen_rematch_opponent", 85, FxArt.Gold);
        var youOut = Mark(root, "RematchInvalidP1", "^endscreen_rematch_you_out", 140, Color.FromRgb(0xEF9A9A));
        var opponentOut = Mark(root, "RematchInvalidP2", "^endscreen_rematch_opponent_out", 85, Color.FromRgb(0xEF9A9A));
        Mark(root, "RematchLapsed", "^endscreen_rematch_lapsed", 112, FxArt.Gold);

        var ask = ControlButton(kit, root, "RematchButton", "^endscreen_rematch", new Vector2(-210, -40), back: false);
        ask.OnClick.AddListener(() => requestRematch?.Invoke());
        var decline = ControlButton(kit, root, "DeclineRematch", "^endscreen_decline", new Vector2(210, -40), back: true);
        decline.OnClick.AddListener(() => declineRematch?.Invoke());

        FxArt.Label(root, "RematchTimeCaption", "^endscreen_rematch_time", new Vector2(-80, -150), new Vector2(560, 60), 36);
        var count = root.CreateText("RematchCounter", string.Empty, new Vector2(300, -150), new Vector2(140, 70), 52, FxArt.Gold);
        var screen = root.AddComponent<RematchScreen>();
        screen.rematchCounter = count;
        return new RematchParts(root, you, opponent, youOut, opponentOut, ask, decline, screen);
    }

    /// <summary>How far leave stands right of the box's middle beside play again.</summary>
    public const float ControlX = 210f;

    /// <summary>The width of the winner's name on the ribbon, in units of the ribbon's 880.</summary>
    public const float BannerTextWidth = 480f;

    private static ScreenObject Banner(ScreenObject box, string name, string sprite, Color color, string key)
    {
        var picture = FxArt.Sprite(box, sprite);
        var o = box.CreateObject(name, Vector2.Zero, new Vector2(880, 308));
        EndScreenBox.PinToTop(o.Rect, EndScreenBox.BannerTop);
        o.AddImage(picture == null ? color : Color.White, picture).RaycastTarget = false;
        // Between the ribbon's two ornaments (their inner edges stand 186 units in from either end of the picture):
        // a longer name shrinks to this width instead of running over them.
        FxArt.Label(o, "Label", key, new Vector2(0, -8), new Vector2(BannerTextWidth, 110), 72);
        o.SetActive(false);
        return o;
    }

    private static ScreenObject Condition(ScreenObject box, string name, string key, bool localized = true)
    {
        var o = localized
            ? FxArt.Label(box, name, key, Vector2.Zero, new Vector2(880, 110), 50).Owner
            : box.CreateText(name, string.Empty, Vector2.Zero, new Vector2(880, 110), 50).Owner;
        EndScreenBox.PinToTop(o.Rect, EndScreenBox.ConditionTop);
        o.SetActive(false);
        return o;
    }

    private static ScreenObject Mark(ScreenObject root, string name, string key, float y, Color color)
    {
        var o = FxArt.Label(root, name, key, new Vector2(0, y), new Vector2(880, 56), 38, color).Owner;
        o.SetActive(false);
        return o;
    }

    private static Button ControlButton(MenuKit kit, ScreenObject parent, string name, string key, Vector2 position, bool back)
    {
        var button = kit.TextButton(parent, name, key, back, fontSize: 50f);
        button.Rect.AnchorMin = button.Rect.AnchorMax = new Vector2(0.5f, 0.5f);
        button.Rect.AnchoredPosition = position;
        button.Rect.SizeDelta = new Vector2(380, 130);
        return button;
    }
}

/// <summary>What the View needs of the end screen: its fields <c>winnerPanel</c>, <c>player1Winner</c> and so on.</summary>
public sealed record EndScreenParts(
    ScreenObject WinnerPanel,
    ScreenObject Player1Winner,
    ScreenObject Player2Winner,
    ScreenObject InRowWin,
    ScreenObject MostColorsWin,
    ScreenObject NoCardsWin,
    Button PlayAgainButton,
    Button LeaveButton,
    RematchParts Rematch,
    MobileAdsManager Navigation,
    PlayFanfareSound Fanfare);

/// <summary>The online rematch part (the View's <c>rematchElements</c>, <c>rematchObjectP1</c> ... <c>rematchButton</c>, <c>rematchScreen</c>).</summary>
public sealed record RematchParts(
    ScreenObject RematchElements,
    ScreenObject RematchObjectP1,
    ScreenObject RematchObjectP2,
    ScreenObject RematchInvalidP1,
    ScreenObject RematchInvalidP2,
    Button RematchButton,
    Button DeclineButton,
    RematchScreen RematchScreen);

/// <summary>The online move timer's display (the View's <c>timerScreen</c>) and its counter.</summary>
public sealed record MoveTimerParts(ScreenObject TimerScreen, OnlineTimer OnlineTimer);
