using Stackline.Engine;
using Stackline.Game.App;

namespace Stackline.Game.Online;

/// <summary>Takes the lobby to the step the command line asked for and, with autoplay, on into the match.</summary>
public sealed class LobbyAutoPilot : Component
{
    public MatchCreator? creator;
    public LobbyStart? start;

    private bool _begun;

    protected override void Update(float deltaTime)
    {
        // A kept online match is being checked: rejoined, it takes the place of this step.
        if (creator == null || start == null || Engine.Services.Get<KeptOnlineMatch>() is { Checking: true } || start.Used && !_begun)
        {
            return;
        }

        if (!_begun)
        {
            // After the lobby's own start, so its screen and controls are set up.
            _begun = true;
            start.Used = true;
            if (start.Watch)
            {
                (Owner.GetComponent<Spectate.WatchLauncher>() ?? Owner.AddComponent<Spectate.WatchLauncher>()).Watch(start.Code);
            }
            else if (start.Anyone)
            {
                (Owner.GetComponent<Anyone.AnyoneLobby>() ?? Owner.AddComponent<Anyone.AnyoneLobby>()).Begin(creator);
            }
            else if (start.Create)
            {
                creator.MatchCreationMode();
                creator.CreateMatch();
            }
            else
            {
                creator.MatchJoinMode();
                if (creator.joinMatchField != null)
                {
                    creator.joinMatchField.Value = start.Code;
                }
            }

            return;
        }

        if (!start.AutoPlay || start.Watch || start.Anyone)
        {
            // A spectator plays nothing; "play anyone" takes its pairing to the match by itself.
            return;
        }

        if (start.Create && creator.current == MatchCreator.screen.MatchCreation && creator.StartMatchButton is { Interactable: true })
        {
            creator.StartTheMatch();
        }
        else if (!start.Create && creator.current == MatchCreator.screen.JoinMatch && creator.JoinButton is { Interactable: true })
        {
            creator.joinMatch();
            creator.JoinInProgressMode();
        }
    }
}
