using Stackline.Engine;
using Stackline.Platform;

namespace Stackline.Game.DebugConsole;

/// <summary>What every developer screen shares: replacing the current scene by another, by name.</summary>
public abstract class ConsoleScreen : Component
{
    /// <summary>Opens a scene in place of this one; a scene this build does not carry is logged, and nothing changes.</summary>
    protected void Open(string scene)
    {
        if (!Engine.Scenes.IsRegistered(scene))
        {
            Engine.Log.Warning($"Scene not available: {scene}");
            return;
        }

        Engine.Scenes.LoadScene(scene);
    }

    /// <summary>Back to the game's menu.</summary>
    public void GoToGameMenu() => Open(ConsoleScenes.GameMenu);
}
