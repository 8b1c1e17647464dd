using Stackline.Engine;

namespace Stackline.Game.App;

/// <summary>
/// Every scene the game can open, by name. Each screen folder adds its builders here (one static
/// <c>Register(SceneCatalog)</c> per folder, listed by the composition root), so adding a screen never means
/// editing Program.cs. Later additions replace earlier ones of the same name (the menus replace the stand-in "MainScene").
/// </summary>
public sealed class SceneCatalog
{
    private readonly Dictionary<string, Action<Scene, GameContext>> _builders = new(StringComparer.Ordinal);

    public IReadOnlyCollection<string> Names => _builders.Keys;

    public void Add(string name, Action<Scene, GameContext> build) => _builders[name] = build;

    public static SceneCatalog Build(IEnumerable<Action<SceneCatalog>> contributors)
    {
        var catalog = new SceneCatalog();
        foreach (var contribute in contributors)
        {
            contribute(catalog);
        }

        return catalog;
    }

    /// <summary>Registers every scene with the engine.</summary>
    public void RegisterWith(GameEngine engine, GameContext context)
    {
        foreach (var (name, build) in _builders)
        {
            engine.Scenes.Register(name, scene => build(scene, context));
        }
    }
}
