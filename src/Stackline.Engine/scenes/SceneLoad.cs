namespace Stackline.Engine;

/// <summary>A scene load running in the background; <see cref="IsDone"/> turns true once the new scene replaced the open ones.</summary>
public sealed class SceneLoad
{
    internal SceneLoad(string sceneName, int framesLeft)
    {
        SceneName = sceneName;
        FramesLeft = framesLeft;
    }

    public string SceneName { get; }

    public bool IsDone { get; internal set; }

    internal int FramesLeft { get; set; }
}
