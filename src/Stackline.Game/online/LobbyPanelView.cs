using Stackline.Engine;
using Stackline.Platform.Online;

namespace Stackline.Game.Online;

/// <summary>
/// Shows the part of the lobby that goes with the lobby's screen: the two ways in, the creator's code and start,
/// the code field and join, the waiting screen; and the message line with what is going on.
/// </summary>
public sealed class LobbyPanelView : Component
{
    public MatchCreator? creator;
    public ScreenObject? choiceGroup;
    public ScreenObject? createGroup;
    public ScreenObject? joinGroup;
    public ScreenObject? waitGroup;
    public ScreenObject? codeShown;
    public ScreenObject? codeField;
    public ScreenObject? lastRoomRow;
    public ScreenObject? secondPlayerSign;
    public LocalizedText? heading;
    public LocalizedText? statusLine;

    /// <summary>The retry buttons of the creation and the join screens, shown when the lobby gave up waiting.</summary>
    public List<ScreenObject> retryButtons = [];

    /// <summary>A screen beside the room flow's (watching, play anyone) that takes the panel over while active.</summary>
    public ILobbyOverlay? overlay;

    /// <summary>The buttons a retry button stands in for meanwhile (start, join).</summary>
    public List<ScreenObject> replacedByRetry = [];

    /// <summary>Whether the lobby went into a match as the room's creator (so the creation part stays up meanwhile).</summary>
    private bool _asCreator;

    /// <summary>How long the server's notice takes the message line over on a screen that has a message of its own.</summary>
    public const float NoticeSeconds = 6f;

    /// <summary>Seconds the server's notice still holds the message line; negative until a notice is seen.</summary>
    private float _noticeLeft = -1f;

    protected override void Update(float deltaTime)
    {
        if (_noticeLeft < 0f && Engine.Services.Find<OnlineServices>()?.ServerNotice() is { Length: > 0 })
        {
            _noticeLeft = NoticeSeconds;
        }
        else if (_noticeLeft > 0f)
        {
            _noticeLeft = MathF.Max(0f, _noticeLeft - deltaTime);
        }

        Show();
    }

    /// <summary>
    /// The game's own room server found its database damaged and began afresh: the player's local rooms are gone,
    /// which the message line says for a while (and for good on the first screen, which has no message of its own).
    /// </summary>
    private bool ShowsServerNotice(MatchCreator.screen now) =>
        _noticeLeft > 0f || (_noticeLeft == 0f && now == MatchCreator.screen.none);

    public void Show()
    {
        if (creator == null)
        {
            return;
        }

        if (overlay is { Active: true } o)
        {
            foreach (var group in new[] { choiceGroup, createGroup, joinGroup, waitGroup, codeShown, secondPlayerSign })
            {
                group?.SetActive(false);
            }

            codeField?.SetActive(o.ShowsField);
            statusLine?.Owner.SetActive(o.Status.Length > 0);
            SetKey(heading, o.Heading);
            SetKey(statusLine, o.Status);
            return;
        }

        var now = creator.current;
        if (now == MatchCreator.screen.MatchCreation)
        {
            _asCreator = true;
        }
        else if (now is MatchCreator.screen.JoinMatch or MatchCreator.screen.JoinInProgress or MatchCreator.screen.none)
        {
            _asCreator = false;
        }

        var creating = now == MatchCreator.screen.MatchCreation || (now == MatchCreator.screen.beginMatch && _asCreator);
        var waiting = now == MatchCreator.screen.JoinInProgress || (now == MatchCreator.screen.beginMatch && !_asCreator);
        choiceGroup?.SetActive(now == MatchCreator.screen.none);
        createGroup?.SetActive(creating);
        joinGroup?.SetActive(now == MatchCreator.screen.JoinMatch);
        waitGroup?.SetActive(waiting);
        // The code is the one to tell the opponent only once the room exists; until then the room is being set up.
        var settingUp = creating && now == MatchCreator.screen.MatchCreation && !creator.RoomReady;
        codeShown?.SetActive((creating && !settingUp) || waiting);
        foreach (var retry in retryButtons)
        {
            retry.SetActive(creator.GaveUp);
        }

        foreach (var replaced in replacedByRetry)
        {
            replaced.SetActive(!creator.GaveUp);
        }

        codeField?.SetActive(now == MatchCreator.screen.JoinMatch);

        // One screen at a time: the sign belongs to a room this device is in, never to the code field a refused
        // join returns to ("Your opponent is in the room" above "This room is full").
        if (!creating && !waiting)
        {
            secondPlayerSign?.SetActive(false);
        }

        statusLine?.Owner.SetActive(now != MatchCreator.screen.none && creator.status.Length > 0);
        lastRoomRow?.SetActive(creator.previousID is { Value.Length: > 0 });
        SetKey(heading, now switch
        {
            MatchCreator.screen.none => "^lobby_choose",
            MatchCreator.screen.JoinMatch => "^lobby_enter_code",
            _ when settingUp && creator.GaveUp => "^lobby_not_set_up",
            _ when settingUp => LobbyStatus.SettingUp,
            _ when creating => "^lobby_your_code",
            _ => "^lobby_joined_room",
        });
        SetKey(statusLine, creator.status);
        if (ShowsServerNotice(now))
        {
            statusLine?.Owner.SetActive(true);
            SetKey(statusLine, LobbyStatus.ServerStartedAfresh);
        }
    }

    private static void SetKey(LocalizedText? text, string key)
    {
        if (text != null && text.Key != key)
        {
            text.Key = key;
        }
    }
}
