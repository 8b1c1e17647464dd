/*
 * Prepares the match screen once and then advances it on each frame. StartUp applies the timer
 * setting, skin and language, hides the end panels and sets up the online and duel parts by mode.
 * Update steps the duel clock and the rematch gate in every mode; only online does it go on to the
 * move timer and the start of a rematch. The match count is read from the store at start-up and
 * written back when a rematch starts. Parts must be set before StartUp runs.
 */
using Models;
using Stackline.Engine;
using Stackline.Game.App;
using Stackline.Game.Shell;
using Stackline.Match;
using Stackline.Platform;

namespace Stackline.Game.Screen;

// Start-up (the mode from the live loader, the stored colour and count, the duel panel) and the per-frame step.
public sealed partial class View
{
    private bool _startedUp;

    /// <summary>The start-up; runs once, before the scene entry's, whichever component the engine starts first.</summary>
    public void StartUp()
    {
        if (_startedUp)
        {
            return;
        }

        // Set before the work begins, so a call made during start-up also returns at once.
        _startedUp = true;
        MoveTimer.Use(MoveTimerSetting.For(Engine));
        Log.Info("Cpu bool> " + (cpumatch ? "True" : "False"));
        GetSkin();
        audioManager?.PlaySong(AudioManager.Songs.MainMenu);
        SetLanguage();
        winnerPanel?.SetActive(false);
        player1Winner?.SetActive(false);
        player2Winner?.SetActive(false);

        // The mode and the level came with the scene: its builder took them from the scene loader.
        if (onlineMode)
        {
            timerScreen?.SetActive(true);
            onlineTest = FindOnlineLink();
            // Only "orange" changes the colour; any other stored value, or none, leaves the local
            // colour as it was.
            if (Store.GetString(PlayerColorKey, string.Empty) == "orange")
            {
                Match.PlayAs(COLOR.ORANGE);
            }
        }

        var navigation = Navigation;
        if (Mode.HasDuel())
        {
            // With nothing stored the count is 0; a mode without a duel leaves matchtCount
            // untouched.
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
        // A VictoryAnim on this object replaces the one assigned earlier; if none is found, the
        // earlier reference stays.
        vicAnim = GetComponent<VictoryAnim>() ?? vicAnim;
    }

    public void manualConsoleMessage(string message) => Log.Info(message);

    public void TempMethod(int ran) => Log.Warning("RandomNum is: " + ran);

    public void startGame(int color)
    {
        Match.PlayAs(color != 0 ? COLOR.ORANGE : COLOR.BLUE);
    }

    public void orangePlayer()
    {
    }

    public void ResetBools() => new LoaderNavigation(Engine).ResetMatchFlags();

    protected override void Start() => StartUp();

    protected override void Update(float deltaTime)
    {
        // A hand-over still waiting when the match is won could bring the cover up again, so it is
        // hidden on each frame while the state has a winner.
        if (State is { winner: true })
        {
            passAndPlayScreen?.SetActive(false);
        }

        DuelClock.Step(deltaTime);
        UpdateRematchScreen();
        if (!onlineMode)
        {
            return;
        }

        Navigation?.isOnline();
        // The link is asked only after the timer step returns true. If it answers true, nothing
        // more happens here; with any other answer, or no link, this device ends the match itself,
        // against the player whose turn it is.
        if (MoveTimer.Step(deltaTime, turnManagerScreen is { IsActiveAndEnabled: true }, onlineTimer)
            && controller is { } match && onlineTest?.TimeRanOut(match.gameState.GetCurrentPlayer().playerColor, duel: false) != true)
        {
            EndReason.Show(EndScreen, EndReason.RanOutKey(match.gameState.GetCurrentPlayer().playerColor));
            match.TimeoutVictory();
        }
        if (RematchGate.TryStart())
        {
            onlineTest?.ClearActions();
            // Saved straight away, so a later StartUp with a duel reads the new count: after the
            // first rematch from 0 it finds 1.
            matchtCount += 1;
            Store.SetInt(MatchCountKey, matchtCount);
            Store.Save();
        }
    }

    /// <summary>
    /// The device's live manager is preferred unless it has been destroyed; otherwise the scene is
    /// searched. The result can be null, so callers use a null check.
    /// </summary>
    private MobileAdsManager? Navigation => Engine.Device.Live<MobileAdsManager>() is { } live && live.Stage != ComponentStage.Destroyed
        ? live
        : Engine.Scenes.FindObjectOfType<MobileAdsManager>();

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
}
