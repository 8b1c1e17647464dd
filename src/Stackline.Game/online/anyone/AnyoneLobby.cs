using Stackline.Engine;
using Stackline.Platform;
using Stackline.Platform.Online;

namespace Stackline.Game.Online.Anyone;

/// <summary>
/// "Play anyone" in the lobby: asks the server's waiting list again and again (each ask waits up to
/// <see cref="AskSeconds"/>) until an opponent is found, for <see cref="GiveUpSeconds"/> of game time before it
/// says nobody is looking (then "wait longer" starts over). A pairing goes through the usual room flow: the one who
/// waited longer creates the room under the code the server gave and starts as soon as the other is in; the other
/// joins that code once the room exists (for up to <see cref="JoinSeconds"/>, then he asks again).
/// </summary>
public sealed class AnyoneLobby : Component
{
    public const double AskSeconds = 10;
    public const double GiveUpSeconds = 60;
    public const double JoinSeconds = 15;

    public enum Phase
    {
        Idle,
        Looking,
        Nobody,
        Paired,
        Unavailable,
    }

    private MatchCreator? _creator;
    private double _looked;
    private double _joining;
    private double _recheck;
    private bool _asking;
    private bool _retype;

    public Phase State { get; private set; }

    /// <summary>The room the pairing meets in.</summary>
    public string Code { get; private set; } = string.Empty;

    public bool Creates { get; private set; }

    /// <summary>The lobby's line for what is going on (a translation key).</summary>
    public string Status => State switch
    {
        Phase.Looking => "^lobby_anyone_looking",
        Phase.Nobody => "^lobby_anyone_nobody",
        Phase.Paired => "^lobby_anyone_found",
        Phase.Unavailable => "^lobby_anyone_unavailable",
        _ => string.Empty,
    };

    private IPlayAnyone? List => Engine.Services.Find<OnlineServices>()?.Anyone;

    public void Begin(MatchCreator creator)
    {
        _creator = creator;
        if (List == null)
        {
            State = Phase.Unavailable;
            Engine.Log.Error("Play anyone: this room service has no waiting list");
            return;
        }

        _looked = 0;
        State = Phase.Looking;
        Engine.Log.Info("Play anyone: looking for an opponent");
        Ask();
    }

    public void WaitLonger()
    {
        if (State == Phase.Nobody && _creator != null)
        {
            Begin(_creator);
        }
    }

    /// <summary>Leaves the waiting list; a pairing that came first is left to its room, which nobody creates or joins then.</summary>
    public void Cancel()
    {
        if (State is not (Phase.Looking or Phase.Nobody))
        {
            State = Phase.Idle;
            return;
        }

        State = Phase.Idle;
        Engine.Log.Info("Play anyone: cancelled");
        List?.Leave(answer =>
        {
            if (answer.Status == AnyoneStatus.Paired)
            {
                Engine.Log.Info($"Play anyone: paired in room {answer.Code} before the cancel; not going");
            }
        });
    }

    protected override void Update(float deltaTime)
    {
        switch (State)
        {
            case Phase.Looking:
                _looked += deltaTime;
                if (!_asking)
                {
                    Ask();
                }

                break;
            case Phase.Paired when _creator != null:
                FollowPairing(deltaTime, _creator);
                break;
        }
    }

    private void Ask()
    {
        if (List is not { } list)
        {
            return;
        }

        _asking = true;
        list.Ask(AskSeconds, Answered);
    }

    private void Answered(AnyoneAnswer answer)
    {
        _asking = false;
        if (Stage == ComponentStage.Destroyed)
        {
            return;
        }

        if (State != Phase.Looking)
        {
            if (answer.Status == AnyoneStatus.Paired)
            {
                Engine.Log.Info($"Play anyone: paired in room {answer.Code} after the cancel; not going");
            }

            return;
        }

        switch (answer.Status)
        {
            case AnyoneStatus.Paired:
                Paired(answer);
                break;
            case AnyoneStatus.Failed:
                Engine.Log.Warning("Play anyone: " + answer.Reason);
                if (_looked >= GiveUpSeconds)
                {
                    State = Phase.Nobody;
                }

                break;
            default:
                if (_looked >= GiveUpSeconds)
                {
                    State = Phase.Nobody;
                    Engine.Log.Info("Play anyone: no one is looking for a match right now");
                }

                break;
        }
    }

    private void Paired(AnyoneAnswer answer)
    {
        State = Phase.Paired;
        Code = answer.Code;
        Creates = answer.Creates;
        _joining = 0;
        _recheck = 0;
        Engine.Log.Info($"Play anyone: paired in room {Code} as its {(Creates ? "creator" : "joiner")}");
        if (Creates)
        {
            _creator!.MatchCreationMode();
            _creator.CreateMatch(Code);
        }
        else
        {
            _creator!.MatchJoinMode();
        }
    }

    private void FollowPairing(float deltaTime, MatchCreator creator)
    {
        if (Creates)
        {
            if (creator.current == MatchCreator.screen.MatchCreation && creator.StartMatchButton is { Interactable: true })
            {
                creator.StartTheMatch();
                State = Phase.Idle;
            }

            return;
        }

        if (creator.current == MatchCreator.screen.JoinMatch && creator.JoinButton is { Interactable: true })
        {
            creator.joinMatch();
            creator.JoinInProgressMode();
            State = Phase.Idle;
            return;
        }

        _joining += deltaTime;
        _recheck -= deltaTime;
        if (_joining >= JoinSeconds)
        {
            Engine.Log.Info($"Play anyone: room {Code} never appeared; asking again");
            creator.MenuMode();
            Begin(creator);
            return;
        }

        if (creator.joinMatchField == null || creator.current != MatchCreator.screen.JoinMatch)
        {
            return;
        }

        // The creator may not have made the room yet: the code is typed again (a frame apart, so the lobby sees a
        // change) and the lobby looks once more.
        if (_retype)
        {
            _retype = false;
            creator.joinMatchField.Value = Code;
        }
        else if (_recheck <= 0)
        {
            _recheck = 1;
            _retype = true;
            creator.joinMatchField.Value = string.Empty;
        }
    }
}
