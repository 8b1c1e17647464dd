namespace Stackline.Game.App;

/// <summary>The two scenes every feature may open: the menus and the match (every mode).</summary>
public static class SceneNames
{
    public const string Main = "MainScene";
    public const string Match = "GameScreenLocal";
}
