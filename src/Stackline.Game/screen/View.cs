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
public sealed partial class View : Component, IMatchScreen
{
    public const string MatchCountKey = StoredKeys.MatchCount;
    public const string PlayerColorKey = "playerColor";
    public const float MoveTimeLimit = MoveTimer.Limit;

    /// <summary>The online synchroniser on the same object; null outside an online match.</summary>
    public IOnlineMatchLink? onlineTest;

    public AudioManager? audioManager;

    /// <summary>The kind of this match, given by the scene's builder (from the scene loader) before the screen starts.</summary>
    public MatchMode Mode { get; set; } = MatchMode.PassAndPlay;

    public bool onlineMode => Mode == MatchMode.Online;

    public Controller? controller;

    /// <summary>The end screen as its builder made it; the end screen's fields below read it.</summary>
    public EndScreenParts? endScreen;

    public ScreenObject? player1Winner => endScreen?.Player1Winner;
    public ScreenObject? player2Winner => endScreen?.Player2Winner;
    public ScreenObject? inRowWin => endScreen?.InRowWin;
    public ScreenObject? mostColorsWin => endScreen?.MostColorsWin;
    public ScreenObject? noCardsWin => endScreen?.NoCardsWin;
    public ScreenObject? winnerPanel => endScreen?.WinnerPanel;

    public VictoryCondition victoryCondition;

    /// <summary>The hand slots, left to right by hand index (the hand presenter's).</summary>
    public ScreenObject?[] hand => Hand.Slots;

    /// <summary>The nine cells in cell-index order (3 × row + column).</summary>
    public List<ScreenObject> board = [];

    public ScreenObject? passAndPlayScreen;
    public ScreenObject? undoCardDenyScreen;
    public TurnPanel_Trigger? turnManagerScreen;
    public ScreenObject? cpuThinkingIcon;

    public Sprite? hiddenCardSprite
    {
        get => Hand.HiddenCard;
        set => Hand.HiddenCard = value;
    }

    public Sprite? emptyHandSprite
    {
        get => Hand.EmptySlot;
        set => Hand.EmptySlot = value;
    }

    /// <summary>The effect components as their builder made them; the effect fields below read them.</summary>
    public MatchEffects? effects;

    public Image? undoAnimPlace => effects?.UndoCard;
    public UndoAnimation_Trigger? undoAnimScript => effects?.Undo;
    public BombAnim_Trigger? bombAnimScript => effects?.Explosion;
    public BombFlashAnim? bombFlashAnim => effects?.Flash;
    public ScreenShakeAnimation? boardShake => effects?.BoardShake;
    public callLevelLoader? sceneLoader;

    private bool _cardSelected;

    public bool cpumatch => Mode == MatchMode.Computer;

    /// <summary>When set, a local placement in an online match is not sent to the room: a kept match played back.</summary>
    public bool recreation => Mode == MatchMode.Replay;

    /// <summary>A finished match played back: the turn passes without a cover, the hand stays locked, no end screen.</summary>
    public bool replay => Mode == MatchMode.Replay;

    /// <summary>An online match watched: both hands face down, every move from the room, the end screen without a rematch.</summary>
    public bool spectating => Mode == MatchMode.Spectate;

    public int cpuDifficulty;

    private int _cardToPlayIndex = -1;

    /// <summary>Colour of the person at this device; ORANGE only online when this device plays orange.</summary>
    public COLOR localPlayer = COLOR.BLUE;

    public VictoryAnim? vicAnim;

    /// <summary>Plays "PlayAnim" when the match is won.</summary>
    public Animator? confettiAnimator => effects?.Confetti;

    /// <summary>The online move timer's display as its builder made it.</summary>
    public MoveTimerParts? moveTimerDisplay;

    public ScreenObject? timerScreen => moveTimerDisplay?.TimerScreen;
    public OnlineTimer? onlineTimer => moveTimerDisplay?.OnlineTimer;


    public ScreenObject? rematchElements => endScreen?.Rematch.RematchElements;
    public ScreenObject? rematchObjectP1 => endScreen?.Rematch.RematchObjectP1;
    public ScreenObject? rematchObjectP2 => endScreen?.Rematch.RematchObjectP2;
    public ScreenObject? rematchinvalidP1 => endScreen?.Rematch.RematchInvalidP1;
    public ScreenObject? rematchinvalidP2 => endScreen?.Rematch.RematchInvalidP2;
    public RematchScreen? rematchScreen => endScreen?.Rematch.RematchScreen;
    public Button? rematchButton => endScreen?.Rematch.RematchButton;

    /// <summary>Length of the rematch offer in seconds, counted down once the end screen shows (the rematch gate's).</summary>
    public float rematchTimer
    {
        get => RematchGate.rematchTimer;
        set => RematchGate.rematchTimer = value;
    }

    public int matchtCount;

    public bool cardSelected => _cardSelected;

    public int cardToPlayIndex => _cardToPlayIndex;

    public float onlineTimeout => _moveTimer.onlineTimeout;

    public bool timefinished => _moveTimer.timefinished;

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
    private readonly MoveTimer _moveTimer = new();
    private HandPresenter? _hand;
    private DuelClock? _duelClock;
    private RematchGate? _rematchGate;

    public HandPresenter Hand => _hand ??= new HandPresenter(() => controller, () => Mode, () => Skins);

    public DuelClock DuelClock => _duelClock ??= new DuelClock(new DuelClockInputs(
        Engine,
        () => turnManagerScreen,
        () => Mode,
        () => localPlayer,
        () => controller,
        () => onlineTest,
        ChangeTurn,
        ShowTurnPanel,
        key => EndReason.Show(endScreen, key),
        routine => StartCoroutine(routine)));

    /// <summary>The rematch offer: the end screen's rematch parts, its panel and the move timer's display, once built.</summary>
    public RematchGate RematchGate => _rematchGate ??= new RematchGate(() => endScreen, () => moveTimerDisplay, _moveTimer);

    public MoveTimer MoveTimer => _moveTimer;

    private IKeyValueStore Store => Engine.Services.Get<IKeyValueStore>();

    private ILog Log => Engine.Services.Get<ILog>();
}
