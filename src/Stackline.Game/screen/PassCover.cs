using Models;
using Stackline.Engine;

namespace Stackline.Game.Screen;

/// <summary>
/// The pass-and-play cover: hides the board between two turns and names the player who takes over; its control
/// hands the turn over after a short delay.
/// </summary>
public sealed class PassCover : LanguageFollower
{
    public View? view;
    public Text? message;
    public Text? takeOverLabel;

    /// <summary>Delay between the take-over and the turn passing, so the cover is gone before the cards appear.</summary>
    public float takeOverDelay = 0.3f;


    public void TakeOver()
    {
        Owner.SetActive(false);
        view?.ChangeTurnWithDelay(takeOverDelay);
    }

    // The texts name the next player, so they are written here (again on a language switch) rather than by keys.
    public override void Refresh()
    {
        // The turn has not passed yet: the one taking over is the player not on the move.
        var next = view?.controller?.gameState.GetCurrentPlayer().playerColor == COLOR.BLUE ? COLOR.ORANGE : COLOR.BLUE;
        var language = Engine.Services.Find<Localization>();
        string T(string key) => language?.Translate(key) ?? key;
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
