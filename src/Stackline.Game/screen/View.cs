using Models;
using Stackline.Game.App;
using Stackline.Platform;
using Stackline.Engine;
using Stackline.Engine.Animation;
using Stackline.Game.Shell;
using Stackline.Match;
using UseCases;

namespace Stackline.Game.Screen;

/// <summary>
/// The match screen of "GameScreenLocal": one component that stages every turn on screen.
/// Split by concern into partial files; this file holds the references and state the other files share.
/// </summary>
public sealed partial class View : Component, IMatchScreen, IBoardView
{
    private const string MatchCountKey = StoredKeys.MatchCount;
    private const string PlayerColorKey = "playerColor";

    /// <summary>The online synchroniser on the same object; null outside an online match.</summary>
    public IOnlineMatchLink? onlineTest;

    /// <summary>
    /// The match and the screen's parts, given by the scene's builder before the screen starts: the fields below
    /// that name a part of the screen read them.
    /// </summary>
    public MatchScreenParts Parts { get; set; } = null!;

    private MatchOnScreen Match => Parts.Match;

    private MatchMode Mode => Match.Mode;

    private EndScreenParts? EndScreen => Parts.EndScreen;

    private MatchEffects? Effects => Parts.Effects;

    public AudioManager? audioManager => Parts.Audio;

    public bool onlineMode => Mode == MatchMode.Online;

    public Controller? controller
    {
        get => Match.Controller;
        set => Match.Controller = value;
    }

    public ScreenObject? player1Winner => EndScreen?.Player1Winner;
    public ScreenObject? player2Winner => EndScreen?.Player2Winner;
    public ScreenObject? inRowWin => EndScreen?.InRowWin;
    public ScreenObject? mostColorsWin => EndScreen?.MostColorsWin;
    public ScreenObject? noCardsWin => EndScreen?.NoCardsWin;
    public ScreenObject? winnerPanel => EndScreen?.WinnerPanel;

    public VictoryCondition victoryCondition
    {
        get => Match.VictoryCondition;
        set => Match.VictoryCondition = value;
    }

    /// <summary>The hand slots, left to right by hand index (the hand presenter's).</summary>
    public ScreenObject?[] hand => Hand.Slots;

    /// <summary>The nine cells in cell-index order (3 × row + column).</summary>
    public List<ScreenObject> board => Parts.Cells;

    public ScreenObject? passAndPlayScreen => Parts.PassCover;
    public ScreenObject? undoCardDenyScreen => Parts.UndoDeny;
    public TurnPanel_Trigger? turnManagerScreen => Parts.DuelPanel;
    public ScreenObject? cpuThinkingIcon => Parts.ThinkIcon;

    public Sprite? hiddenCardSprite => Hand.HiddenCard;

    public Sprite? emptyHandSprite => Hand.EmptySlot;

    public Image? undoAnimPlace => Effects?.UndoCard;
    public UndoAnimation_Trigger? undoAnimScript => Effects?.Undo;
    public BombAnim_Trigger? bombAnimScript => Effects?.Explosion;
    public BombFlashAnim? bombFlashAnim => Effects?.Flash;
    public ScreenShakeAnimation? boardShake => Effects?.BoardShake;
    public callLevelLoader? sceneLoader => Parts.SceneLoader;

    private bool _cardSelected;

    public bool cpumatch => Mode == MatchMode.Computer;

    /// <summary>When set, a local placement in an online match is not sent to the room: a kept match played back.</summary>
    public bool recreation => Mode == MatchMode.Replay;

    /// <summary>A finished match played back: the turn passes without a cover, the hand stays locked, no end screen.</summary>
    private bool replay => Mode == MatchMode.Replay;

    /// <summary>An online match watched: both hands face down, every move from the room, the end screen without a rematch.</summary>
    private bool spectating => Mode == MatchMode.Spectate;

    public int cpuDifficulty
    {
        get => Match.Level;
        set => Match.Level = value;
    }

    private int _cardToPlayIndex = -1;

    /// <summary>Colour of the person at this device; ORANGE only online when this device plays orange.</summary>
    public COLOR localPlayer
    {
        get => Match.LocalPlayer;
        set => Match.LocalPlayer = value;
    }

    public VictoryAnim? vicAnim;

    /// <summary>Plays "PlayAnim" when the match is won.</summary>
    public Animator? confettiAnimator => Effects?.Confetti;

    public ScreenObject? timerScreen => Parts.MoveTimerDisplay?.TimerScreen;
    public OnlineTimer? onlineTimer => Parts.MoveTimerDisplay?.OnlineTimer;

    public ScreenObject? rematchElements => EndScreen?.Rematch.RematchElements;
    public ScreenObject? rematchObjectP1 => EndScreen?.Rematch.RematchObjectP1;
    public ScreenObject? rematchObjectP2 => EndScreen?.Rematch.RematchObjectP2;
    public ScreenObject? rematchinvalidP1 => EndScreen?.Rematch.RematchInvalidP1;
    public ScreenObject? rematchinvalidP2 => EndScreen?.Rematch.RematchInvalidP2;
    public RematchScreen? rematchScreen => EndScreen?.Rematch.RematchScreen;
    public Button? rematchButton => EndScreen?.Rematch.RematchButton;

    /// <summary>Length of the rematch offer in seconds, counted down once the end screen shows (the rematch gate's).</summary>
    public float rematchTimer
    {
        get => RematchGate.rematchTimer;
        set => RematchGate.rematchTimer = value;
    }

    public int matchtCount
    {
        get => Match.MatchCount;
        set => Match.MatchCount = value;
    }

    public bool cardSelected => _cardSelected;

    public int cardToPlayIndex => _cardToPlayIndex;

    public float onlineTimeout => MoveTimer.onlineTimeout;

    public bool timefinished => MoveTimer.timefinished;

    // The controller reads these through the match-screen interface; the fields stay plain for the screen.
    Controller? IMatchScreen.controller
    {
        get => controller;
        set => controller = value;
    }

    bool IMatchScreen.onlineMode => onlineMode;

    int IMatchScreen.matchtCount => matchtCount;

    bool IMatchScreen.cpumatch => cpumatch;

    int IMatchScreen.cpuDifficulty => cpuDifficulty;

    VictoryCondition IMatchScreen.victoryCondition
    {
        get => victoryCondition;
        set => victoryCondition = value;
    }

    void IMatchScreen.StartCoroutine(System.Collections.IEnumerator routine) => StartCoroutine(routine);

    object IMatchScreen.WaitSeconds(float seconds) => WaitSeconds(seconds);

    private GameState? State => controller?.gameState;

    // The screen's jobs, each in its own class; the members above and in the partial files delegate to them.
    private DuelClock? _duelClock;
    private RematchGate? _rematchGate;

    private HandPresenter Hand => Parts.Hand;

    private MoveTimer MoveTimer => Parts.MoveTimer;

    /// <summary>The start duel's clock (the room's verdict ends a bout through it).</summary>
    public DuelClock DuelClock => _duelClock ??= new DuelClock(new DuelClockInputs(
        Engine,
        () => turnManagerScreen,
        () => Mode,
        () => localPlayer,
        () => controller,
        () => onlineTest,
        ChangeTurn,
        ShowTurnPanel,
        key => EndReason.Show(EndScreen, key),
        routine => StartCoroutine(routine)));

    private RematchGate RematchGate => _rematchGate ??= new RematchGate(() => EndScreen, () => Parts.MoveTimerDisplay, MoveTimer);

    private IKeyValueStore Store => Engine.Services.Get<IKeyValueStore>();

    private ILog Log => Engine.Services.Get<ILog>();
}
