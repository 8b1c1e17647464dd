using Stackline.Game.Screen;
using Stackline.Match;

namespace Stackline.Game.Replays;

/// <summary>
/// The replays' part of the match scene: a replay the list asked for makes the scene a replay, with the viewer and
/// its controls and the Expert's analysis; every played match goes on the replay shelf when it ends.
/// </summary>
public static class ReplayFeature
{
    public static void Register(MatchFeatures features)
    {
        features.Claim(static engine => engine.Services.Get<ReplayDesk>() is { Pending: not null } ? MatchMode.Replay : null);
        features.Add(MatchMode.Replay, MatchFeaturePhase.Screen, static parts => ReplayBar.AddIfAsked(parts));
        features.Add(MatchMode.Replay, MatchFeaturePhase.Screen, static parts => ReplayAnalyst.AddTo(parts));
        features.Add(static mode => mode.IsPlayed(), MatchFeaturePhase.Components, static parts => parts.Entry.Steps.Add(new KeepFinished(parts)));
    }

    private sealed class KeepFinished(MatchScreenParts parts) : IMatchEntryStep
    {
        public void Created(Controller controller) => FinishedMatches.Keep(parts.Engine, parts.Match, controller);
    }
}
