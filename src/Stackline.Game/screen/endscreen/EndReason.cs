using Models;
using Stackline.Engine;

namespace Stackline.Game.Screen;

/// <summary>
/// What the end screen's NoActions line says when a clock or a leave ended an online match, rather than the
/// rules: "ORANGE ran out of time", "ORANGE did not pick in time", "ORANGE left the match".
/// </summary>
public static class EndReason
{
    public static string RanOutKey(COLOR loser) => loser == COLOR.BLUE ? "^endscreen_ran_out_blue" : "^endscreen_ran_out_orange";

    public static string NoPickKey(COLOR loser) => loser == COLOR.BLUE ? "^endscreen_no_pick_blue" : "^endscreen_no_pick_orange";

    public static string LeftKey(COLOR leaver) => leaver == COLOR.BLUE ? "^endscreen_left_blue" : "^endscreen_left_orange";

    /// <summary>Sets the NoActions line of the end screen to <paramref name="key"/> (nothing before the end screen is built).</summary>
    public static void Show(EndScreenParts? endScreen, string key)
    {
        if (endScreen?.NoCardsWin.GetComponent<LocalizedText>() is { } line)
        {
            line.Key = key;
        }
    }
}
