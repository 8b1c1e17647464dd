using System.Collections;
using Models;
using Stackline.Engine;
using Stackline.Game.Shell;
using Stackline.Platform;

namespace Stackline.Game.Screen;

// Start-up, the per-frame step, the start duel and the turn on screen: the hand sliding out after a placement,
// the hand-over after fixed delays, the hand sliding back.
public sealed partial class View
{
    private bool _startedUp;

    /// <summary>The View's own start-up has run (the scene entry needs the mode it reads).</summary>
    public bool StartedUp => _startedUp;

    /// <summary>The start-up; runs once, before the scene entry's, whichever component the engine starts first.</summary>
    public void StartUp()
    {
        if (_startedUp)
        {
            return;
        }

        _startedUp = true;
        Log.Info("Cpu bool> " + (cpumatch ? "True" : "False"));
        GetSkin();
        audioManager?.PlaySong(AudioManager.Songs.MainMenu);
        SetLanguage();
        winnerPanel?.SetActive(false);
        player1Winner?.SetActive(false);
        player2Winner?.SetActive(false);

        var loader = Engine.Scenes.FindObjectOfType<LevelLoader>();
        if (loader != null)
        {
            onlineMode = loader.onlineMatch;
            cpumatch = loader.cpuMatch;
            cpuDifficulty = loader.cpuDifficulty;
        }

        if (onlineMode)
        {
            timerScreen?.SetActive(true);
            onlineTest = FindOnlineLink();
            if (Store.GetString(PlayerColorKey, string.Empty) == "orange")
            {
                localPlayer = COLOR.ORANGE;
                controller?.setPlayerColor(COLOR.ORANGE);
            }
        }

        var navigation = Navigation;
        if (cpumatch || onlineMode)
        {
            matchtCount = Store.GetInt(MatchCountKey, 0);
            if (onlineMode)
            {
                navigation?.isOnline();
            }

            if (turnManagerScreen != null)
            {
                Log.Info("activating turn manager");
                turnManagerScreen.Owner.SetActive(true);
            }
        }
        else
        {
            if (turnManagerScreen != null)
            {
                Log.Info("Deactivating turn manager");
                turnManagerScreen.Owner.SetActive(false);
                Log.Info("Turn manager state >>" + (turnManagerScreen.IsActiveAndEnabled ? "True" : "False"));
            }

            navigation?.isPassAndPlay();
        }

        Log.Info(cpumatch ? "True" : "False");
        vicAnim = GetComponent<VictoryAnim>() ?? vicAnim;
    }

    public void manualConsoleMessage(string message) => Log.Info(message);

    public void TempMethod(int ran) => Log.Warning("RandomNum is: " + ran);

    public void startGame(int color)
    {
        localPlayer = color != 0 ? COLOR.ORANGE : COLOR.BLUE;
        controller?.setPlayerColor(localPlayer);
    }

    public void orangePlayer()
    {
    }

    public void ResetBools()
    {
        if (Engine.Scenes.FindObjectOfType<LevelLoader>() is { } loader)
        {
            loader.onlineMatch = false;
            loader.cpuMatch = false;
        }
    }

    public void ShowThinkIcon(bool value) => cpuThinkingIcon?.SetActive(value);

    public void TurnUndoCardDeny(bool value) => undoCardDenyScreen?.SetActive(value);

    public void ShowTurnPanel(bool showPanel)
    {
        if (turnManagerScreen == null)
        {
            return;
        }

        if (cpumatch || onlineMode)
        {
            if (showPanel)
            {
                foreach (var slot in hand)
                {
                    slot?.SetActive(false);
                }

                turnManagerScreen.ShowPanel();
                return;
            }

            foreach (var slot in hand)
            {
                if (slot == null)
                {
                    continue;
                }

                slot.SetActive(true);
                if (localPlayer == COLOR.ORANGE && State?.GetCurrentPlayer().playerColor == COLOR.BLUE)
                {
                    UpdateHandWithHiddenDeck();
                }

                if (TurnManager.turnWinner == TurnWinner.PlayerTwo)
                {
                    slot.GetComponent<CardAnimations>()?.Lock();
                }
            }
        }

        turnManagerScreen.HidePanel();
    }

    public void TakeRandomDecisionForPlayer(int player)
    {
        var card = Random.Range(0, 3);
        if (player != 0)
        {
            turnManagerScreen?.PlaySecondPlayerCard(card);
        }
        else
        {
            turnManagerScreen?.PlayFirstPlayerCard(card);
        }
    }

    public IEnumerator WaitToHideTurnPanel()
    {
        yield return WaitSeconds(2f);
        bool show;
        var winner = TurnManager.turnWinner;
        if (winner == TurnWinner.Tie)
        {
            show = true;
        }
        else if (onlineMode)
        {
            if ((localPlayer == COLOR.BLUE && winner == TurnWinner.PlayerTwo) || (localPlayer == COLOR.ORANGE && winner == TurnWinner.PlayerOne))
            {
                ChangeTurn();
            }

            show = false;
        }
        else
        {
            if (winner == TurnWinner.PlayerTwo)
            {
                ChangeTurn();
            }

            show = false;
        }

        ShowTurnPanel(show);

        // When BLUE begins no turn change ran, so nothing has checked that BLUE can place a card at all.
        if (!show && !onlineMode && winner == TurnWinner.PlayerOne)
        {
            controller?.CheckFirstTurn();
        }
    }

