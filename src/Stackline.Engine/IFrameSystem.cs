namespace Stackline.Engine;

/// <summary>
/// Something the game loop steps once per frame with the frame's game time (tweens, animators).
/// Hosts step the registered systems after the components' per-frame step and before drawing.
/// </summary>
public interface IFrameSystem
{
    void Step(double deltaSeconds);

    /// <summary>
    /// The active scene has just been closed (its objects destroyed) and the next one is not yet built; objects
    /// kept across scenes live on. A system drops here what belonged to the closed scene and is not tied to an object.
    /// </summary>
    void SceneClosed()
    {
    }
}
