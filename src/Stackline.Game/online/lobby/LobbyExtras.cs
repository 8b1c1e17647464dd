using Stackline.Engine;
using Stackline.Game.Online.Anyone;
using Stackline.Game.Online.Spectate;
using Stackline.Online;
using Stackline.Platform;
using Stackline.Platform.Online;

namespace Stackline.Game.Online.Lobby;

/// <summary>
/// The lobby's ways in beside creating and joining: watching a room by its code, and play anyone (looking, nobody
/// yet, wait longer, cancel); and, on the room flow's own screens, Copy beside the created code, Paste in the join
/// field and the creator's switch that opens or closes his room to spectators.
/// </summary>
public sealed class LobbyExtras : Component, ILobbyOverlay
{
    public const float CopiedSeconds = 2f;

    public MatchCreator? creator;
    public TextInput? field;
    public ScreenObject? watchGroup;
    public ScreenObject? anyoneGroup;
    public ScreenObject? waitLonger;
    public LocalizedText? spectatorsLabel;

    /// <summary>The spectators' switch: the creator's alone, so it shows on his screen of the room only.</summary>
    public ScreenObject? spectatorsSwitch;
    public LocalizedText? copyLabel;

    /// <summary>Shown beside the join field, with it.</summary>
    public ScreenObject? paste;

    private bool _watching;
    private float _copiedLeft;

    /// <summary>Whether the room this device creates takes spectators (as written in the room; open by default).</summary>
    public bool SpectatorsOpen { get; private set; } = true;

    public bool Active => _watching || Anyone is { State: not AnyoneLobby.Phase.Idle and not AnyoneLobby.Phase.Paired };

    public string Heading => _watching ? "^lobby_watch_code" : "^lobby_anyone";

    public string Status => _watching ? Launcher.Status : Anyone?.Status ?? string.Empty;

    public bool ShowsField => _watching;

    private WatchLauncher Launcher => Owner.GetComponent<WatchLauncher>() ?? Owner.AddComponent<WatchLauncher>();

    private AnyoneLobby? Anyone => Owner.GetComponent<AnyoneLobby>();

    public void OpenWatch()
    {
        _watching = true;
        if (field != null)
        {
            field.Value = string.Empty;
        }
    }

    public void Watch() => Launcher.Watch(field?.Value ?? string.Empty);

    public void Back()
    {
        _watching = false;
        if (Anyone is { } anyone)
        {
            anyone.Cancel();
        }
    }

    public void PlayAnyone()
    {
        if (creator != null)
        {
            (Anyone ?? Owner.AddComponent<AnyoneLobby>()).Begin(creator);
        }
    }

    public void WaitLonger() => Anyone?.WaitLonger();

    /// <summary>The created room's code to the clipboard; the button says so for a moment.</summary>
    public void Copy()
    {
        if (creator is not { matchCode.Length: > 0 } c)
        {
            return;
        }

        Engine.InputSource.SetClipboardText(c.matchCode);
        Engine.Log.Info("Room code copied to the clipboard");
        _copiedLeft = CopiedSeconds;
    }

    /// <summary>A code from the clipboard into the join field (filtered as typing is).</summary>
    public void Paste()
    {
        if (field != null)
        {
            field.Value = RoomCode.Filter(Engine.InputSource.GetClipboardText());
        }
    }

    /// <summary>The creator opens or closes his room to spectators: a lobby write, never one during the match.</summary>
    public void ToggleSpectators()
    {
        if (creator is not { RoomReady: true, current: MatchCreator.screen.MatchCreation } c || Engine.Services.Find<OnlineServices>() is not { } online)
        {
            return;
        }

        var open = !SpectatorsOpen;
        SpectatorsOpen = open;
        online.Db.Collection(RoomFields.Collection).Document(c.matchCode).Set(new Fields { [RoomExtras.ClosedToSpectators] = !open }, WriteMode.Merge, result =>
        {
            if (!result.Succeeded)
            {
                Engine.Log.Warning("Room " + c.matchCode + ": spectators could not be " + (open ? "let in" : "kept out") + ": " + result.Reason);
                SpectatorsOpen = !open;
            }
        });
        Engine.Log.Info("Room " + c.matchCode + (open ? " open to spectators" : " closed to spectators"));
    }

    protected override void Update(float deltaTime)
    {
        _copiedLeft -= deltaTime;
        paste?.SetActive(field is { Owner.ActiveSelf: true });
        watchGroup?.SetActive(_watching);
        anyoneGroup?.SetActive(!_watching && Active);
        waitLonger?.SetActive(Anyone is { State: AnyoneLobby.Phase.Nobody });
        if (creator is { current: MatchCreator.screen.none or MatchCreator.screen.JoinMatch } && !creator.RoomReady)
        {
            // A new room starts open again.
            SpectatorsOpen = true;
        }

        spectatorsSwitch?.SetActive(creator is { current: MatchCreator.screen.MatchCreation });
        Set(spectatorsLabel, SpectatorsOpen ? "^lobby_spectators_open" : "^lobby_spectators_closed");
        Set(copyLabel, _copiedLeft > 0 ? "^lobby_copied" : "^lobby_copy");
    }

    private static void Set(LocalizedText? text, string key)
    {
        if (text != null && text.Key != key)
        {
            text.Key = key;
        }
    }
}
