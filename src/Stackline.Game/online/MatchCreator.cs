using Stackline.Engine;
using Stackline.Game.App;
using Stackline.Game.Shell;
using Stackline.Online;
using Stackline.Platform;
using Stackline.Platform.Online;

namespace Stackline.Game.Online;

/// <summary>
/// The online lobby: creating a room and showing its code, joining one by its code, waiting, starting. Its public
/// operations are what the lobby's controls call; which part of the lobby shows follows <see cref="current"/>.
/// The creator plays BLUE, the joined player ORANGE.
/// </summary>
public sealed partial class MatchCreator : Component
{
    // The lobby's screens keep the names its controls and logs use.
#pragma warning disable CS8981
    public enum screen
#pragma warning restore CS8981
    {
        none = 0,
        MatchCreation = 1,
        JoinMatch = 2,
        JoinInProgress = 3,
        beginMatch = 4,
    }

    public const string MatchCodeKey = "MatchCode";
    public const string MatchCountKey = "MatchCount";
    public const string PreviousIdKey = "previousID";
    public const string PlayerColorKey = "playerColor";
    public const string MatchScene = "GameScreenLocal";

    /// <summary>Bounds on drawing a new code after a collision and on a join or leave retried after a conflict.</summary>
    public const int MaxAttempts = 8;

    /// <summary>Seconds before a call that found no connection is tried again.</summary>
    public const float RetrySeconds = 2f;

    /// <summary>Sign-in and the room's creation give up after this long without an answer; the player may try again.</summary>
    public const float GiveUpSeconds = 15f;

    public screen current;
    public string matchCode = string.Empty;
    public string player_name = string.Empty;
    public List<string> players = [];
    public List<string> actionStrings = [];
    public bool hostIsBlue = true;
    public int randomNum;
    public bool matchStarted;
    public bool startingMatch;
    public bool interactableButton;
    public bool idOnce;
    public string previousMatchField = string.Empty;

    public Text? roomIdContainer;
    public Button? StartMatchButton;
    public ScreenObject? player2Representation;
    public TextInput? joinMatchField;
    public Button? JoinButton;
    public Text? previousID;

    public DocumentReference? docRef;
    public DocumentReference? docRefjoin;
    public DocumentReference? docRefJoin2;
    public IAnonymousSignIn? auth;
    public IDocumentDatabase? db;

    /// <summary>The lobby's message line (a translation key, <see cref="LobbyStatus"/>).</summary>
    public string status = LobbyStatus.None;

    private IWatchRegistration? _roomWatch;
    private IWatchRegistration? _joinWatch;
    private string _checkedCode = string.Empty;
    private float _retryIn;
    private Action? _retry;

    private float _settingUpFor;
    private int _attempt;

    /// <summary>The created room exists on the server: its code is the one to tell the opponent.</summary>
    public bool RoomReady { get; private set; }

    /// <summary>Sign-in or the room's creation found no answer within <see cref="GiveUpSeconds"/>; <see cref="Retry"/> starts it again.</summary>
    public bool GaveUp { get; private set; }

    /// <summary>The room this device is in as the joining player (empty until the join was accepted).</summary>
    public string JoinedCode { get; private set; } = string.Empty;

    private IKeyValueStore Store => Engine.Services.Get<IKeyValueStore>();

    private ILog Log => Engine.Log;

    protected override void Start()
    {
        current = screen.none;
        if (StartMatchButton != null)
        {
            StartMatchButton.Interactable = false;
        }

        player2Representation?.SetActive(false);
        previousMatchField = joinMatchField?.Value ?? string.Empty;
        randomNum = Engine.Services.Get<IRandomSource>().Range(0, 2);
        hostIsBlue = randomNum != 0;
    }

    public void Initialize()
    {
        if (Engine.Services.Find<OnlineServices>() is { } online)
        {
            auth = online.Auth;
            db = online.Db;
        }
        else
        {
            Log.Error("Online lobby: no room service is configured");
        }
    }

    public void MatchCreationMode() => current = screen.MatchCreation;

    public void MenuMode() => current = screen.none;

    public void JoinInProgressMode()
    {
        current = screen.JoinInProgress;
        Check();
    }

    public void setPlayerColor(string _color)
    {
        Store.SetString(PlayerColorKey, _color);
        Store.Save();
        Log.Warning("PLAYER WILL BE: " + _color + " COLOR");
    }

    /// <summary>Cancels: the creator's room is deleted, or the waiting joiner leaves his.</summary>
    public void MatchNotMade()
    {
        if (current == screen.JoinInProgress)
        {
            LeaveMatch();
            current = screen.none;
            return;
        }

        StopWatch(ref _roomWatch);
        if (db != null && matchCode.Length > 0)
        {
            db.Collection(RoomFields.Collection).Document(matchCode).Delete();
        }

        current = screen.none;
        players = [];
        matchStarted = false;
        status = LobbyStatus.None;
        Log.Info("match not made!!!");
    }

