using Models;
using Stackline.Engine;
using Stackline.Game.App;
using Stackline.Game.Screen;
using Stackline.Online;
using Stackline.Platform;
using Stackline.Platform.Online;

namespace Stackline.Game.Online;

/// <summary>
/// Keeps two devices of an online match in step: signs in, watches the room, writes this player's duel pick, moves
/// and rematch answer, and plays the opponent's through the same path as a local drop. Sits on the match screen's
/// object beside the View and does nothing outside an online match; it takes what it uses of the screen as
/// <see cref="OnlineMatchInputs"/> when it is attached.
/// </summary>
public sealed partial class QLXOnlineTest : Component, IOnlineMatchLink
{
    public OnlineMatchInputs? inputs;
    public TurnPanel_Trigger? panel_Trigger;
    public string MatchCollection = string.Empty;
    public string MatchCode = string.Empty;
    public string playerColor = string.Empty;

    public DocumentReference? docRef;
    public IWatchRegistration? listener;
    public IAnonymousSignIn? auth;
    public IDocumentDatabase? db;

    private RoomSession? _session;

    /// <summary>The room session this screen adapts; made for the local colour once the start-up has read it.</summary>
    public RoomSession Session => _session ??= new RoomSession(Local);

    /// <summary>The room's fields from the last snapshot processed.</summary>
    public RoomView? matches => _session?.Room;

    /// <summary>The local player has asked for a rematch: moves in later snapshots are not played.</summary>
    public bool rematchScreen
    {
        get => _session?.RematchAsked ?? false;
        set => Session.RematchAsked = value;
    }

    /// <summary>
    /// A local move has been written and the turn has not changed since. Clearing it (the View does at each turn
    /// change) also ends the wait after a placement of either player.
    /// </summary>
    public bool sentPlayToServer
    {
        get => _session?.MoveSent ?? false;
        set => Session.MoveSent = value;
    }

    /// <summary>The room's "actions" as this device knows them, its own moves included.</summary>
    public IReadOnlyList<string> actionStrings => _session?.Actions ?? [];

    /// <summary>Entries of "actions" played on this device, its own included.</summary>
    public int applied => _session?.Applied ?? 0;

    private IKeyValueStore Store => Engine.Services.Get<IKeyValueStore>();

    private ILog Log => Engine.Log;

    private COLOR Local => inputs?.LocalPlayer() ?? COLOR.BLUE;

    private COLOR Opponent => Local == COLOR.BLUE ? COLOR.ORANGE : COLOR.BLUE;

    protected override void Start()
    {
        // The View's start-up and the scene entry's set-up (the controller) come first; both run once.
        GetComponent<GameManager>()?.SetUp();
        if (inputs is not { Online: true } screen)
        {
            return;
        }

        panel_Trigger ??= screen.DuelPanel();
        screen.FollowPlacements((_, _) => Session.CardPlaced());
        MatchCollection = RoomFields.Collection;
        MatchCode = Store.GetString(MatchCreator.MatchCodeKey);
        Log.Info("match: " + MatchCode + " will start");
        if (Engine.Services.Find<OnlineServices>() is { } online)
        {
            auth = online.Auth;
            db = online.Db;
            docRef = db.Collection(MatchCollection).Document(MatchCode);
        }

        LogInAsUser();
        playerColor = Store.GetString(MatchCreator.PlayerColorKey);
        Log.Info("Player is color: " + playerColor);
        if (playerColor == "blue")
        {
            screen.PlayAs(COLOR.BLUE);
        }
        else if (playerColor == "orange")
        {
            screen.PlayAs(COLOR.ORANGE);
        }

        _session = new RoomSession(Local);
        BuildStatusLine();

        if (screen.Controller() is { } match)
        {
            KeepOrRejoin(match);
            FollowMatchEnd(match);
        }
    }

    public void LogInAsUser()
    {
        if (auth == null || docRef == null)
        {
            Log.Error("Online match: no room service is configured; the opponent's decisions will not arrive");
            return;
        }

        var engine = Engine;
        auth.Authenticate(result =>
        {
            if (!result.Succeeded)
            {
                engine.Log.Error($"Anonymous sign-in {(result.Status == SignInStatus.Cancelled ? "was cancelled" : "failed")}: {result.Error}");
                return;
            }

            engine.Log.Info($"User signed in successfully: {result.DisplayName} ({result.UserId})");
            engine.MainThread.Post(() =>
            {
                if (Stage != ComponentStage.Destroyed)
                {
                    CreateListener();
                }
            });
        });
    }

    public void CreateListener()
    {
        Log.Warning("ListenerCreated");
        listener?.Stop();
        listener = docRef!.Watch(OnSnapshot, error => Log.Error("Room watch refused: " + error));
    }

    protected override void Update(float deltaTime)
    {
        if (inputs is not { Online: true })
        {
            return;
        }

        Session.Connection(Connected);
        Apply(Session.Step(deltaTime, Facts()));
    }

    protected override void OnDestroy()
    {
        // A reload ends this screen; the next one registers its own watch.
        listener?.Stop();
        listener = null;
    }

    private DuelChoices Duel => Engine.Device.Duel;
}
