using System.Numerics;
using Stackline.Engine;
using Stackline.Game.Screen;
using Stackline.Game.Ui;
using Stackline.Online;

namespace Stackline.Game.Online.Company;

/// <summary>The company's plate (notice, watchers, the last phrase as a bubble) and, for a player, the phrase buttons.</summary>
public static class CompanyBar
{
    public const string MuteKey = "MutePhrases";

    /// <summary>Under the turn banner, over the last-move line (portrait; landscape has the room there too).</summary>
    public static readonly Vector2 PlateAt = new(0, -200);

    public sealed record Controls(MatchCompany Company, Text Notice, Text Bubble, IReadOnlyList<Button> Phrases);

    public static Controls Add(MatchScreenParts parts, bool spectating)
    {
        var (root, game, kit) = (parts.Root, parts.Game, parts.Kit);
        var bar = root.CreateStretched("CompanyBar");
        // One line between the turn banner and the last-move line: the notice, or the phrase's bubble over it.
        var plate = bar.CreateObject("CompanyPlate", Vector2.Zero, new Vector2(940, 56));
        plate.AddImage(MatchColors.StatusPlate).RaycastTarget = false;
        Anchor(plate, new Vector2(0.5f, 1f), PlateAt);
        var notice = plate.CreateText("Notice", string.Empty, Vector2.Zero, new Vector2(900, 40), 30, Color.FromRgb(0xFFD27F));
        var bubble = plate.CreateText("Bubble", string.Empty, Vector2.Zero, new Vector2(900, 40), 32, Color.FromRgb(0xF2F2F2));

        var buttons = new List<Button>();
        if (!spectating)
        {
            // Two by two in the bottom strip, between the move timer's corner and the settings button's.
            var row = bar.CreateObject("Phrases", Vector2.Zero, new Vector2(560, 150));
            Anchor(row, new Vector2(0.5f, 0f), new Vector2(0, 95));
            for (var i = 0; i < Phrases.All.Count; i++)
            {
                var phrase = Phrases.All[i];
                var button = kit.TextButton(row, "Phrase_" + phrase, "^phrase_" + phrase, fontSize: 26f);
                button.Owner.Rect.AnchoredPosition = new Vector2(i % 2 == 0 ? -140 : 140, i < 2 ? 38 : -38);
                button.Owner.Rect.SetSize(270, 68);
                buttons.Add(button);
            }
        }

        var company = game.AddComponent<MatchCompany>();
        company.match = parts.Match;
        company.timer = parts.MoveTimer;
        company.spectating = spectating;
        company.notice = notice;
        company.bubble = bubble;
        company.plate = plate;
        company.phraseButtons = buttons;
        for (var i = 0; i < buttons.Count; i++)
        {
            var phrase = Phrases.All[i];
            buttons[i].OnClick.AddListener(() => company.Say(phrase));
        }

        bar.SetAsLastSibling();
        return new Controls(company, notice, bubble, buttons);
    }

    private static void Anchor(ScreenObject o, Vector2 anchor, Vector2 position)
    {
        o.Rect.AnchorMin = o.Rect.AnchorMax = anchor;
        o.Rect.AnchoredPosition = position;
    }
}