    protected override void Update(float deltaTime)
    {
        if (current == screen.JoinMatch && joinMatchField != null)
        {
            if (joinMatchField.Value != previousMatchField)
            {
                Log.Info("Calling Check");
                joinMatchField.Value = RoomCode.Filter(joinMatchField.Value);
                Check();
            }

            if (joinMatchField.Value.Length != RoomCode.Length)
            {
                interactableButton = false;
            }
        }

        if (current == screen.JoinInProgress && startingMatch)
        {
            Log.Info("The match is about to start");
            current = screen.beginMatch;
            status = LobbyStatus.Starting;
            LoadMatch();
        }

        if (JoinButton != null)
        {
            JoinButton.Interactable = interactableButton && current == screen.JoinMatch;
        }

        previousMatchField = joinMatchField?.Value ?? string.Empty;
        CheckPreviousID();
        StepRetry(deltaTime);
        StepGiveUp(deltaTime);
    }

    /// <summary>The retry button: the step that gave up (signing in, making the room) from the start.</summary>
    public void Retry()
    {
        if (!GaveUp)
        {
            return;
        }

        if (current == screen.MatchCreation)
        {
            CreateMatch();
        }
        else if (current == screen.JoinMatch)
        {
            GaveUp = false;
            MatchJoinMode();
        }
    }

    // Counts while the lobby waits for a sign-in, or for the room it is making; the line and a retry button
    // replace a wait with no end.
    private void StepGiveUp(float deltaTime)
    {
        var waiting = !GaveUp && (status == LobbyStatus.SigningIn || status == LobbyStatus.ConnectionLost
            || (current == screen.MatchCreation && !RoomReady && player_name.Length == 0))
            && current is screen.MatchCreation or screen.JoinMatch;
        _settingUpFor = waiting ? _settingUpFor + deltaTime : 0;
        if (_settingUpFor < GiveUpSeconds)
        {
            return;
        }

        GaveUp = true;
        _settingUpFor = 0;
        _attempt++;
        CancelRetry();
        status = LobbyStatus.NoAnswer;
        Log.Warning($"The room server gave no answer within {GiveUpSeconds:F0} s; gave up (the player may try again)");
    }

    public void CheckPreviousID()
    {
        if (idOnce || previousID == null || !Store.HasKey(PreviousIdKey))
        {
            return;
        }

        idOnce = true;
        previousID.Value += Store.GetString(PreviousIdKey);
    }

    protected override void OnDestroy()
    {
        // The watches end with the lobby: a room seen from a scene that is gone must not move anyone.
        StopWatch(ref _roomWatch);
        StopWatch(ref _joinWatch);
    }

    private void LoadMatch()
    {
        if (Engine.Services.Find<ISceneNavigation>() is not { } loader)
        {
            Log.Error("Online lobby: no scene loader to open the match with");
            return;
        }

        loader.SetCpuMatch(false);
        loader.SetOnlineMatch(true);
        loader.justChangeScene(MatchScene);
    }

    /// <summary>Starts the sign-in; <paramref name="then"/> runs on the main thread once it succeeded.</summary>
    private void SignIn(Action<SignInResult> then)
    {
        if (auth == null || db == null)
        {
            status = LobbyStatus.SignInFailed;
            return;
        }

        if (player_name.Length == 0)
        {
            status = LobbyStatus.SigningIn;
        }

        var engine = Engine;
        var attempt = _attempt;
        auth.Authenticate(result =>
        {
            // The completion may come on another thread: it only logs here and hands the rest to the main thread.
            if (!result.Succeeded)
            {
                engine.Log.Error($"Anonymous sign-in {(result.Status == SignInStatus.Cancelled ? "was cancelled" : "failed")}: {result.Error}");
                engine.MainThread.Post(() => status = LobbyStatus.SignInFailed);
                return;
            }

            engine.Log.Info($"User signed in successfully: {result.DisplayName} ({result.UserId})");
            engine.MainThread.Post(() =>
            {
                // A sign-in the lobby gave up on is not taken up again when it completes at last.
                if (Stage != ComponentStage.Destroyed && attempt == _attempt)
                {
                    then(result);
                }
            });
        });
    }

    private void RetryLater(Action action)
    {
        status = LobbyStatus.ConnectionLost;
        _retry = action;
        _retryIn = RetrySeconds;
    }

    private void StepRetry(float deltaTime)
    {
        if (_retry == null)
        {
            return;
        }

        _retryIn -= deltaTime;
        if (_retryIn > 0)
        {
            return;
        }

        var action = _retry;
        _retry = null;
        action();
    }

    private void CancelRetry() => _retry = null;

    private static void StopWatch(ref IWatchRegistration? watch)
    {
        watch?.Stop();
        watch = null;
    }

    private DocumentReference Room(string code) => db!.Collection(RoomFields.Collection).Document(code);

    private static bool Alive(IWatchRegistration? watch, IWatchRegistration registered) => ReferenceEquals(watch, registered) && !registered.IsStopped;
}
