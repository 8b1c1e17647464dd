using System.Globalization;
using System.Numerics;
using Stackline.Engine;
using Stackline.Game.App;
using Stackline.Game.Online.Company;
using Stackline.Game.Screen;

namespace Stackline.Game.Online.Spectate;

/// <summary>
/// The spectator's line over the match ("Watching room KXMT · 2 watching", and what happened to the room or the
/// players) and a Leave button. Nobody plays on this screen: the match's keys and the command line's autoplay are off.
/// </summary>
public static class SpectatorBar
{
    public static void Add(MatchScreenParts parts, SpectatorSync sync)
    {
        var (root, game, screen) = (parts.Root, parts.Game, sync.screen!);
        if (game.GetComponent<MatchKeys>() is { } keys)
        {
            keys.Enabled = false;
        }

        if (game.GetComponent<AutoPlayer>() is { } autoPlayer)
        {
            autoPlayer.Enabled = false;
        }

        var bar = root.CreateStretched("SpectatorBar");
        // One line, as the players' company plate: what happened (a phrase, a player gone, the room gone) or else
        // the room and its watchers.
        var plate = bar.CreateObject("SpectatorPlate", Vector2.Zero, new Vector2(940, 56));
        plate.AddImage(MatchColors.StatusPlate).RaycastTarget = false;
        plate.Rect.AnchorMin = plate.Rect.AnchorMax = new Vector2(0.5f, 1f);
        plate.Rect.AnchoredPosition = Company.CompanyBar.PlateAt;
        var line = plate.CreateText("Watching", string.Empty, Vector2.Zero, new Vector2(900, 40), 30, Color.FromRgb(0xFFD27F));
        var status = plate.CreateText("Status", string.Empty, Vector2.Zero, new Vector2(900, 40), 30, Color.FromRgb(0xF2F2F2));
        var leave = parts.Kit.TextButton(bar, "SpectatorLeave", "^spectate_leave", back: true, fontSize: 44f);
        leave.Owner.Rect.AnchorMin = leave.Owner.Rect.AnchorMax = new Vector2(0.5f, 0f);
        leave.Owner.Rect.AnchoredPosition = new Vector2(0, 95);
        leave.Owner.Rect.SetSize(420, 110);
        leave.OnClick.AddListener(() =>
        {
            sync.Leave();
            screen.Leave();
        });

        var shown = bar.AddComponent<SpectatorLine>();
        shown.playAgain = Find(root, "PlayAgain");
        shown.endLeave = shown.playAgain?.Parent is { } box ? Find(box, "Leave") : null;
        shown.sync = sync;
        shown.line = line;
        shown.status = status;
        bar.SetAsLastSibling();
    }

    private static ScreenObject? Find(ScreenObject o, string name)
    {
        if (o.Name == name)
        {
            return o;
        }

        foreach (var child in o.Children)
        {
            if (Find(child, name) is { } found)
            {
                return found;
            }
        }

        return null;
    }
}

/// <summary>Keeps the spectator's two lines up to date, in the current language.</summary>
public sealed class SpectatorLine : Component
{
    public SpectatorSync? sync;
    public Text? line;
    public Text? status;

    /// <summary>The end screen's "Play again": a spectator plays nothing, so it never shows.</summary>
    public ScreenObject? playAgain;

    /// <summary>The end screen's Leave, which then stands alone in the middle of its row.</summary>
    public ScreenObject? endLeave;

    private string _said = string.Empty;
    private double _bubbleLeft;

    protected override void Start()
    {
        if (sync != null)
        {
            sync.PhraseHeard += phrase =>
            {
                _said = CompanyTexts.Said(Engine.Services.Get<Localization>(), CompanyTexts.ColourOf(sync.Room, phrase.From), phrase.Phrase);
                _bubbleLeft = Stackline.Online.Phrases.BubbleSeconds;
            };
        }
    }

    protected override void Update(float deltaTime)
    {
        if (playAgain is { ActiveSelf: true })
        {
            playAgain.SetActive(false);
            if (endLeave != null)
            {
                EndScreenBox.PinToTop(endLeave.Rect, EndScreenBox.ButtonsTop);
            }
        }

        _bubbleLeft -= deltaTime;
        if (sync == null)
        {
            return;
        }

        var language = Engine.Services.Get<Localization>();

        string T(string key) => language.Translate(key);
        var watching = string.Format(CultureInfo.InvariantCulture, T("^spectate_watching"), sync.Code);
        if (CompanyTexts.Watching(language, sync.Watching) is { Length: > 0 } count)
        {
            watching += " · " + count;
        }

        var happened = _bubbleLeft > 0 && _said.Length > 0 ? _said
            : sync.Refusal.Length > 0 ? T("^spectate_refused")
            : sync.Abandoned ? string.Empty
            : sync.RoomGone ? T(sync.Applied == 0 && sync.screen?.Controller()?.gameState.winner != true ? "^spectate_not_found" : "^spectate_room_gone")
            : sync.Applied == 0 ? T("^spectate_waiting")
            : sync.screen?.Controller()?.gameState.winner == true ? string.Empty
            : CompanyTexts.Absent(language, sync.Presence, sync.Room, sync.screen?.MoveTimer);
        line?.Value = happened.Length > 0 ? string.Empty : watching;
        status?.Value = happened;
    }
}
