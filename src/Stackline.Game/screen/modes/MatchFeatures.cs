using Stackline.Engine;
using Stackline.Match;

namespace Stackline.Game.Screen;

/// <summary>
/// The features the match scene attaches by its mode. Each feature folder adds its own (one static
/// <c>Register(MatchFeatures)</c> per folder, listed by the composition root as the scenes are), so a new mode or a
/// feature of one never means editing the match scene's builder or branching on the mode in it.
/// </summary>
public sealed class MatchFeatures
{
    private readonly List<Func<GameEngine, MatchMode?>> _claims = [];
    private readonly List<(Func<MatchMode, bool> Serves, MatchFeaturePhase Phase, Action<MatchScreenParts> Attach)> _features = [];

    public static MatchFeatures Build(IEnumerable<Action<MatchFeatures>> contributors)
    {
        var features = new MatchFeatures();
        foreach (var contribute in contributors)
        {
            contribute(features);
        }

        return features;
    }

    /// <summary>
    /// A feature that decides the mode of the next match scene by itself (a replay the list asked for); the first
    /// claim that answers wins over the scene loader's settings.
    /// </summary>
    public void Claim(Func<GameEngine, MatchMode?> claim) => _claims.Add(claim);

    /// <summary>A feature of the modes <paramref name="serves"/> accepts, attached in <paramref name="phase"/>, in the order added.</summary>
    public void Add(Func<MatchMode, bool> serves, MatchFeaturePhase phase, Action<MatchScreenParts> attach) => _features.Add((serves, phase, attach));

    public void Add(MatchMode mode, MatchFeaturePhase phase, Action<MatchScreenParts> attach) => Add(m => m == mode, phase, attach);

    /// <summary>The mode of the match scene being built: a feature's claim, else what the scene loader says.</summary>
    public MatchMode Choose(GameEngine engine, MatchMode fromLoader)
    {
        foreach (var claim in _claims)
        {
            if (claim(engine) is { } mode)
            {
                return mode;
            }
        }

        return fromLoader;
    }

    public void Attach(MatchFeaturePhase phase, MatchScreenParts parts)
    {
        foreach (var (serves, at, attach) in _features)
        {
            if (at == phase && serves(parts.Mode))
            {
                attach(parts);
            }
        }
    }
}

/// <summary>When a feature joins the match scene being built.</summary>
public enum MatchFeaturePhase
{
    /// <summary>With the scene entry's components on the match's object, before the board exists (they start in that order).</summary>
    Components,

    /// <summary>Once the whole screen is built: the board, the hand, the overlays, the end screen.</summary>
    Screen,
}