    public void ChangeTurn()
    {
        controller?.ChangeTurn();
        if (!onlineMode || controller == null)
        {
            return;
        }

        if (onlineTest != null)
        {
            onlineTest.sentPlayToServer = false;
        }

        var current = controller.gameState.GetCurrentPlayer().playerColor;
        Log.Warning(current.ToString());
        if (controller.localPlayerColor != current)
        {
            UpdateHandWithHiddenDeck();
        }
    }

    public void UpdateHandWithHiddenDeck()
    {
        var count = State?.GetCurrentPlayer().hand.Count ?? 0;
        for (var i = 0; i < hand.Length; i++)
        {
            SetSlotSprite(i, i < count ? hiddenCardSprite : emptyHandSprite);
        }
    }

    public void TurnOnHand(bool value, bool isCpuTurn) => StartCoroutine(TurnOnHandEnum(value, isCpuTurn));

    public IEnumerator TurnOnHandEnum(bool value, bool isCpuTurn)
    {
        if (value)
        {
            for (var i = 0; i < hand.Length - 1; i++)
            {
                SlotAnimations(i)?.ShowOrHideCards(true, isCpuTurn);
            }

            yield return WaitSeconds(0.4f);
            SlotAnimations(hand.Length - 1)?.ShowOrHideCards(true, isCpuTurn);
        }
        else
        {
            for (var i = 0; i < hand.Length; i++)
            {
                SlotAnimations(i)?.ShowOrHideCards(false, isCpuTurn);
            }
        }
    }

    public void TurnOnPassAndPlay(bool value)
    {
        if (cpumatch || onlineMode)
        {
            ChangeTurn();
            var current = State?.GetCurrentPlayer().playerColor;
            var isCpuTurn = onlineMode ? localPlayer != current : current == COLOR.ORANGE;
            StartCoroutine(TurnOnHandEnum(true, isCpuTurn));
        }
        else
        {
            passAndPlayScreen?.SetActive(value);
        }

        audioManager?.PlaySound(AudioManager.Sounds.PassAndPlay);
    }

    public IEnumerator WaitForSeconds()
    {
        yield return WaitSeconds(1f);
        TurnOnPassAndPlay(true);
    }

    public void undoAndPass() => StartCoroutine(WaitForSeconds());

    public void ChangeTurnWithDelay(float seconds) => StartCoroutine(ChangeTurnWithDelayEnum(seconds));

    public IEnumerator ChangeTurnWithDelayEnum(float seconds)
    {
        yield return WaitSeconds(seconds);
        ChangeTurn();
        StartCoroutine(TurnOnHandEnum(true, false));
    }

    public Stackline.Platform.WaitForSeconds WaitSeconds(float seconds) => new(seconds);

    protected override void Start() => StartUp();

    protected override void Update(float deltaTime)
    {
        if (State is { winner: true })
        {
            passAndPlayScreen?.SetActive(false);
        }

        StepDuel(deltaTime);
        UpdateRematchScreen();
        if (!onlineMode)
        {
            return;
        }

        Navigation?.isOnline();
        StepMoveTimer(deltaTime);
        if (rematchObjectP1 is { ActiveSelf: true } && rematchObjectP2 is { ActiveSelf: true } && !_rematchStarted)
        {
            // The reload ends this screen; until it does, the count must not grow again (it feeds the next seed).
            _rematchStarted = true;
            onlineTest?.ClearActions();
            matchtCount += 1;
            Store.SetInt(MatchCountKey, matchtCount);
            Store.Save();
        }
    }

    private bool _rematchStarted;

    private IRandomSource Random => Engine.Services.Get<IRandomSource>();

    private MobileAdsManager? Navigation => MobileAdsManager.instance is { } live && live.Engine == Engine && live.Stage != ComponentStage.Destroyed
        ? live
        : Engine.Scenes.FindObjectOfType<MobileAdsManager>();

    private void StepDuel(float deltaTime)
    {
        var panel = turnManagerScreen;
        if (panel == null || !panel.IsActiveAndEnabled || !panel.startCountdown)
        {
            return;
        }

        if (onlineMode)
        {
            panel.UpdateCountdown();
            if (TurnManager.playerOneChoice != PlayerChoice.None && TurnManager.playerTwoChoice != PlayerChoice.None)
            {
                panel.countdown = 0;
                panel.startCountdown = false;
                panel.ShowWinner();
                StartCoroutine(WaitToHideTurnPanel());
            }

            return;
        }

        if (panel.countdown <= 0)
        {
            return;
        }

        panel.countdown -= deltaTime;
        panel.UpdateCountdown();
        if (panel.countdown > 0)
        {
            return;
        }

        panel.countdown = 0;
        panel.startCountdown = false;
        if (TurnManager.playerOneChoice == PlayerChoice.None)
        {
            TakeRandomDecisionForPlayer(0);
        }

        if (cpumatch && TurnManager.playerTwoChoice == PlayerChoice.None)
        {
            TakeRandomDecisionForPlayer(1);
        }

        panel.ShowWinner();
        StartCoroutine(WaitToHideTurnPanel());
    }

    private void StepMoveTimer(float deltaTime)
    {
        if (turnManagerScreen is { IsActiveAndEnabled: true } || _timefinished)
        {
            return;
        }

        _onlineTimeout -= deltaTime;
        onlineTimer?.UpdateTimer((int)_onlineTimeout);
        if (_onlineTimeout <= 0)
        {
            _timefinished = true;
            controller?.TimeoutVictory();
        }
    }

    private IOnlineMatchLink? FindOnlineLink()
    {
        foreach (var component in Owner.Components)
        {
            if (component is IOnlineMatchLink link)
            {
                return link;
            }
        }

        return null;
    }

    private CardAnimations? SlotAnimations(int index) => hand[index]?.GetComponent<CardAnimations>();
}
