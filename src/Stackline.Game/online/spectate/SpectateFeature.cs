using Stackline.Game.Screen;
using Stackline.Match;

namespace Stackline.Game.Online.Spectate;

/// <summary>
/// Watching a room makes the match scene a spectator's: the room's match dealt and caught up off screen, its moves
/// played as they come, a bar with the room and its watchers, and nothing ever written to the room.
/// </summary>
public static class SpectateFeature
{
    public static void Register(MatchFeatures features)
    {
        features.Claim(static engine => engine.Services.Find<SpectateDesk>() is { Pending: true } ? MatchMode.Spectate : null);
        features.Add(MatchMode.Spectate, MatchFeaturePhase.Components, static parts =>
        {
            var sync = parts.Game.AddComponent<SpectatorSync>();
            sync.screen = SpectatorInputs.Of(parts);
            parts.Entry.Steps.Add(sync);
        });
        features.Add(MatchMode.Spectate, MatchFeaturePhase.Screen, static parts => SpectatorBar.Add(parts, parts.Game.GetComponent<SpectatorSync>()!));
    }
}
