using Stackline.Game.Screen;
using Stackline.Match;

namespace Stackline.Game.Online;

/// <summary>
/// The online part of the match scene: the synchroniser beside the View, starting after the scene entry, with what
/// it uses of the screen once the screen is built.
/// </summary>
public static class OnlineMatchFeature
{
    public static void Register(MatchFeatures features)
    {
        features.Add(MatchMode.Online, MatchFeaturePhase.Components, static parts => parts.Game.AddComponent<QLXOnlineTest>());
        features.Add(MatchMode.Online, MatchFeaturePhase.Screen, static parts => parts.Game.GetComponent<QLXOnlineTest>()!.inputs = OnlineMatchInputs.Of(parts));
    }
}
