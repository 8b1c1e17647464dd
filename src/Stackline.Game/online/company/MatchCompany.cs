using Models;
using Stackline.Engine;
using Stackline.Game.Screen;
using Stackline.Online;
using Stackline.Platform;
using Stackline.Platform.Online;

namespace Stackline.Game.Online.Company;

/// <summary>
/// Follows the room's company for the match screen: the opponent's presence as a notice, the watcher count, the
/// phrases as a bubble (the opponent's muted by the setting), and this player's phrases, at most one every 3 s
/// (the server keeps the same limit).
/// </summary>
public sealed class MatchCompany : Component
{
    public MatchOnScreen? match;

    /// <summary>The move timer: the notice of a lost opponent counts its seconds.</summary>
    public MoveTimer? timer;

    public bool spectating;
    public Text? notice;
    public Text? bubble;
    public ScreenObject? plate;
    public List<Button> phraseButtons = [];

    private ICompanyRegistration? _follow;
    private PresenceNotice? _opponent;
    private string _opponentUid = string.Empty;
    private double _bubbleLeft;
    private double _gateLeft;
    private string _said = string.Empty;
    private COLOR? _saidBy;

    public RoomPresence? Presence { get; private set; }

    /// <summary>What the notice line says about the opponent now.</summary>
    public OpponentLink Link => _opponent?.State ?? OpponentLink.Quiet;

    /// <summary>The last phrase heard (its wire name), while its bubble shows.</summary>
    public string Bubble => _bubbleLeft > 0 ? _said : string.Empty;

    /// <summary>Phrases heard since the screen opened, as "uid:phrase" (muted ones left out).</summary>
    public List<string> Heard { get; } = [];

    public bool Muted => Engine.Services.Get<Stackline.Platform.IKeyValueStore>().GetInt(CompanyBar.MuteKey, 0) == 1;

    protected override void Update(float deltaTime)
    {
        if (_follow == null)
        {
            TryFollow();
        }

        _opponent?.Step(deltaTime);
        _bubbleLeft -= deltaTime;
        _gateLeft -= deltaTime;
        foreach (var button in phraseButtons)
        {
            button.Interactable = _follow != null && _gateLeft <= 0;
        }

        var language = Engine.Services.Get<Localization>();
        var lines = new List<string>();
        // Once the match is over (won, or abandoned with the room) the opponent's link holds nothing up: no waiting
        // and no seconds over a finished board.
        if (_opponent != null && !MatchOver && CompanyTexts.ColourOf(Room, _opponentUid) is { } colour && Link != OpponentLink.Quiet)
        {
            lines.Add(CompanyTexts.Notice(language, colour, Link, timer));
        }

        if (CompanyTexts.Watching(language, Presence?.Watching ?? 0) is { Length: > 0 } watching)
        {
            lines.Add(watching);
        }

        var said = _bubbleLeft > 0 ? CompanyTexts.Said(language, _saidBy, _said) : string.Empty;
        notice?.Value = said.Length > 0 ? string.Empty : string.Join(" · ", lines);
        bubble?.Value = said;
        plate?.SetActive(lines.Count > 0 || _bubbleLeft > 0);
    }

    protected override void OnDestroy() => _follow?.Stop();

    /// <summary>Sends a phrase to the room (a player only, once the gate has opened again).</summary>
    public void Say(string phrase)
    {
        if (spectating || _follow == null || _gateLeft > 0 || Phrases.Key(phrase) == null)
        {
            return;
        }

        _gateLeft = Phrases.GapSeconds;
        _follow.Say(phrase, reason => Engine.Log.Warning("Phrase not passed on: " + reason));
    }

    private RoomView? Room => Engine.Scenes.FindObjectOfType<QLXOnlineTest>()?.matches;

    private bool MatchOver => match?.State?.winner == true || Engine.Scenes.FindObjectOfType<QLXOnlineTest>() is { Abandoned: true };

    // Once the match's watch has seen the room (so the players' identities are known), follow its company.
    private void TryFollow()
    {
        if (Engine.Services.Find<OnlineServices>() is not { Company: { } company } || Room is not { } room
            || Engine.Scenes.FindObjectOfType<QLXOnlineTest>() is not { MatchCode.Length: > 0 } sync)
        {
            return;
        }

        var local = match?.LocalPlayer ?? COLOR.BLUE;
        _opponentUid = CompanyTexts.UidOf(room, local == COLOR.BLUE ? COLOR.ORANGE : COLOR.BLUE) ?? string.Empty;
        if (_opponentUid.Length == 0)
        {
            return;
        }

        _opponent = new PresenceNotice(_opponentUid);
        _follow = company.Follow(new DocumentPath(RoomFields.Collection, sync.MatchCode), false, OnPresence, OnPhrase,
            reason => Engine.Log.Warning("Room company refused: " + reason));
    }

    private void OnPresence(RoomPresence presence)
    {
        var before = Link;
        Presence = presence;
        _opponent?.Report(presence);
        if (Link != before && Link != OpponentLink.Quiet)
        {
            Engine.Log.Info(Link == OpponentLink.Lost ? "Opponent lost the connection" : "Opponent is back");
        }
    }

    private void OnPhrase(RoomPhrase phrase)
    {
        if (phrase.From == _opponentUid && Muted)
        {
            return;
        }

        Heard.Add(phrase.From + ":" + phrase.Phrase);
        _said = phrase.Phrase;
        _saidBy = CompanyTexts.ColourOf(Room, phrase.From);
        _bubbleLeft = Phrases.BubbleSeconds;
    }
}
