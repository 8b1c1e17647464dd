using System.Numerics;
using Stackline.Engine;
using Stackline.Game.Ui;

namespace Stackline.Game.Menus;

/// <summary>How to play, for a new player, in pages: placing and what beats what, bomb and undo, winning, the duel.</summary>
public static class RulesPanel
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

    public static SubPanel Build(MenuScene m, out RulesPager pager)
    {
        var p = SubPanel.Create(m, "RulesPanel", "^mm_rules", Size);
        var kit = m.Kit;
        var pages = new List<(ScreenObject Root, Text Title, Text Body, List<(Image Picture, Text Caption)> Pictures)>();
        for (var i = 0; i < Pages.Length; i++)
        {
            var page = Pages[i];
            var root = p.Card.CreateStretched($"Page{i}");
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
                    face.view = m.Skins;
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

        var component = p.Root.AddComponent<RulesPager>();
        component.pages = pages.Select(x => x.Root).ToList();
        component.previous = kit.TextButton(p.Card, "Previous", "^rules_previous", fontSize: 46f);
        component.next = kit.TextButton(p.Card, "Next", "^rules_next", fontSize: 46f);
        component.previous.OnClick.AddListener(component.Previous);
        component.next.OnClick.AddListener(component.Next);
        component.pageNumber = kit.Value(p.Card, "PageNumber", "1 / 4", 40f, MenuArt.Muted);
        pager = component;

        m.Layout.Add(f =>
        {
            var size = Size(f);
            var top = SubPanel.ContentTop(size);
            foreach (var (_, title, body, pictures) in pages)
            {
                MenuLayout.Place(title.Owner, 0f, top, size.X - 100f, 70f);
                var pictureHeight = f.Portrait ? 330f : 190f;
                var pictureY = top - 90f - (pictureHeight / 2f);
                var step = MathF.Min(300f, (size.X - 120f) / Math.Max(1, pictures.Count));
                for (var k = 0; k < pictures.Count; k++)
                {
                    var x = (k - ((pictures.Count - 1) / 2f)) * step;
                    MenuLayout.Place(pictures[k].Picture.Owner, x, pictureY, step - 30f, pictureHeight);
                    MenuLayout.Place(pictures[k].Caption.Owner, x, pictureY - (pictureHeight / 2f) - 32f, step - 10f, 46f);
                }

                var textTop = pictureY - (pictureHeight / 2f) - 90f;
                var textBottom = (-size.Y / 2f) + 170f;
                MenuLayout.Place(body.Owner, 0f, (textTop + textBottom) / 2f, size.X - 90f, textTop - textBottom);
            }

            var buttonsY = (-size.Y / 2f) + 95f;
            MenuLayout.Place(component.previous.Owner, (-size.X / 2f) + 190f, buttonsY, 300f, 110f);
            MenuLayout.Place(component.next.Owner, (size.X / 2f) - 190f, buttonsY, 300f, 110f);
            MenuLayout.Place(component.pageNumber.Owner, 0f, buttonsY, 200f, 80f);
        });
        return p;
    }

    private static Vector2 Size(LayoutFrame f) => new(SubPanel.CardWidth(f, 1240f), f.Portrait ? 1600f : 1000f);
}
