using Stackline.Game.Screen;
using Stackline.Match;

namespace Stackline.Game.Resume;

/// <summary>
/// The interrupted match's part of the match scene: a kept match the player chose to resume is taken up when the
/// scene is of its mode and level, and an offline match is kept after each decision until it ends.
/// </summary>
public static class ResumeFeature
{
    public static void Register(MatchFeatures features)
    {
        features.Add(static mode => mode.IsPlayed(), MatchFeaturePhase.Components, static parts =>
            parts.Entry.Steps.Add(new TakeUpKept(parts.Engine.Services.Get<InterruptedMatch>(), parts)));

        // A match the player walks away from is not offered again at the next start; only a closed or crashed one is.
        features.Add(static _ => true, MatchFeaturePhase.Screen, static parts =>
            parts.Pause.Leaving += parts.Engine.Services.Get<InterruptedMatch>().Discard);
    }

    private sealed class TakeUpKept(InterruptedMatch kept, MatchScreenParts parts) : IMatchEntryStep
    {
        private MatchRecord? _resume;
        private MatchMode _mode;

        public int? KeptSeed(MatchMode mode, int level)
        {
            _mode = mode;
            _resume = kept.Pending is { } pending && pending.Mode == mode && pending.Level == level ? pending : null;
            kept.Pending = null;
            return _resume?.Seed;
        }

        public bool Dealt(Controller controller)
        {
            if (_mode != MatchMode.Online)
            {
                // Kept after every decision; a match that ended here leaves nothing to resume.
                controller.DecisionRecorded += record =>
                {
                    if (controller.gameState.winner)
                    {
                        kept.Discard();
                    }
                    else
                    {
                        kept.Save(record);
                    }
                };
            }

            return _resume != null && MatchRestore.Apply(parts, controller, _resume);
        }
    }
}
