using System.Numerics;
using Stackline.Engine;
using Stackline.Game.Ui;

namespace Stackline.Game.Menus;

/// <summary>A panel reached from the main menu: a titled card in the middle and a back button in the corner.</summary>
public sealed class SubPanel
{
    private SubPanel(ScreenObject root, ScreenObject card, Text title, Button back)
    {
        Root = root;
        Card = card;
        Title = title;
        Back = back;
    }

    public ScreenObject Root { get; }

    public ScreenObject Card { get; }

    public Text Title { get; }

    public Button Back { get; }

    /// <summary>Builds the panel; <paramref name="cardSize"/> gives the card's size for a window shape.</summary>
    public static SubPanel Create(MenuScene m, string name, string titleKey, Func<LayoutFrame, Vector2> cardSize)
    {
        var root = m.Panel(name);
        var card = m.Kit.Card(root);
        var title = m.Kit.Label(card, "Title", titleKey, 80f, MenuArt.Accent);
        var back = m.Kit.IconButton(root, "Back", MenuIcons.Glyph("<"), back: true);
        m.Orientation.CloseButtons.Add(back.Rect);
        m.Link(back, root, m.Main, back: true);
        var panel = new SubPanel(root, card, title, back);
        m.Layout.Add(f =>
        {
            var size = cardSize(f);
            MenuLayout.Place(card, 0f, f.Portrait ? -70f : 0f, size.X, size.Y);
            MenuLayout.Place(title.Owner, 0f, (size.Y / 2f) - 90f, size.X - 100f, 110f);
            var (w, h) = f.Portrait ? (143f, 182f) : (250f, 250f);
            back.Rect.SetSize(w, h);
            var face = IconFaceScale.For(f);
            MenuKit.SetFaceScale(back, face);
            MenuLayout.Move(back.Owner, -f.HalfWidth + 40f + (w * face / 2f), f.HalfHeight - 40f - (h * face / 2f));
        });
        return panel;
    }

    /// <summary>Width of the card for a window: most of a portrait window, a centred column in landscape.</summary>
    public static float CardWidth(LayoutFrame f, float landscapeWidth = 1080f) =>
        f.Portrait ? MathF.Min(f.Size.X - 60f, 1020f) : MathF.Min(landscapeWidth, f.Size.X - 620f);

    /// <summary>Top of the card's content, below its title, as an offset from the card's centre.</summary>
    public static float ContentTop(Vector2 cardSize) => (cardSize.Y / 2f) - 180f;
}
