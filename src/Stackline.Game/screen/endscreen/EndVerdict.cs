using Models;
using Stackline.Engine;
using Stackline.Match;

namespace Stackline.Game.Screen;

/// <summary>
/// Under the winner's ribbon, when one person plays on this device (against the computer, or online): "You win" or
/// "You lose". Pass-and-play has two people at the device, so the ribbon's colour says it all.
/// </summary>
public sealed class EndVerdict : LanguageFollower
{
    public const string WinKey = "^endscreen_you_win";
    public const string LoseKey = "^endscreen_you_lose";

    public Text? label;

    /// <summary>The match that ended (none: no verdict line).</summary>
    public MatchOnScreen? match;

    public string Key { get; private set; } = string.Empty;

    public override void Refresh()
    {
        Key = string.Empty;
        if (match?.State is { winner: true } state && match.Mode.HasDuel())
        {
            // Against the computer the person is BLUE; online, this device's colour.
            var you = match.Online ? match.LocalPlayer : COLOR.BLUE;
            var winner = state.winnerPlayer == PlayerTurn.PlayerOne ? COLOR.BLUE : COLOR.ORANGE;
            Key = winner == you ? WinKey : LoseKey;
        }

        if (label != null)
        {
            label.Value = Key.Length == 0 ? string.Empty : Engine.Services.Get<Localization>().Translate(Key);
        }
    }
}
