namespace Stackline.Game.App;

/// <summary>
/// A match opened straight from the command line (--mode cpu|pass --difficulty 0|1|2|3) instead of the menu.
/// Read by the match scene when no scene loader carries settings yet. <see cref="AutoPlay"/> (--autoplay) lets an
/// <see cref="AutoPlayer"/> play the person's side.
/// </summary>
public sealed record MatchStart(bool Cpu, int Difficulty, bool AutoPlay = false)
{
    public static MatchStart Parse(string mode, int difficulty) => mode switch
    {
        "cpu" => new MatchStart(true, difficulty is >= 0 and <= UseCases.CPULogic.ExpertLevel ? difficulty : throw new ArgumentException("--difficulty needs 0, 1, 2 or 3")),
        "pass" => new MatchStart(false, 0),
        _ => throw new ArgumentException($"--mode needs cpu or pass, not '{mode}'"),
    };
}
