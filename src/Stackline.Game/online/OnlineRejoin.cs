using Stackline.Engine;
using Stackline.Game.App;
using Stackline.Game.Menus;
using Stackline.Game.Online;
using Stackline.Game.Resume;
using Stackline.Game.Screen;
using Stackline.Game.Shell;
using Stackline.Online;
using Stackline.Platform;
using Stackline.Platform.Online;

namespace Stackline.Game.Online;

/// <summary>
/// Checks, at the start of a run, an online match kept before the game was closed or crashed: from what was kept,
/// then, signed in, against its room. When it can be rejoined the match scene opens on it at once (the opponent
/// is waiting and the move timer runs on his device); otherwise it is discarded, with the reason logged and shown.
/// </summary>
public sealed class OnlineRejoin : Component
{
    /// <summary>Seconds the sign-in and the room's read may take; the turn is running out meanwhile.</summary>
    public const float AnswerLimit = 10f;

    public KeptOnlineMatch? kept;
    public OnlineMatchNote? note;
    public RejoinNotice.Controls? notice;
    public callLevelLoader? loader;

    private float _waited;
    private bool _decided;
    private bool _tooLate;

    private ILog Log => Engine.Log;

    protected override void Update(float deltaTime)
    {
        if (_decided || kept == null || note == null)
        {
            return;
        }

        _waited += Engine.Time.UnscaledDeltaTime;
        if (_waited >= AnswerLimit)
        {
            Refuse(RejoinRefusal.Unreachable, $"no answer within {AnswerLimit:F0} s");
        }
    }

    protected override void Start()
    {
        if (kept == null || note == null)
        {
            return;
        }

        var store = Engine.Services.Get<IKeyValueStore>();
        var code = store.GetString(MatchCreator.MatchCodeKey, string.Empty);
        var seed = unchecked(GameManager.stringToId(code) + store.GetInt(MatchCreator.MatchCountKey, 0));
        var refusal = RejoinDecision.BeforeRoom(note, code, store.GetString(MatchCreator.PlayerColorKey, string.Empty), seed, kept.Now, MoveTimerSetting.For(Engine));
        if (refusal == RejoinRefusal.TimeRanOut)
        {
            // Too late to play on; the room may still say how the match ended meanwhile, to count it.
            _tooLate = true;
        }
        else if (refusal != RejoinRefusal.None)
        {
            Refuse(refusal);
            return;
        }

        if (Engine.Services.Find<OnlineServices>() is not { } online)
        {
            Refuse(RejoinRefusal.Unreachable, "no room service is configured");
            return;
        }

        // The sign-in may complete on another thread; the rest runs on the main thread.
        var engine = Engine;
        online.Auth.Authenticate(result => engine.MainThread.Post(() =>
        {
            if (Stage != ComponentStage.Destroyed && !_decided)
            {
                SignedIn(online, result);
            }
        }));
    }

    private void SignedIn(OnlineServices online, SignInResult result)
    {
        if (!result.Succeeded)
        {
            Refuse(RejoinRefusal.Unreachable, "sign-in failed: " + result.Error);
            return;
        }

        online.Db.Collection(RoomFields.Collection).Document(note!.Code).Get(read =>
        {
            if (Stage != ComponentStage.Destroyed && !_decided)
            {
                RoomRead(read, result.UserId);
            }
        });
    }

    private void RoomRead(ReadResult read, string userId)
    {
        if (!read.Succeeded)
        {
            Refuse(RejoinRefusal.Unreachable, "the room could not be read: " + read.Error);
            return;
        }

        var room = read.Snapshot is { Exists: true } snapshot ? new RoomView(snapshot) : null;
        CountVerdict(room, userId);
        if (_tooLate)
        {
            Refuse(RejoinRefusal.TimeRanOut);
            return;
        }

        var check = new GameServices(new MemoryKeyValueStore(), new SystemRandomSource(), new StopwatchFactory(), new QuietLog());
        var refusal = RejoinDecision.WithRoom(note!, room, userId, check, out var plan);
        if (plan != null && RejoinDecision.SecondsLeft(plan.TurnStartedAt, kept!.Now, MoveTimerSetting.For(Engine)) <= 0)
        {
            refusal = RejoinRefusal.TimeRanOut;
        }

        if (refusal != RejoinRefusal.None || plan == null)
        {
            Refuse(refusal);
            return;
        }

        _decided = true;
        kept!.Checking = false;
        kept.Pending = plan;
        if (Engine.Services.Find<LobbyStart>() is { Used: false } step)
        {
            // The rejoined match takes the place of the lobby's step from the command line, and says so.
            step.Used = true;
            Log.Warning(step.Create
                ? $"--online create: the online match kept in room {note!.Code} is rejoined instead; no new room is made"
                : $"--online join {step.Code}: the online match kept in room {note!.Code} is rejoined instead");
        }

        Log.Info($"Rejoining the online match in room {note!.Code}: {plan.Actions.Count} moves in the room");
        loader?.SetCpuMatch(false);
        loader?.SetOnlineMatch(true);
        loader?.justChangeScene(GameScreenScene.Name);
    }

    /// <summary>
    /// The room ended the kept match while this device was away (a timeout claim, a forfeit, a result): it counts
    /// here as it did on the other device, so both devices' statistics change the same way.
    /// </summary>
    private void CountVerdict(RoomView? room, string userId)
    {
        if (room == null || !room.Players.Contains(userId))
        {
            return;
        }

        var winner = room.Result?.Winner ?? room.Claim?.Winner ?? (room.Forfeit is { } leaver ? (leaver == Models.COLOR.BLUE ? Models.COLOR.ORANGE : Models.COLOR.BLUE) : null);
        if (winner is not { } won)
        {
            return;
        }

        var local = note!.Colour == "orange" ? Models.COLOR.ORANGE : Models.COLOR.BLUE;
        UseCases.OnlineStats.SaveStats(won == local, Engine.Services.Get<IKeyValueStore>());
        Log.Info($"The kept online match in room {note.Code} ended while this device was away: {won} won; counted");
    }

    private void Refuse(RejoinRefusal refusal, string? detail = null)
    {
        _decided = true;
        kept!.Discard();
        kept.Checking = false;
        Log.Warning($"Kept online match in room {note!.Code} discarded: {Reason(refusal)}{(detail == null ? string.Empty : " (" + detail + ")")}");
        if (notice != null)
        {
            notice.Message.Key = "^" + MessageKey(refusal);
            notice.Ok.Owner.SetActive(true);
        }
    }

    private static string Reason(RejoinRefusal refusal) => refusal switch
    {
        RejoinRefusal.OtherMatch => "the stored room, colour or match count belong to another match",
        RejoinRefusal.NotBegun => "it was cut short before the duel was decided",
        RejoinRefusal.TimeRanOut => "the move timer ran out",
        RejoinRefusal.RoomGone => "the room is gone",
        RejoinRefusal.NotInRoom => "this player is not in the room",
        RejoinRefusal.Over => "the match is over",
        RejoinRefusal.DoesNotReplay => "the room's moves do not continue it",
        _ => "the room could not be reached",
    };

    public static string MessageKey(RejoinRefusal refusal) => refusal switch
    {
        RejoinRefusal.TimeRanOut => "mm_rejoin_time",
        RejoinRefusal.RoomGone => "mm_rejoin_gone",
        RejoinRefusal.Over => "mm_rejoin_over",
        _ => "mm_rejoin_failed",
    };
}
