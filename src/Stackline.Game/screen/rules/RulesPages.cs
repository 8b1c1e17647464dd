using System.Numerics;
using Stackline.Engine;
using Stackline.Game.Ui;

namespace Stackline.Game.Screen;

/// <summary>
/// How to play, for a new player, in pages: placing and what beats what, bomb and undo, winning, the duel. The
/// menu's rules and the match's (pause, "?") show these same illustrated pages.
/// </summary>
public static class RulesPages
{
    /// <summary>A picture on a page: a card face of the skin in use, or a fixed picture, with its caption.</summary>
    private sealed record Picture(string CaptionKey, int CardType = -1, bool Orange = false, string? Sprite = null, string? Backing = null);

    // The duel's pick icons are dark ink drawn for the light pick button: on the dark card they sit on it, as in the duel.
    private const string PickButton = "Sprites/Duel/PickButton";

    private sealed record Page(string TitleKey, string TextKey, Picture[] Pictures);

    private static readonly Page[] Pages =
    [
        new("^rules_place_title", "^rules_place_text", [new("^rules_rock_caption", 2), new("^rules_scissors_caption", 3), new("^rules_paper_caption", 4)]),
        new("^rules_special_title", "^rules_special_text", [new("^rules_bomb_caption", 1, Orange: true), new("^rules_undo_caption", 0, Orange: true)]),
        new("^rules_win_title", "^rules_win_text", [new("^rules_line_caption", 2), new("^rules_line_caption", 2), new("^rules_line_caption", 2)]),
        new("^rules_duel_title", "^rules_duel_text", [new("^mm_duel_rock", Sprite: "Sprites/Duel/PickRock", Backing: PickButton), new("^mm_duel_paper", Sprite: "Sprites/Duel/PickPaper", Backing: PickButton), new("^mm_duel_scissors", Sprite: "Sprites/Duel/PickScissors", Backing: PickButton)]),
    ];

    /// <summary>
    /// Builds the pages, their pictures and the page buttons on <paramref name="card"/>, laid out by
    /// <paramref name="layout"/> for a card of <paramref name="size"/>.
    /// </summary>
    public static RulesPager Build(ScreenObject card, MenuKit kit, CardSkins skins, MenuLayout layout, Func<LayoutFrame, Vector2> size)
    {
        var pages = new List<(ScreenObject Root, Text Title, Text Body, List<(Image Picture, Text Caption)> Pictures)>();
        for (var i = 0; i < Pages.Length; i++)
        {
            var page = Pages[i];
            var root = card.CreateStretched($"Page{i}");
            var title = kit.Label(root, "Heading", page.TitleKey, 56f, MenuArt.Ink);
            var body = kit.Label(root, "Text", page.TextKey, 40f, MenuArt.Muted, TextAlign.UpperCenter);
            var pictures = new List<(Image, Text)>();
            for (var k = 0; k < page.Pictures.Length; k++)
            {
                var pic = page.Pictures[k];
                var image = root.CreateChild($"Picture{k}").AddImage(Color.White, pic.Sprite != null ? kit.Art.Load(pic.Backing ?? pic.Sprite) : null);
                image.PreserveAspect = true;
                image.RaycastTarget = false;
                if (pic.Backing != null && pic.Sprite != null)
                {
                    var icon = image.Owner.CreateStretched("Icon").AddImage(Color.White, kit.Art.Load(pic.Sprite));
                    icon.PreserveAspect = true;
                    icon.RaycastTarget = false;
                }

                if (pic.CardType >= 0)
                {
                    var face = image.Owner.AddComponent<RulesCardPicture>();
                    face.skins = skins;
                    face.type = pic.CardType;
                    face.orange = pic.Orange;
                }

                // Three in a row reads as one line: only the middle card is captioned.
                var captionKey = page.TitleKey == "^rules_win_title" && k != 1 ? string.Empty : pic.CaptionKey;
                var caption = captionKey.Length > 0 ? kit.Label(root, $"Caption{k}", captionKey, 30f, MenuArt.Accent) : kit.Value(root, $"Caption{k}", string.Empty, 30f);
                pictures.Add((image, caption));
            }

            pages.Add((root, title, body, pictures));
        }

        var component = card.AddComponent<RulesPager>();
        component.pages = pages.Select(x => x.Root).ToList();
        component.previous = kit.TextButton(card, "Previous", "^rules_previous", fontSize: 46f);
        component.next = kit.TextButton(card, "Next", "^rules_next", fontSize: 46f);
        component.previous.OnClick.AddListener(component.Previous);
        component.next.OnClick.AddListener(component.Next);
        component.pageNumber = kit.Value(card, "PageNumber", "1 / 4", 40f, MenuArt.Muted);
        layout.Add(f =>
        {
            var cardSize = size(f);
            // Below the card's title, as the menu panels' content starts.
            var top = (cardSize.Y / 2f) - 180f;
            foreach (var (_, title, body, pictures) in pages)
            {
                MenuLayout.Place(title.Owner, 0f, top, cardSize.X - 100f, 70f);
                var pictureHeight = f.Portrait ? 330f : 190f;
                var pictureY = top - 90f - (pictureHeight / 2f);
                var step = MathF.Min(300f, (cardSize.X - 120f) / Math.Max(1, pictures.Count));
                for (var k = 0; k < pictures.Count; k++)
                {
                    var x = (k - ((pictures.Count - 1) / 2f)) * step;
                    MenuLayout.Place(pictures[k].Picture.Owner, x, pictureY, step - 30f, pictureHeight);
                    MenuLayout.Place(pictures[k].Caption.Owner, x, pictureY - (pictureHeight / 2f) - 32f, step - 10f, 46f);
                }

                var textTop = pictureY - (pictureHeight / 2f) - 90f;
                var textBottom = (-cardSize.Y / 2f) + 170f;
                MenuLayout.Place(body.Owner, 0f, (textTop + textBottom) / 2f, cardSize.X - 90f, textTop - textBottom);
            }

            var buttonsY = (-cardSize.Y / 2f) + 95f;
            MenuLayout.Place(component.previous.Owner, (-cardSize.X / 2f) + 190f, buttonsY, 300f, 110f);
            MenuLayout.Place(component.next.Owner, (cardSize.X / 2f) - 190f, buttonsY, 300f, 110f);
            MenuLayout.Place(component.pageNumber.Owner, 0f, buttonsY, 200f, 80f);
        });
        return component;
    }

}
