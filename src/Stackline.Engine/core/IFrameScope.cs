namespace Stackline.Engine;

/// <summary>
/// Entered around everything an engine runs for its host (a frame, a scene loaded outside one, the quit) and left
/// after it; what the game keeps per device (the device current on the thread) rides on it, so two engines stepped
/// on one thread stay apart. The engine itself holds no game state for it.
/// </summary>
public interface IFrameScope
{
    void Enter();

    void Exit();
}
