using Stackline.Game.Screen;
using Stackline.Match;

namespace Stackline.Game.Online.Company;

/// <summary>
/// The room's company on a player's match screen: the opponent's connection ("ORANGE lost the connection:
/// waiting"), how many watch, the four phrases and their bubbles. All of it comes through the watch socket, beside
/// the room: nothing here writes to the room.
/// </summary>
public static class CompanyFeature
{
    public static void Register(MatchFeatures features) =>
        features.Add(MatchMode.Online, MatchFeaturePhase.Screen, static parts => CompanyBar.Add(parts, spectating: false));
}
