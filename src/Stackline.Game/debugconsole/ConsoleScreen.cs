using Stackline.Engine;
using Stackline.Platform;

namespace Stackline.Game.DebugConsole;

/// <summary>What every developer screen shares: replacing the current scene by another, by name.</summary>
public abstract class ConsoleScreen : Component
{
    /// <summary>
    /// Opens a scene in place of this one; a scene this build does not carry is logged and told on the screen's
    /// <see cref="Notice"/> label when it has one, and nothing changes.
    /// </summary>
    protected void Open(string scene)
    {
        if (!Engine.Scenes.IsRegistered(scene))
        {
            Engine.Log.Warning($"Scene not available: {scene}");
            if (Notice != null)
            {
                ConsolePage.Show(Notice, $"Scene not available: {scene}", DebugColors.Red);
            }

            return;
        }

        Engine.Scenes.LoadScene(scene);
    }

    /// <summary>Where a screen without status labels of its own tells what it could not do.</summary>
    protected Text? Notice { get; set; }

    /// <summary>Back to the game's menu.</summary>
    public void GoToGameMenu() => Open(ConsoleScenes.GameMenu);
}
