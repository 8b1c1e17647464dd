using Models;
using Stackline.Engine;

namespace Stackline.Game.Screen;

/// <summary>
/// The pass-and-play cover: hides the board between two turns and names the player who takes over; its control
/// hands the turn over after a short delay.
/// </summary>
public sealed class PassCover : LanguageFollower
{
    public MatchOnScreen? match;

    /// <summary>Hands the turn over after the delay (the match screen's turn change with a delay).</summary>
    public Action<float>? takeOver;

    public Text? message;
    public Text? takeOverLabel;

    /// <summary>Delay between the take-over and the turn passing, so the cover is gone before the cards appear.</summary>
    public float takeOverDelay = 0.3f;

    /// <summary>
    /// The cover stands over a turn that has passed already (a resumed match): it names the player on turn, and
    /// taking over only lifts it.
    /// </summary>
    public bool turnPassed;

    /// <summary>The take-over button; placed with the message clear of the picture's icon.</summary>
    public ScreenObject? takeOverButton;

    // Where the icon lies in each picture, as fractions of its height from the top edge.
    private const float PortraitIconTop = 0.27f;
    private const float PortraitIconBottom = 0.57f;
    private const float LandscapeIconBottom = 0.67f;

    // A margin along the top edge; the heading is narrower than the room between the top corner buttons.
    private const float TopBand = 60f;

    // Stacked under the icon while they stay in the window (down to its bottom edge); the gap between them side by side.
    private const float BottomBand = 0f;
    private const float SideGap = 60f;

    protected override void Update(float deltaTime) => Arrange();

    /// <summary>
    /// Puts the message and the button where the cover's picture has no icon: in portrait the message above the icon
    /// and the button under it, in landscape both under it. The picture fills the cover and is cropped to its shape,
    /// so the icon's place follows the cover's size.
    /// </summary>
    public void Arrange()
    {
        if (message == null || takeOverButton == null)
        {
            return;
        }

        var size = Rect.Size;
        var portrait = size.Y > size.X;
        var aspect = portrait ? 9f / 16f : 16f / 9f;
        var pictureHeight = size.X / size.Y > aspect ? size.X / aspect : size.Y;
        float Y(float fromTop) => (pictureHeight / 2f) - (fromTop * pictureHeight);
        var msg = message.Owner.Rect;
        var button = takeOverButton.Rect;
        msg.SizeDelta = new System.Numerics.Vector2(MathF.Min(760f, size.X - 80f), 150f);
        if (portrait)
        {
            var above = Y(PortraitIconTop) + 30f + (msg.SizeDelta.Y / 2f);
            msg.AnchoredPosition = new System.Numerics.Vector2(0f, MathF.Min(above, (size.Y / 2f) - TopBand - (msg.SizeDelta.Y / 2f)));
            button.AnchoredPosition = new System.Numerics.Vector2(0f, Y(PortraitIconBottom) - 40f - (button.SizeDelta.Y / 2f));
        }
        else
        {
            // A 16:9 cover is just high enough for both under the icon. A wider one crops the picture's top and bottom,
            // so the icon comes lower: there the message and the button stand side by side under it (at 2560x1080
            // the button ran past the bottom edge).
            var under = Y(LandscapeIconBottom) - 10f;
            msg.SizeDelta = msg.SizeDelta with { Y = 140f };
            var stacked = msg.SizeDelta.Y + 10f + button.SizeDelta.Y;
            var floor = -(size.Y / 2f) + BottomBand;
            if (under - stacked >= floor || size.X < msg.SizeDelta.X + button.SizeDelta.X + SideGap + 80f)
            {
                msg.AnchoredPosition = new System.Numerics.Vector2(0f, under - (msg.SizeDelta.Y / 2f));
                button.AnchoredPosition = new System.Numerics.Vector2(0f, MathF.Max(under - msg.SizeDelta.Y - 10f, floor + button.SizeDelta.Y) - (button.SizeDelta.Y / 2f));
            }
            else
            {
                var middle = MathF.Max(under, floor + button.SizeDelta.Y) - (button.SizeDelta.Y / 2f);
                var half = (msg.SizeDelta.X + button.SizeDelta.X + SideGap) / 2f;
                msg.AnchoredPosition = new System.Numerics.Vector2(-half + (msg.SizeDelta.X / 2f), middle);
                button.AnchoredPosition = new System.Numerics.Vector2(half - (button.SizeDelta.X / 2f), middle);
            }
        }
    }


    public void TakeOver()
    {
        Owner.SetActive(false);
        if (turnPassed)
        {
            turnPassed = false;
            return;
        }

        takeOver?.Invoke(takeOverDelay);
    }

    /// <summary>Covers a turn that has passed already (a resumed match) until the player on turn takes over.</summary>
    public void CoverPassedTurn()
    {
        turnPassed = true;
        Owner.SetActive(true);
        Refresh();
    }

    // The texts name the next player, so they are written here (again on a language switch) rather than by keys.
    public override void Refresh()
    {
        // Between two turns the turn has not passed yet: the one taking over is the player not on the move.
        var next = turnPassed ? match?.OnTurn ?? COLOR.BLUE : match?.OnTurn == COLOR.BLUE ? COLOR.ORANGE : COLOR.BLUE;
        var language = Engine.Services.Get<Localization>();
        string T(string key) => language.Translate(key);
        var name = T(next == COLOR.BLUE ? "^ingame_color_blue" : "^ingame_color_orange");
        if (message != null)
        {
            message.Value = string.Format(System.Globalization.CultureInfo.InvariantCulture, T("^ingame_pass_to"), name);
            message.Color = MatchColors.Of(next);
        }

        if (takeOverLabel != null)
        {
            takeOverLabel.Value = string.Format(System.Globalization.CultureInfo.InvariantCulture, T("^ingame_take_over"), name);
        }

        if (GetComponent<Image>() is { } image)
        {
            image.Color = Color.Lerp(MatchColors.Panel, MatchColors.Of(next), 0.25f) with { A = 1f };
        }
    }
}
