namespace Stackline.Game.App;

/// <summary>The scenes opened by name from below their folders: the menus, the match (every mode), the engine's demo.</summary>
public static class SceneNames
{
    public const string Main = "MainScene";
    public const string Match = "GameScreenLocal";
    public const string Demo = "EngineDemo";
}
