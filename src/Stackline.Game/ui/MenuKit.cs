using System.Numerics;
using Stackline.Engine;

namespace Stackline.Game.Ui;

/// <summary>Builds the menus' recurring pieces: buttons with their looks and sounds, labels, cards, icons.</summary>
public sealed class MenuKit
{
    public MenuKit(MenuArt art, IButtonSounds audio)
    {
        Art = art;
        Audio = audio;
    }

    public MenuArt Art { get; }

    public IButtonSounds Audio { get; }

    /// <summary>A stretchable picture (a panel, a bar) on an object.</summary>
    public SlicedImage Sliced(ScreenObject o, string sprite, Color color, float borderScale = 1f)
    {
        var image = o.AddComponent<SlicedImage>();
        image.Sprite = Art.Ui(sprite);
        image.Insets = Art.SlicesOf(sprite);
        image.Color = color;
        image.BorderScale = borderScale;
        return image;
    }

    /// <summary>A translated text; <paramref name="key"/> starts with "^".</summary>
    public Text Label(ScreenObject parent, string name, string key, float fontSize, Color? color = null, TextAlign align = TextAlign.MiddleCenter)
    {
        var o = parent.CreateChild(name);
        var text = o.AddText(string.Empty, fontSize, color ?? MenuArt.Ink, align);
        o.AddComponent<LocalizedText>().Key = key;
        return text;
    }

    /// <summary>A text that shows a value rather than a translation.</summary>
    public Text Value(ScreenObject parent, string name, string value, float fontSize, Color? color = null, TextAlign align = TextAlign.MiddleCenter)
    {
        var o = parent.CreateChild(name);
        return o.AddText(value, fontSize, color ?? MenuArt.Ink, align);
    }

    /// <summary>A dark rounded card that holds a panel's content.</summary>
    public ScreenObject Card(ScreenObject parent, string name = "Card")
    {
        var o = parent.CreateChild(name);
        Sliced(o, "PanelDark", Color.White, 0.8f);
        return o;
    }

    /// <summary>
    /// A notice over the whole menu: a dimmed full-screen root that takes every press, and an opaque card in the
    /// middle. The card's picture lets what is under it show through, so a second one under it ("Backing") keeps the
    /// text readable; place the backing, the card fills it.
    /// </summary>
    public (ScreenObject Root, ScreenObject Backing, ScreenObject Card) Overlay(ScreenObject canvas, string name)
    {
        var root = canvas.CreateStretched(name);
        root.AddImage(Color.Black.WithAlpha(0.7f));
        var backing = Card(root, "Backing");
        var card = Card(backing);
        card.Rect.Stretch(0f);
        return (root, backing, card);
    }

    /// <summary>A button with a translated label, hover and press looks, the "Click" animation and its sound.</summary>
    public Button TextButton(ScreenObject parent, string name, string key, bool back = false, float fontSize = 56f)
    {
        var button = Plain(parent, name, back);
        var label = Label(button.Owner, "Label", key, fontSize);
        label.Owner.Rect.Stretch(24f);
        return button;
    }

    /// <summary>
    /// A square button showing an icon drawn by <paramref name="drawIcon"/>. Its picture and icon sit on a "Face"
    /// child, so the face can be drawn smaller than the button's rectangle (see <see cref="SetFaceScale"/>).
    /// </summary>
    public Button IconButton(ScreenObject parent, string name, Action<ScreenObject> drawIcon, bool back = false)
    {
        var button = Plain(parent, name, back, faced: true);
        var icon = Face(button).CreateChild("Icon");
        icon.Rect.AnchorMin = new Vector2(0.2f, 0.2f);
        icon.Rect.AnchorMax = new Vector2(0.8f, 0.8f);
        icon.Rect.SizeDelta = Vector2.Zero;
        drawIcon(icon);
        return button;
    }

    /// <summary>
    /// Draws an icon button's face at <paramref name="scale"/> of its rectangle, centred. The rectangle (its size
    /// set by the orientation manager) stays the touch area.
    /// </summary>
    public static void SetFaceScale(Button button, float scale)
    {
        var face = Face(button).Rect;
        var margin = (1f - scale) / 2f;
        face.AnchorMin = new Vector2(margin, margin);
        face.AnchorMax = new Vector2(1f - margin, 1f - margin);
        face.SizeDelta = Vector2.Zero;
        face.AnchoredPosition = Vector2.Zero;
    }

    /// <summary>
    /// Draws an icon button's face as a centred square of <paramref name="side"/> canvas units, whatever shape the
    /// orientation manager gives the rectangle (the touch area): the corner buttons show one size, in one line, and
    /// a face never stretches its picture's borders.
    /// </summary>
    public static void SetFaceSquare(Button button, float side)
    {
        var face = Face(button).Rect;
        face.AnchorMin = new Vector2(0.5f, 0.5f);
        face.AnchorMax = new Vector2(0.5f, 0.5f);
        face.SizeDelta = new Vector2(side, side);
        face.AnchoredPosition = Vector2.Zero;
    }

    private static ScreenObject Face(Button button) => button.Owner.FindChild("Face") ?? button.Owner;

    private Button Plain(ScreenObject parent, string name, bool back, bool faced = false)
    {
        var o = parent.CreateChild(name);
        var image = Sliced(faced ? o.CreateStretched("Face") : o, "ButtonNormal", Color.White, 0.9f);
        if (image.Sprite == null)
        {
            image.Color = ButtonFallback;
        }

        var button = o.AddComponent<Button>();
        button.TargetGraphic = image;
        button.NormalTint = Color.White;
        button.HighlightedTint = image.Sprite == null ? new Color(1.15f, 1.15f, 1.15f) : Color.White;
        button.PressedTint = image.Sprite == null ? new Color(0.8f, 0.8f, 0.8f) : Color.White;
        var look = o.AddComponent<ButtonLook>();
        look.normal = image.Sprite;
        look.hover = Art.Ui("ButtonHover");
        look.pressed = Art.Ui("ButtonPressed");
        look.disabled = Art.Ui("ButtonDisabled");
        look.image = image;
        ButtonClickAnimator.AddTo(o);
        if (back)
        {
            o.AddComponent<MenuBackButton>();
        }

        var audio = Audio;
        button.OnClick.AddListener(back ? audio.BackButtonClick : audio.ButtonClick);
        return button;
    }

    private static readonly Color ButtonFallback = MenuArt.ButtonBlue;
}
