namespace Stackline.Engine;

/// <summary>
/// Something the game loop steps once per frame with the frame's game time (tweens, animators).
/// Hosts step the registered systems after the components' per-frame step and before drawing.
/// </summary>
public interface IFrameSystem
{
    void Step(double deltaSeconds);
}
